/*
 * Starts a dbus-daemon, reads its address from its output, and attaches a dbus-monitor whose
 * output collects in a shared buffer. Start returns only when both are running, so calls made
 * afterwards can be seen by the monitor; if anything goes wrong it cleans up and returns null with
 * a reason, which callers use to skip. Tests read Address to connect and call WaitFor to wait for
 * monitored traffic.
 */
using System.Diagnostics;
using System.Text;

namespace CharaAlarm.Desktop.Tests.Sharing;

/// A private session bus (dbus-daemon) for one test, with dbus-monitor watching the calls that
/// match its rules. Everything started is killed on Dispose.
public sealed class PrivateBus : IDisposable
{
    /// <summary>
    /// Kept in start order, daemon first; Dispose relies on that.
    /// </summary>
    readonly List<Process> processes = [];
    /// <summary>
    /// Filled from the process's output events on other threads, so reads and writes both lock it.
    /// </summary>
    readonly StringBuilder monitor = new();

    PrivateBus() { }

    public string Address { get; private set; } = "";
    public string MonitorOutput { get { lock (monitor) return monitor.ToString(); } }

    /// Null (with the reason) where dbus-daemon or dbus-monitor cannot be had.
    public static PrivateBus? Start(out string reason, params string[] monitorRules) => Start(out reason, null, monitorRules);

    /// environment: what the bus passes on to the services it starts (a display, a HOME of the test's own).
    public static PrivateBus? Start(out string reason, Dictionary<string, string?>? environment, params string[] monitorRules)
    {
        foreach (var tool in new[] { "dbus-daemon", "dbus-monitor" })
            if (!File.Exists("/usr/bin/" + tool)) { reason = tool + " is not installed (Debian package dbus)"; return null; }
        var bus = new PrivateBus();
        try
        {
            // --nofork keeps the daemon as the direct child, so killing that process ends it.
            // --print-address=1 writes the address to standard output, where the next line reads
            // it.
            var daemon = bus.Spawn("dbus-daemon", ["--session", "--nofork", "--nopidfile", "--print-address=1"], environment);
            var line = daemon.StandardOutput.ReadLineAsync();
            // A daemon that exits early closes its output, which yields a null line and is caught
            // by the same test as a blank one.
            if (!line.Wait(TimeSpan.FromSeconds(15)) || string.IsNullOrWhiteSpace(line.Result))
                throw new InvalidOperationException("dbus-daemon did not print its address");
            bus.Address = line.Result.Trim();
            _ = daemon.StandardError.ReadToEndAsync();

            // Gets no special environment: the address on the command line is enough to reach the
            // bus.
            var mon = bus.Spawn("dbus-monitor", ["--address", bus.Address, .. monitorRules], null);
            // The handler is attached before reading begins, so no line is missed. Null data marks
            // the end of the output.
            mon.OutputDataReceived += (_, e) => { if (e.Data != null) lock (bus.monitor) bus.monitor.Append(e.Data).Append('\n'); };
            mon.BeginOutputReadLine();
            mon.BeginErrorReadLine();
            // the monitor is in place once the bus has taken its name back
            if (!bus.WaitFor(o => o.Contains("member=NameLost"), TimeSpan.FromSeconds(15)))
                throw new InvalidOperationException("dbus-monitor did not attach to the bus");
            reason = "";
            return bus;
        }
        catch (Exception e)
        {
            // Also kills a daemon that came up before a later step failed, so a null result leaves
            // no process for the caller to handle.
            bus.Dispose();
            reason = e.Message;
            return null;
        }
    }

    /// <summary>
    /// The condition gets the whole output so far, not just new lines, so text that arrived before
    /// the call counts too.
    /// </summary>
    public bool WaitFor(Func<string, bool> condition, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (condition(MonitorOutput)) return true;
            Thread.Sleep(50);
        }
        return condition(MonitorOutput);
    }

    Process Spawn(string file, string[] arguments, Dictionary<string, string?>? environment)
    {
        var info = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        // A null environment inherits the test's own unchanged; a null value inside it removes
        // that one variable.
        if (environment != null)
            foreach (var (k, v) in environment)
                if (v == null) info.Environment.Remove(k); else info.Environment[k] = v;
        var p = Process.Start(info) ?? throw new InvalidOperationException("could not start " + file);
        processes.Add(p);
        return p;
    }

    public void Dispose()
    {
        // Goes backwards, so the monitor ends before the daemon it is connected to.
        for (int i = processes.Count - 1; i >= 0; i--)
        {
            try { if (!processes[i].HasExited) { processes[i].Kill(true); processes[i].WaitForExit(5000); } }
            catch (InvalidOperationException) { }
            processes[i].Dispose();
        }
        processes.Clear();
    }
}
