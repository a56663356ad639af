using System.Diagnostics;

namespace CharaAlarm.Desktop.Tests.Scheduling;

/// A systemd user manager of the test's own: its own runtime folder, home and XDG folders, so
/// it never meets another test's manager. These machines do not boot with systemd; as root the
/// manager still starts once /run/systemd/system exists. Where it is missing the manager runs in
/// a mount namespace of its own with a scratch /run/systemd that holds it, so the machine itself
/// is never changed. As root it also gets a control group of its own: managers started from one
/// group all build their units' groups under it, so one manager stopping its session bus killed
/// every other manager's bus (same group path) and trimmed the others' groups. Stopped by its
/// process id, and everything in its group with it.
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

    // Moves the shell (the manager once it execs) into the groups named in CHARA_TEST_CGROUPS.
    private const string JoinGroupsScript = "set -e; for g in $CHARA_TEST_CGROUPS; do echo $$ > \"$g/cgroup.procs\"; done; ";

    private static readonly Lazy<string?> NamespaceProblem = new(ProbeNamespace);
    private Process? _process;
    private List<string> _groups = [];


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
        _groups = MakeGroups();
        var join = _groups.Count > 0 ? JoinGroupsScript : "";
        var info = Directory.Exists(Marker)
            ? new ProcessStartInfo("/bin/sh", ["-c", join + "exec \"$@\"", "sh", .. manager])
            : new ProcessStartInfo("unshare", ["--mount", "--propagation", "private", "/bin/sh", "-c", join + PrivateMarkerScript, "sh", .. manager]);
        info.UseShellExecute = false;
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        foreach (var (name, value) in Environment)
            info.Environment[name] = value;
        info.Environment["CHARA_TEST_CGROUPS"] = string.Join(' ', _groups);
        _process = Process.Start(info)!;
        _process.OutputDataReceived += (_, _) => { };
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        // Ready once its start-up is over, not once its socket exists: a manager still starting
        // under load kept a test's first systemctl waiting past the app's limit. (is-system-running
        // says "offline" here whatever the state, since the marker is only inside the namespace.)
        var clock = Stopwatch.StartNew();
        var state = "";
        while (clock.Elapsed < TimeSpan.FromSeconds(90))
        {
            if (_process.HasExited)
                throw new InvalidOperationException("systemd --user exited with " + _process.ExitCode);
            if (File.Exists(Path.Combine(RuntimeDir, "systemd", "private")))
            {
                var answer = Systemctl("show", "--property=SystemState", "--value");
                state = answer.Output.Trim();
                if (answer.ExitCode == 0 && state is "running" or "degraded")
                    return;
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException("systemd --user did not finish starting within 90 s (state: " + state + ")");
    }

    public void Stop()
    {
        if (_process is null)
            return;
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(); // SIGKILL of our own manager by its id
                _process.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
        _process = null;
        // what it started (its bus, the units' programs) is left in its group: ended there
        RemoveGroups(_groups);
        _groups = [];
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

    /// A fresh group in each writable hierarchy that tracks processes (the unified one, and the
    /// named systemd one of a hybrid layout); none where /sys/fs/cgroup cannot be written.
    private static List<string> MakeGroups()
    {
        var groups = new List<string>();
        if (!OperatingSystem.IsLinux() || Environment_UserId() != 0)
            return groups;
        var name = "chara-test-systemd-" + Guid.NewGuid().ToString("N")[..12];
        string[] roots = File.Exists("/sys/fs/cgroup/cgroup.controllers")
            ? ["/sys/fs/cgroup"]
            : ["/sys/fs/cgroup/unified", "/sys/fs/cgroup/systemd"];
        foreach (var root in roots.Where(r => File.Exists(Path.Combine(r, "cgroup.procs"))))
        {
            try
            {
                groups.Add(Directory.CreateDirectory(Path.Combine(root, name)).FullName);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                RemoveGroups(groups);
                return [];
            }
        }
        return groups;
    }

    private static void RemoveGroups(List<string> groups)
    {
        foreach (var group in groups.Where(Directory.Exists))
        {
            var kill = Path.Combine(group, "cgroup.kill");
            try
            {
                if (File.Exists(kill))
                    File.WriteAllText(kill, "1");
            }
            catch (IOException) { }
        }
        foreach (var group in groups)
        {
            // a group goes once its processes are gone; the deepest first
            var clock = Stopwatch.StartNew();
            while (Directory.Exists(group) && clock.Elapsed < TimeSpan.FromSeconds(20))
            {
                foreach (var folder in Directory.EnumerateDirectories(group, "*", SearchOption.AllDirectories).Append(group)
                             .OrderByDescending(f => f.Length).ToList())
                {
                    KillMembers(folder);
                    try { Directory.Delete(folder); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
                }
                if (Directory.Exists(group))
                    Thread.Sleep(100);
            }
        }
    }

    // where the kernel has no cgroup.kill (older than 5.14), one by one
    private static void KillMembers(string folder)
    {
        try
        {
            foreach (var line in File.ReadAllLines(Path.Combine(folder, "cgroup.procs")))
            {
                if (!int.TryParse(line, out var pid))
                    continue;
                try { using var p = Process.GetProcessById(pid); p.Kill(); }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static uint Environment_UserId() => CharaAlarm.Desktop.Bus.SessionBus.CurrentUserId();
}
