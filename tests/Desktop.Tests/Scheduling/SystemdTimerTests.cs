using CharaAlarm.Desktop.Scheduling;
using CharaAlarm.Desktop.Tests.Notifications;
using System.Diagnostics;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Desktop.Tests.Scheduling;

/// The alarm timer with a real systemd user manager: it fires with the exact arguments, and
/// a time that passed while the manager was down (a reboot) fires when it comes back.
public sealed class SystemdTimerTests : IDisposable
{
    private readonly NotificationTestFiles _files = new();
    private readonly PrivateSystemdUser _systemd;
    private readonly FakeStore _store = new();
    private readonly RecordingLog _log = new();

    public SystemdTimerTests()
    {
        _systemd = new PrivateSystemdUser(Path.Combine(_files.Root, "session"));
    }

    public void Dispose()
    {
        _systemd.Dispose();
        _files.Dispose();
    }

    [SkippableFact]
    public void The_timer_unit_fires_with_the_exact_arguments_is_enabled_and_a_time_missed_while_down_fires_on_the_next_start()
    {
        var why = PrivateSystemdUser.Unavailable();
        Skip.If(why is not null, "needs a systemd user manager: " + why);
        var markerWasThere = Directory.Exists("/run/systemd/system");
        _systemd.Start();
        Assert.Equal(markerWasThere, Directory.Exists("/run/systemd/system"));   // the machine is left as it was
        var service = CreateService();
        Assert.Equal(SchedulerKind.SystemdUnit, service.Scheduler);

        // fires at its time, with the hostile data folder passed through unharmed
        service.Schedule(Notification(service.NextId(), TimeSpan.FromSeconds(2)));
        var timer = service.UnitBaseName + ".timer";
        var enabled = _systemd.Systemctl("is-enabled", timer).Output.Trim();
        Assert.True(enabled == "enabled", enabled + "\n" + string.Join("\n", _log.Lines) + "\n" + _systemd.Systemctl("status", timer, service.UnitBaseName + ".service").Output);
        Assert.True(WaitFor(() => File.Exists(_files.ReceivedArgsFile), 20), "the timer did not fire:\n" + _systemd.Systemctl("list-timers", "--all").Output);
        Assert.Equal(["--notify", "1", "--alarm", "1", "--data-dir", _files.DataDir], WaitForLines(_files.ReceivedArgsFile));
        Assert.Empty(_log.Lines);

        // a reboot over the alarm time: the manager is down when it passes
        File.Delete(_files.ReceivedArgsFile);
        service.CancelAll();
        // due in 20 s, so the timer's start (3 s ahead of the ring) is still to come when the manager
        // goes even where scheduling and stopping are slow; then the ring's time passes while it is down
        var scheduled = DateTimeOffset.UtcNow;
        service.Schedule(Notification(service.NextId(), TimeSpan.FromSeconds(20)));
        _systemd.Stop();
        Assert.False(File.Exists(_files.ReceivedArgsFile), "fired before the manager was stopped");
        var passed = scheduled + TimeSpan.FromSeconds(21) - DateTimeOffset.UtcNow;
        if (passed > TimeSpan.Zero)
            Thread.Sleep(passed);
        Assert.False(File.Exists(_files.ReceivedArgsFile));
        _systemd.Start();
        Assert.True(WaitFor(() => File.Exists(_files.ReceivedArgsFile), 20), "the missed time did not fire after the restart");
        Assert.Equal(["--notify", "2", "--alarm", "1", "--data-dir", _files.DataDir], WaitForLines(_files.ReceivedArgsFile));

        // switched off: gone from the manager and the unit folder
        service.CancelAll();
        Assert.NotEqual(0, _systemd.Systemctl("is-enabled", timer).ExitCode);
        Assert.False(File.Exists(Path.Combine(_files.Systemd.UnitFolder, timer)));
        Assert.Empty(_log.Lines);
    }

    private DesktopNotificationService CreateService() => new(
        _store, _log, TimeProvider.System, _files.Executable, _files.DataDir,
        new ProcessCommandRunner(environment: _systemd.Environment),
        () => _systemd.Environment["DBUS_SESSION_BUS_ADDRESS"],
        new SystemdUserFolders(Path.Combine(_systemd.Environment["XDG_CONFIG_HOME"], "systemd", "user"),
            Path.Combine(_systemd.Environment["XDG_DATA_HOME"], "systemd", "timers")));

    private static bool WaitFor(Func<bool> condition, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds && !condition())
            Thread.Sleep(100);
        return condition();
    }

    private static string[] WaitForLines(string path)
    {
        Thread.Sleep(300); // the script writes its lines in one go; give it the moment to finish
        return File.ReadAllLines(path);
    }

    private static LocalNotification Notification(int id, TimeSpan delay) => new(
        id, delay, "起きて", "時間だよ！", "Notification with callback", true, "voice_3",
        true, [500, 500, 500, 500, 500, 500], true, 1000, 1000, new Color(1, 0, 0, 1),
        "sync", new Color(0, 0.5f, 0, 1), "app_icon", true, "notification created at now");
}
