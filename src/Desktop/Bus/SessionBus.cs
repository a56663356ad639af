using System.Runtime.InteropServices;

namespace CharaAlarm.Desktop.Bus;

/// Finds the user's D-Bus session bus: the address in the environment, else the
/// per-user socket that a user service manager provides.
public static partial class SessionBus
{
    public const string AddressVariable = "DBUS_SESSION_BUS_ADDRESS";

    public static string? FindAddress() =>
        FindAddress(Environment.GetEnvironmentVariable, File.Exists, CurrentUserId());

    public static string? FindAddress(Func<string, string?> environment, Func<string, bool> fileExists, uint userId)
    {
        var address = environment(AddressVariable);
        if (!string.IsNullOrWhiteSpace(address))
            return address;
        var socket = UserSocketPath(userId);
        return fileExists(socket) ? "unix:path=" + socket : null;
    }

    public static string UserSocketPath(uint userId) => "/run/user/" + userId + "/bus";

    public static uint CurrentUserId() => OperatingSystem.IsWindows() ? 0 : geteuid();

    [LibraryImport("libc", EntryPoint = "geteuid")]
    private static partial uint geteuid();
}
