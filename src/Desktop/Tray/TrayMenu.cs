namespace CharaAlarm.Desktop.Tray;

/// What the tray item shows: its tooltip and its menu entries, in order. Id 0 is the menu's root.
public sealed record TrayMenu(string Title, string ToolTip, IReadOnlyList<TrayMenu.Entry> Entries)
{
    /// One menu entry; an empty label is a separator.
    public sealed record Entry(int Id, string Label, bool Enabled = true);
}
