using CharaAlarm.Desktop.Scheduling;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Desktop.Notifications;

/// The notification's "Open": starts the app's window, the same executable on the same data
/// folder. The notify process runs under the alarm timer, whose environment may not reach
/// the user's display; then it says so instead of starting a window that cannot appear.
public static class AppWindowOpener
{
    /// True when the window was started.
    public static bool Open(string executable, string? dataDir, ICommandRunner runner, Func<string, string?> environment, ILog log)
    {
        if (string.IsNullOrEmpty(environment("DISPLAY")) && string.IsNullOrEmpty(environment("WAYLAND_DISPLAY")))
        {
            log.Write("Error : cannot open the app: no display can be reached from the alarm timer (DISPLAY and WAYLAND_DISPLAY are unset)");
            return false;
        }
        string[] arguments = dataDir is null ? [] : [NotifyMode.DataDirOption, Path.GetFullPath(dataDir)];
        if (runner.Start(executable, arguments))
            return true;
        log.Write("Error : cannot open the app: " + executable + " did not start");
        return false;
    }
}
