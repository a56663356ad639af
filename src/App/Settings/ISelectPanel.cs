namespace CharaAlarm.App.Settings;

/// A selection panel the settings menus fill when its menu opens and empty when it has closed.
public interface ISelectPanel
{
    void OpenSelectPanel();
    void ClearSelectPanel();
}
