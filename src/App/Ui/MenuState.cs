/*
 * MenuStack's Push and Pop move a page through these, from Closed.
 */
namespace CharaAlarm.App.Ui;

public enum MenuState { Closed, Opening, Open, Closing }
