/*
 * Works out the user's two systemd folders from the XDG variables, falling back to the home
 * folder, and neither creates nor checks them.
 */
namespace CharaAlarm.Desktop.Scheduling;

/// Where the user's systemd manager reads unit files and keeps the persistent timers' stamps.
public sealed record SystemdUserFolders(string UnitFolder, string TimerStampFolder)
{
    public static SystemdUserFolders FromEnvironment()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string Xdg(string variable, string fallback)
        {
            var value = Environment.GetEnvironmentVariable(variable);
            // A relative value counts as unset, since it would depend on the working directory:
            // XDG_CONFIG_HOME=conf still gives .config under home.
            return !string.IsNullOrEmpty(value) && Path.IsPathFullyQualified(value) ? value : Path.Combine(home, fallback);
        }
        return new SystemdUserFolders(
            Path.Combine(Xdg("XDG_CONFIG_HOME", ".config"), "systemd", "user"),
            Path.Combine(Xdg("XDG_DATA_HOME", Path.Combine(".local", "share")), "systemd", "timers"));
    }
}
