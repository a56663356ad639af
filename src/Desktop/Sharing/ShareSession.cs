namespace CharaAlarm.Desktop.Sharing;

/// What the share actions need to know about the user's session.
public sealed record ShareSession(string? X11Display, string? WaylandDisplay, string PicturesFolder, string? HomeFolder = null)
{
    public static ShareSession FromEnvironment()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(pictures)) pictures = home;
        return new ShareSession(Empty(Environment.GetEnvironmentVariable("DISPLAY")),
            Empty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")), pictures, home);
    }

    /// Where "Save as" starts: the Pictures folder while it exists, else the home folder (a
    /// dialog told of no folder opens at the file system's root).
    public string SaveFolder => Directory.Exists(PicturesFolder) || string.IsNullOrEmpty(HomeFolder) ? PicturesFolder : HomeFolder;

    static string? Empty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
}
