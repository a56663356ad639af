namespace CharaAlarm.Desktop.Logging;

/// Where the log is written: with `--data-dir` in that folder (a test or a second profile keeps
/// all of its files together), else in $XDG_STATE_HOME/chara-alarm (~/.local/state/chara-alarm),
/// the desktop's place for logs. A log an older version left in the data folder stays there.
public static class LogFolder
{
    public const string AppFolderName = "chara-alarm";

    public static string Resolve(string? dataDirOption, string dataDir) =>
        Resolve(dataDirOption, dataDir, Environment.GetEnvironmentVariable("XDG_STATE_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// The folder, created owner-only; the data folder when the state folder cannot be made, so
    /// a start never fails for its log.
    public static string Resolve(string? dataDirOption, string dataDir, string? xdgStateHome, string home)
    {
        if (!string.IsNullOrEmpty(dataDirOption)) return dataDir;
        var path = Choose(xdgStateHome, home);
        try
        {
            if (!Directory.Exists(path))
            {
                if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
                else Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return dataDir;
        }
    }

    // XDG base directories must be absolute; a relative value is ignored.
    public static string Choose(string? xdgStateHome, string home) =>
        !string.IsNullOrEmpty(xdgStateHome) && Path.IsPathFullyQualified(xdgStateHome)
            ? Path.Combine(xdgStateHome, AppFolderName)
            : Path.Combine(home, ".local", "state", AppFolderName);
}
