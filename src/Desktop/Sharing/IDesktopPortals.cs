namespace CharaAlarm.Desktop.Sharing;

/// The desktop services the share actions use over the session bus: the file manager's
/// ShowItems and the portal's save dialog and openers.
public interface IDesktopPortals
{
    /// The names owned or activatable on the bus, or null when there is no bus.
    Task<IReadOnlySet<string>?> ServicesAsync();

    Task<PortalAnswer> ShowItemsAsync(string path);

    /// The save dialog, starting in folder with suggestedName; Path of the answer is the choice.
    Task<PortalAnswer> SaveFileAsync(string title, string suggestedName, string folder);

    Task<PortalAnswer> OpenFileAsync(string path, TimeSpan timeout);

    Task<PortalAnswer> OpenUriAsync(string uri, TimeSpan timeout);
}
