namespace CharaAlarm.Desktop.Installation;

/// Whether the app's icon is in the desktop's icon theme (an installed app), so a notification
/// can name it instead of pointing at a file in a build folder.
public static class IconTheme
{
    /// The icon to hand a notification server: the theme name where the hicolor theme has it,
    /// else the given file (a build that is not installed).
    public static string ForNotification(string? iconFile) =>
        HasAppIcon(AppIdentity.Id, DataFolders(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)))
            ? AppIdentity.Id : iconFile ?? "";

    public static bool HasAppIcon(string name, IEnumerable<string> dataFolders) =>
        dataFolders.Any(folder =>
        {
            var hicolor = Path.Combine(folder, "icons", "hicolor");
            return File.Exists(Path.Combine(hicolor, "scalable", "apps", name + ".svg"))
                || File.Exists(Path.Combine(hicolor, "48x48", "apps", name + ".png"));
        });

    /// $XDG_DATA_HOME then $XDG_DATA_DIRS, with their defaults; relative entries are ignored.
    public static IEnumerable<string> DataFolders(Func<string, string?> environment, string home)
    {
        var dataHome = environment("XDG_DATA_HOME");
        yield return !string.IsNullOrEmpty(dataHome) && Path.IsPathFullyQualified(dataHome) ? dataHome : Path.Combine(home, ".local", "share");
        var dirs = environment("XDG_DATA_DIRS");
        foreach (var dir in (string.IsNullOrEmpty(dirs) ? "/usr/local/share:/usr/share" : dirs).Split(':'))
            if (dir.Length > 0 && Path.IsPathFullyQualified(dir)) yield return dir;
    }
}
