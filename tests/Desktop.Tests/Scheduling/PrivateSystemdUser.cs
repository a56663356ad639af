using System.Diagnostics;

namespace CharaAlarm.Desktop.Tests.Scheduling;

/// A systemd user manager of the test's own: its own runtime folder, home and XDG folders, so
/// it never meets another test's manager. These machines do not boot with systemd; as root the
/// manager still starts once /run/systemd/system exists. Where it is missing the manager runs in
/// a mount namespace of its own with a scratch /run/systemd that holds it, so the machine itself
/// is never changed. Stopped by its process id.
public sealed class PrivateSystemdUser : IDisposable
{
    private const string Manager = "/lib/systemd/systemd";
    private const string Marker = "/run/systemd/system";

    // Inside the new namespace: a tmpfs over /run/systemd (or over /run where even that is
    // missing) holding only the marker, then the manager in place of the shell (same pid);
    // -n: no mount table entry under /run/mount either.
    private const string PrivateMarkerScript =
        "set -e; if [ -d /run/systemd ]; then mount -n -t tmpfs -o mode=0755 chara-test /run/systemd; " +
        "else mount -n -t tmpfs -o mode=0755 chara-test /run; fi; mkdir -p /run/systemd/system; exec \"$@\"";

    private static readonly Lazy<string?> NamespaceProblem = new(ProbeNamespace);
    private Process? _process;


    public const string Capsh = "/usr/sbin/capsh";
    private readonly bool _dropWakeAlarm;

    /// dropWakeAlarm: the manager runs without CAP_WAKE_ALARM (through capsh), as in a session
    /// that may not wake the machine.
    public PrivateSystemdUser(string root, bool dropWakeAlarm = false)
    {
        _dropWakeAlarm = dropWakeAlarm;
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
        if (Directory.Exists(Marker))
            return null;
        if (Environment_UserId() != 0)
            return "not booted with systemd and not root";
        return NamespaceProblem.Value;
    }

    /// Starts the manager (again, after a Stop: a reboot as far as the user's timers can tell).
    public void Start()
    {
        string[] manager = _dropWakeAlarm ? [Capsh, "--drop=cap_wake_alarm", "--", "-c", "exec " + Manager + " --user"] : [Manager, "--user"];
        var info = Directory.Exists(Marker)
            ? new ProcessStartInfo(manager[0], manager[1..])
            : new ProcessStartInfo("unshare", ["--mount", "--propagation", "private", "/bin/sh", "-c", PrivateMarkerScript, "sh", .. manager]);
        info.UseShellExecute = false;
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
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

    public void Dispose() => Stop();

    /// Whether this machine lets root make a private mount namespace with the marker in it
    /// (a container without the mount right does not), or why not.
    private static string? ProbeNamespace()
    {
        try
        {
            var info = new ProcessStartInfo("unshare", ["--mount", "--propagation", "private", "/bin/sh", "-c", PrivateMarkerScript, "sh", "test", "-d", Marker])
                { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            using var p = Process.Start(info)!;
            var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
            if (!p.WaitForExit(10_000))
            {
                p.Kill();
                return "not booted with systemd, and unshare did not finish";
            }
            return p.ExitCode == 0 ? null : "not booted with systemd, and no private mount namespace for " + Marker + ": " + output.Trim();
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return "not booted with systemd, and no unshare: " + e.Message;
        }
    }

    private static uint Environment_UserId() => CharaAlarm.Desktop.Bus.SessionBus.CurrentUserId();
}
