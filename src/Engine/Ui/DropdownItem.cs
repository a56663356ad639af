namespace CharaAlarm.Engine.Ui;

/// An entry of an opened dropdown list, or (index −1) the catcher around it.
public sealed class DropdownItem : Core.Component, IPointerClickHandler
{
    public int Index { get; internal set; }
    internal DropdownList? List { get; set; }

    public void OnPointerClick(PointerEvent e) => List?.Clicked(Index);
}
