namespace CharaAlarm.App.Scenes;

/// A sub-menu of the settings: a full sheet with a title pill, a back button and an empty
/// content area that the part owning the menu fills.
public sealed class SubMenu
{
    /// The menu's root object; its sheet is Name + "Panel", the back button Name + "Back".
    public required string Name { get; init; }
    public required string Title { get; init; }
    /// The content area's name (Name + "Area" when not given).
    public string? ContentName { get; init; }
    /// The back button, and Esc while this menu is on top; without it both close the menu.
    public Action? Back { get; init; }
    /// The menu counts as closed from the call that closes it, not from the end of the slide.
    public bool ClosesAtCall { get; init; }
    /// Fill its panel before it slides in (the panel's own builder may fill it instead).
    public bool FillOnOpen { get; init; }
    public Action? Fill { get; init; }
    public Action? Empty { get; init; }
}
