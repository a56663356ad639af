/*
 * Sets up an isolated D-Bus session with a notification daemon and keeps its traffic as text for
 * tests to search. Start launches the programs in the order they depend on each other: the bus
 * yields an address, Xvfb a display, dunst needs both, and the monitor attaches once dunst owns
 * its name. Tests then act as a client through CallNotifications and poll the text through
 * WaitForMonitor. That text is filled on other threads by the monitor's output events, so it is
 * read and written under a lock.
 */
using System.Diagnostics;
using System.Text;

namespace CharaAlarm.Desktop.Tests.Notifications;

/// A notification server of our own for a test: a private session bus (dbus-daemon), dunst on a
/// private Xvfb display, and dbus-monitor watching the Notifications traffic on that bus.
/// Every process it starts is killed on Dispose.
public sealed class PrivateNotificationServer : IDisposable
{
    /// <summary>
    /// Applies to each start step separately, so a whole start may take several times as long.
    /// </summary>
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(15);
    /// <summary>
    /// MissingTools checks this list. A program started below but absent here would make tests fail
    /// where they should be skipped.
    /// </summary>
    private static readonly string[] Tools = ["dbus-daemon", "dbus-monitor", "dbus-send", "Xvfb", "dunst"];

    /// <summary>
    /// Kept in start order, which Dispose follows backwards.
    /// </summary>
    private readonly List<Process> _processes = [];
    private readonly StringBuilder _monitorOutput = new();
    /// <summary>
    /// An empty folder given to dunst as its configuration home, so the settings of the user
    /// running the tests do not take effect.
    /// </summary>
    private readonly string _configHome;

    private PrivateNotificationServer()
    {
        _configHome = Path.Combine(Path.GetTempPath(), "chara-dunst-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_configHome);
    }

    public string BusAddress { get; private set; } = "";
    public string Display { get; private set; } = "";

    /// <summary>
    /// The whole text since the start, copied under the lock that the output handler also takes.
    /// </summary>
    public string MonitorOutput { get { lock (_monitorOutput) return _monitorOutput.ToString(); } }

    /// <summary>
    /// dbus-daemon reads this file when run with --session, so the program alone is not enough.
    /// </summary>
    private const string SessionConfig = "/usr/share/dbus-1/session.conf";

    /// The programs (and the session bus configuration) this needs that are not installed.
    public static string[] MissingTools() =>
    [
        .. Tools.Where(tool => FindOnPath(tool) is null),
        .. File.Exists(SessionConfig) ? Array.Empty<string>() : [SessionConfig],
    ];

    public static PrivateNotificationServer Start()
    {
        var server = new PrivateNotificationServer();
        try
        {
            server.StartAll();
            return server;
        }
        catch
        {
            // The caller never receives an instance that failed to start, so the processes already
            // running have to be stopped here.
            server.Dispose();
            throw;
        }
    }

    /// Waits until the monitor output satisfies the condition; false on timeout.
    public bool WaitForMonitor(Func<string, bool> condition, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (condition(MonitorOutput))
                return true;
            Thread.Sleep(50);
        }
        // One last look for output that came during the final sleep; it also means that a zero
        // timeout still checks once.
        return condition(MonitorOutput);
    }

    /// Calls a method of the notification server, as another client would.
    public void CallNotifications(string member, params string[] arguments)
    {
        // With --print-reply dbus-send waits for the answer, so an error reply shows in its exit
        // code. The process is tracked as well as disposed here; Dispose later gets an
        // InvalidOperationException from it and moves on.
        using var send = Spawn("dbus-send", ["--bus=" + BusAddress, "--print-reply", "--dest=org.freedesktop.Notifications",
            "/org/freedesktop/Notifications", "org.freedesktop.Notifications." + member, .. arguments], redirect: true);
        if (!send.WaitForExit(10_000) || send.ExitCode != 0)
            throw new InvalidOperationException("dbus-send " + member + " failed: " + send.StandardError.ReadToEnd());
    }

    public void Dispose()
    {
        // Backwards, so the monitor and dunst go before the display and the bus they are connected
        // to.
        for (var i = _processes.Count - 1; i >= 0; i--)
        {
            var process = _processes[i];
            try
            {
                if (!process.HasExited)
                {
                    process.Kill(entireProcessTree: true);
                    process.WaitForExit(5_000);
                }
            }
            catch (InvalidOperationException)
            {
                // Already gone.
            }
            process.Dispose();
        }
        _processes.Clear();
        try { Directory.Delete(_configHome, recursive: true); } catch (IOException) { }
    }

    private void StartAll()
    {
        // With --nofork the daemon stays our own child, so it can be killed through this process
        // object.
        var bus = Spawn("dbus-daemon", ["--session", "--nofork", "--nopidfile", "--print-address=1"], redirect: true);
        BusAddress = ReadFirstLine(bus, "dbus-daemon did not print its address");

        // -displayfd 1: Xvfb picks a free display itself and prints its number when it is ready.
        var xvfb = Spawn("Xvfb", ["-displayfd", "1", "-screen", "0", "640x480x24", "-nolisten", "tcp"], redirect: true);
        // Xvfb prints the bare number; 99 becomes the display name ":99".
        Display = ":" + ReadFirstLine(xvfb, "Xvfb did not report a display");

        // A null value removes the variable from the child's environment, so dunst uses the
        // private X display even when the tests run in a Wayland session.
        var dunst = Spawn("dunst", [], redirect: true, environment: new()
        {
            ["DISPLAY"] = Display,
            ["DBUS_SESSION_BUS_ADDRESS"] = BusAddress,
            ["XDG_CONFIG_HOME"] = _configHome,
            ["WAYLAND_DISPLAY"] = null,
        });
        Drain(dunst);
        WaitForServerName();

        // Calls and signals are narrowed to the notification interface. Replies carry no
        // interface, so all method returns are taken and readers have to pick theirs by serial.
        var monitor = Spawn("dbus-monitor", ["--address", BusAddress,
            "type='method_call',interface='org.freedesktop.Notifications'",
            "type='signal',interface='org.freedesktop.Notifications'",
            "type='method_return'"], redirect: true);
        monitor.OutputDataReceived += (_, e) =>
        {
            // Null marks the end of the output, not an empty line.
            if (e.Data is null)
                return;
            lock (_monitorOutput)
                _monitorOutput.Append(e.Data).Append('\n');
        };
        // Started only after the handler is attached, so no line is lost. The error output is read
        // too, without a handler, to keep its pipe from filling up.
        monitor.BeginOutputReadLine();
        monitor.BeginErrorReadLine();
        // The monitor is in place once the bus has taken its name back.
        if (!WaitForMonitor(output => output.Contains("member=NameLost", StringComparison.Ordinal), StartTimeout))
            throw new InvalidOperationException("dbus-monitor did not attach to the bus");
    }

    private void WaitForServerName()
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < StartTimeout)
        {
            // Not tracked, because a new query runs in each round and is finished and disposed
            // within it.
            using var query = Spawn("dbus-send", ["--bus=" + BusAddress, "--print-reply", "--dest=org.freedesktop.DBus",
                "/org/freedesktop/DBus", "org.freedesktop.DBus.NameHasOwner", "string:org.freedesktop.Notifications"], redirect: true, track: false);
            var output = query.StandardOutput.ReadToEnd();
            query.WaitForExit(5_000);
            if (output.Contains("boolean true", StringComparison.Ordinal))
                return;
            Thread.Sleep(100);
        }
        throw new InvalidOperationException("dunst did not take the org.freedesktop.Notifications name");
    }

    /// <summary>
    /// Starts a program without a shell, passing each argument on its own, so spaces and quotes in
    /// them need no escaping. Input is redirected so that a child does not read from the console of
    /// the test run; tracked processes are killed by Dispose.
    /// </summary>
    private Process Spawn(string file, IReadOnlyList<string> arguments, bool redirect, Dictionary<string, string?>? environment = null, bool track = true)
    {
        var info = new ProcessStartInfo(file)
        {
            UseShellExecute = false,
            RedirectStandardOutput = redirect,
            RedirectStandardError = redirect,
            RedirectStandardInput = true,
        };
        foreach (var argument in arguments)
            info.ArgumentList.Add(argument);
        if (environment is not null)
        {
            foreach (var (name, value) in environment)
                info.Environment[name] = value;
        }
        var process = Process.Start(info) ?? throw new InvalidOperationException("could not start " + file);
        if (track)
            _processes.Add(process);
        return process;
    }

    private static string ReadFirstLine(Process process, string failure)
    {
        var line = process.StandardOutput.ReadLineAsync();
        // A process that exits without printing gives a null line and fails here at once, not
        // after the timeout.
        if (!line.Wait(StartTimeout) || string.IsNullOrWhiteSpace(line.Result))
            throw new InvalidOperationException(failure);
        // Only after the line has been read: Drain takes the underlying stream directly and would
        // otherwise compete for it.
        Drain(process);
        return line.Result.Trim();
    }

    // Keeps a chatty child from blocking on a full pipe.
    private static void Drain(Process process)
    {
        // Not awaited; each copy runs in the background until the child closes its end of the
        // pipe.
        _ = process.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
        _ = process.StandardError.BaseStream.CopyToAsync(Stream.Null);
    }

    private static string? FindOnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, tool))
            .FirstOrDefault(File.Exists);
}
