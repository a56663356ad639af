using System.Diagnostics;
using CharaAlarm.Desktop.Tests.Storage;

namespace CharaAlarm.Desktop.Tests.Scheduling;

/// Two test managers side by side (two suites on one machine): each one's units are its own.
/// They used to share one control-group tree, so one stopping its session bus killed the other's.
public sealed class PrivateSystemdUserTests : IDisposable
{
    readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [SkippableFact]
    public void Stopping_a_unit_in_one_manager_leaves_the_same_unit_of_another_running_and_Stop_ends_all_it_started()
    {
        var why = PrivateSystemdUser.Unavailable();
        Skip.If(why is not null, "needs a systemd user manager: " + why);
        Skip.If(!File.Exists("/usr/bin/dbus-send"), "dbus-send is not installed (Debian package dbus)");
        using var a = new PrivateSystemdUser(_dir.File("a"));
        using var b = new PrivateSystemdUser(_dir.File("b"));
        a.Start();
        b.Start();
        var busOfA = BusDaemon(a);
        var busOfB = BusDaemon(b);

        Assert.Equal(0, a.Systemctl("stop", "dbus.service").ExitCode);
        Assert.Equal("active", b.Systemctl("is-active", "dbus.service").Output.Trim());
        Assert.Equal(busOfB, MainPid(b));
        Assert.True(Running(busOfB), "the other manager's bus daemon was killed");

        b.Stop();
        Assert.True(WaitFor(() => !Running(busOfB)), "the bus daemon outlived its manager");
        Assert.False(Running(busOfA));
    }

    // a call on the manager's session bus starts its bus daemon (socket activation)
    static int BusDaemon(PrivateSystemdUser systemd)
    {
        var psi = new ProcessStartInfo("dbus-send", ["--session", "--print-reply", "--dest=org.freedesktop.DBus", "/", "org.freedesktop.DBus.ListNames"])
            { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var (name, value) in systemd.Environment) psi.Environment[name] = value;
        using var p = Process.Start(psi)!;
        var said = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60_000) && p.ExitCode == 0, "the session bus did not answer: " + said);
        var pid = MainPid(systemd);
        Assert.True(pid > 0, "no bus daemon");
        return pid;
    }

    static int MainPid(PrivateSystemdUser systemd) =>
        int.TryParse(systemd.Systemctl("show", "-p", "MainPID", "--value", "dbus.service").Output.Trim(), out var pid) ? pid : 0;

    // alive, and not a zombie waiting for a parent that is gone
    static bool Running(int pid)
    {
        try { return !File.ReadAllText($"/proc/{pid}/stat").Split(") ")[1].StartsWith('Z'); }
        catch (IOException) { return false; }
    }

    static bool WaitFor(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(30)) { if (condition()) return true; Thread.Sleep(100); }
        return condition();
    }
}
