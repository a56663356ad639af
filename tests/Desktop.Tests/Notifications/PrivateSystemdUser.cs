using System.Diagnostics;

namespace CharaAlarm.Desktop.Tests.Notifications;

/// A systemd user manager of the test's own: its own runtime folder, home and XDG folders, so
/// it never meets another test's manager. These machines do not boot with systemd; as root the
/// manager still starts once /run/systemd/system exists, which is created here when missing
/// (and removed again only by the one that created it). Stopped by its process id.
public sealed class PrivateSystemdUser : IDisposable
{
    private const string Manager = "/lib/systemd/systemd";
    private const string Marker = "/run/systemd/system";
    private Process? _process;
    private bool _createdMarker;


    public PrivateSystemdUser(string root)
    {
        Root = root;
        RuntimeDir = Path.Combine(root, "runtime");
        Directory.CreateDirectory(RuntimeDir);
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(RuntimeDir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.CreateDirectory(Path.Combine(root, "home"));
    }

    public string Root { get; }
    public string RuntimeDir { get; }

    public IReadOnlyDictionary<string, string> Environment => new Dictionary<string, string>
    {
        ["XDG_RUNTIME_DIR"] = RuntimeDir,
        ["HOME"] = Path.Combine(Root, "home"),
        ["XDG_CONFIG_HOME"] = Path.Combine(Root, "config"),
        ["XDG_DATA_HOME"] = Path.Combine(Root, "share"),
        ["DBUS_SESSION_BUS_ADDRESS"] = "unix:path=" + Path.Combine(RuntimeDir, "bus"),
    };

    /// Why no manager can be started here, or null.
    public static string? Unavailable()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists(Manager))
            return "no " + Manager;
        if (Environment_UserId() != 0 && !Directory.Exists(Marker))
            return "not booted with systemd and not root";
        return null;
    }

    /// Starts the manager (again, after a Stop: a reboot as far as the user's timers can tell).
    public void Start()
    {
        if (!Directory.Exists(Marker))
        {
            Directory.CreateDirectory(Marker);
            _createdMarker = true;
        }
        var info = new ProcessStartInfo(Manager, ["--user"]) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var (name, value) in Environment)
            info.Environment[name] = value;
        _process = Process.Start(info)!;
        _process.OutputDataReceived += (_, _) => { };
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(15))
        {
            if (_process.HasExited)
                throw new InvalidOperationException("systemd --user exited with " + _process.ExitCode);
            if (File.Exists(Path.Combine(RuntimeDir, "systemd", "private")) && Systemctl("is-system-running").ExitCode is 0 or 1)
                return;
            Thread.Sleep(100);
        }
        throw new TimeoutException("systemd --user did not come up");
    }

    public void Stop()
    {
        if (_process is null)
            return;
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(); // SIGKILL of our own manager by its id: the units it started go with it
                _process.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
        _process = null;
        foreach (var leftover in new[] { "bus", "systemd" })
        {
            var path = Path.Combine(RuntimeDir, leftover);
            try { if (File.Exists(path)) File.Delete(path); else if (Directory.Exists(path)) Directory.Delete(path, true); }
            catch (IOException) { }
        }
    }

    public (int ExitCode, string Output) Systemctl(params string[] arguments)
    {
        var info = new ProcessStartInfo("systemctl", ["--user", .. arguments]) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var (name, value) in Environment)
            info.Environment[name] = value;
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit(10_000);
        return (p.ExitCode, output);
    }

    public void Dispose()
    {
        Stop();
        if (_createdMarker)
        {
            try { Directory.Delete(Marker); } catch (IOException) { }
        }
    }

    private static uint Environment_UserId() => CharaAlarm.Desktop.Notifications.SessionBus.CurrentUserId();
}
