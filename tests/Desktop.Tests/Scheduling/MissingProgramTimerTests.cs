using System.Diagnostics;
using CharaAlarm.Desktop.Scheduling;
using CharaAlarm.Desktop.Tests.Notifications;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Desktop.Tests.Scheduling;

/// A real systemd user manager and an alarm whose program was removed (an uninstall, a cleaned
/// build): the timer elapses, the service is skipped by its condition, and nothing fails.
public sealed class MissingProgramTimerTests : IDisposable
{
    private readonly NotificationTestFiles _files = new();
    private readonly PrivateSystemdUser _systemd;
    private readonly FakeStore _store = new();
    private readonly RecordingLog _log = new();

    public MissingProgramTimerTests() => _systemd = new PrivateSystemdUser(Path.Combine(_files.Root, "session"));

    public void Dispose()
    {
        _systemd.Dispose();
        _files.Dispose();
    }

    [SkippableFact]
    public void A_timer_whose_program_is_gone_skips_its_service_without_a_failed_unit()
    {
        var why = PrivateSystemdUser.Unavailable();
        Skip.If(why is not null, "needs a systemd user manager: " + why);
        _systemd.Start();
        var service = new DesktopNotificationService(
            _store, _log, TimeProvider.System, _files.Executable, _files.DataDir,
            new ProcessCommandRunner(environment: _systemd.Environment),
            () => _systemd.Environment["DBUS_SESSION_BUS_ADDRESS"],
            new SystemdUserFolders(Path.Combine(_systemd.Environment["XDG_CONFIG_HOME"], "systemd", "user"),
                Path.Combine(_systemd.Environment["XDG_DATA_HOME"], "systemd", "timers")));
        Assert.Equal(SchedulerKind.SystemdUnit, service.Scheduler);

        // removed before the timer is written: deleted after it, a slow Schedule could let the
        // timer elapse while the program was still there
        File.Delete(_files.Executable);
        service.Schedule(new LocalNotification(
            service.NextId(), TimeSpan.FromSeconds(2), "起きて", "時間だよ！", "Notification with callback", true, "voice_3",
            true, [500], true, 1000, 1000, new Color(1, 0, 0, 1), "sync", new Color(0, 0.5f, 0, 1), "app_icon", true, "now"));
        var unit = service.UnitBaseName + ".service";

        // the timer elapsed and the manager looked at the service's condition
        var clock = Stopwatch.StartNew();
        string shown = "";
        while (clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            shown = _systemd.Systemctl("show", unit, "-p", "ConditionResult", "-p", "ConditionTimestampMonotonic").Output;
            // a service never looked at also says "no": the timestamp tells that it was
            if (!shown.Contains("ConditionTimestampMonotonic=0", StringComparison.Ordinal)) break;
            Thread.Sleep(200);
        }
        Assert.DoesNotContain("ConditionTimestampMonotonic=0", shown);
        Assert.Contains("ConditionResult=no", shown);
        Assert.NotEqual("failed", _systemd.Systemctl("is-failed", unit).Output.Trim());
        Assert.Equal("", _systemd.Systemctl("list-units", "--failed", "--plain", "--no-legend").Output.Trim());
        Assert.False(File.Exists(_files.ReceivedArgsFile));
    }
}
