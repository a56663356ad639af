namespace CharaAlarm.Desktop.Storage;

/// The app's persistent data folder: the settings store, the log, photo slots and share files.
public static class DataFolder
{
    public const string AppFolderName = "chara-alarm";

    /// `--data-dir DIR` if given, else $XDG_DATA_HOME/chara-alarm, else ~/.local/share/chara-alarm;
    /// created (owner-only) if missing. Throws IOException / UnauthorizedAccessException when it
    /// cannot be created.
    public static string Resolve(string? dataDirOption) =>
        Resolve(
            dataDirOption,
            Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    public static string Resolve(string? dataDirOption, string? xdgDataHome, string home)
    {
        var path = Locate(dataDirOption, xdgDataHome, home);

        if (!Directory.Exists(path))
        {
            if (OperatingSystem.IsWindows())
                Directory.CreateDirectory(path);
            else
                Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        return path;
    }

    /// The folder Resolve would use, without creating it.
    public static string Locate(string? dataDirOption) =>
        Locate(dataDirOption, Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    public static string Locate(string? dataDirOption, string? xdgDataHome, string home)
    {
        string path;
        if (!string.IsNullOrEmpty(dataDirOption))
            path = Path.GetFullPath(dataDirOption);
        // XDG base directories must be absolute; a relative value is to be ignored.
        else if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathFullyQualified(xdgDataHome))
            path = Path.Combine(xdgDataHome, AppFolderName);
        else
            path = Path.Combine(home, ".local", "share", AppFolderName);
        return Path.TrimEndingDirectorySeparator(path);
    }
}
