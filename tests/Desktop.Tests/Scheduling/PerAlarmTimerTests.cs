using CharaAlarm.Desktop.Scheduling;
using CharaAlarm.Desktop.Tests.Notifications;
using CharaAlarm.Engine.Platform;
using Microsoft.Extensions.Time.Testing;

namespace CharaAlarm.Desktop.Tests.Scheduling;

/// Every enabled alarm has a timer of its own: the first under the name a single alarm always
/// had, the others under their id; changing one alarm touches only that alarm's timer.
public sealed class PerAlarmTimerTests : IDisposable
{
    // 08:00 in Tokyo on 14 January
    private static readonly DateTimeOffset Now = new(2026, 1, 13, 23, 0, 0, TimeSpan.Zero);

    private readonly NotificationTestFiles _files = new();
    private readonly FakeStore _store = new();
    private readonly RecordingLog _log = new();
    private readonly FakeTimeProvider _time = new(Now);

    public PerAlarmTimerTests() => _time.SetLocalTimeZone(TimeZoneInfo.FindSystemTimeZoneById("Asia/Tokyo"));

    public void Dispose() => _files.Dispose();

    [Fact]
    public void Each_alarm_gets_its_own_unit_pair_an_unchanged_one_is_left_alone_and_one_switched_off_goes_alone()
    {
        var runner = RecordingCommandRunner.WithSystemd();
        var service = Service(runner);
        // the first alarm tomorrow 07:30, alarm 4 on Saturday 06:15
        var first = Notification(service.NextId(), new TimeSpan(23, 30, 0), 1);
        var saturday = Notification(service.NextId(), new TimeSpan(2, 22, 15, 0), 4);

        service.ScheduleAlarms([first, saturday]);

        Assert.Equal(service.UnitBaseName, service.UnitNameOf(1));
        Assert.Contains("\nOnCalendar=2026-01-15 07:29:57 Asia/Tokyo\n", Unit(1, ".timer"));
        Assert.Contains("\nOnCalendar=2026-01-17 06:14:57 Asia/Tokyo\n", Unit(4, ".timer"));
        Assert.Contains("\"--notify\" \"2\" \"--alarm\" \"4\" \"--data-dir\"", Unit(4, ".service"));
        Assert.Contains("\"--notify\" \"1\" \"--alarm\" \"1\" \"--data-dir\"", Unit(1, ".service"));
        Assert.Equal([1, 4], PendingNotificationStore.ReadAll(_store, _log).Select(p => p.Slot));

        // set again with the same rings (the window applies its alarms often): no timer is touched
        var calls = runner.Actions.Count;
        var firstTimer = Unit(1, ".timer");
        service.ScheduleAlarms([first with { Id = service.NextId(), SoundName = "voice_5" }, saturday with { Id = service.NextId() }]);
        Assert.Equal(calls, runner.Actions.Count);
        // its words and sound are brought up to date under the id its timer carries
        Assert.Equal((1, "voice_5"), (PendingNotificationStore.Read(_store, _log)!.Id, PendingNotificationStore.Read(_store, _log)!.SoundName));

        // alarm 4 switched off: its units go, the first alarm's stay as they were
        service.ScheduleAlarms([first]);
        var after = runner.Actions.Skip(calls).Select(a => string.Join(" ", a.Vector)).ToList();
        Assert.Contains("systemctl --user disable --now " + service.UnitNameOf(4) + ".timer", after);
        Assert.DoesNotContain(after, a => a.Contains(service.UnitBaseName + ".timer", StringComparison.Ordinal));
        Assert.False(File.Exists(UnitPath(4, ".timer")));
        Assert.False(File.Exists(UnitPath(4, ".service")));
        Assert.Equal(firstTimer, Unit(1, ".timer"));
        Assert.Null(PendingNotificationStore.Read(_store, _log, 4));

        // all off: nothing of ours is left
        service.ScheduleAlarms([]);
        Assert.Empty(PendingNotificationStore.ReadAll(_store, _log));
        Assert.Empty(Directory.GetFiles(_files.Systemd.UnitFolder, service.UnitBaseName + "*"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void The_single_timer_of_a_version_before_the_list_is_taken_over_by_the_first_alarm_and_a_stray_unit_goes_on_cancel()
    {
        var runner = RecordingCommandRunner.WithSystemd();
        var service = Service(runner);
        // what that version left: the nearest alarm's entry without an alarm id, its unit without --alarm
        var oldEntry = new PendingNotification(5, Now + new TimeSpan(23, 30, 0), "起きて", "時間だよ！", "voice_3", "app_icon",
            SchedulerKind.SystemdUnit, DailyAt: new TimeSpan(7, 30, 0), Program: _files.Executable);
        PendingNotificationStore.Write(_store, oldEntry);
        Directory.CreateDirectory(_files.Systemd.UnitFolder);
        File.WriteAllText(UnitPath(1, ".timer"), SystemdUnitText.Timer("2026-01-15 07:29:57 Asia/Tokyo", "07:30"));
        File.WriteAllText(UnitPath(1, ".service"), "[Service]\nExecStart=\"" + _files.Executable + "\" \"--notify\" \"5\"\n");

        // the same ring: its unit is written again all the same, so its run knows its alarm
        service.ScheduleAlarms([Notification(service.NextId(), new TimeSpan(23, 30, 0), 1), Notification(service.NextId(), new TimeSpan(1, 0, 0), 3)]);

        Assert.Contains("\"--alarm\" \"1\"", Unit(1, ".service"));
        Assert.Contains("\"--alarm\" \"3\"", Unit(3, ".service"));
        Assert.Equal(1, PendingNotificationStore.Read(_store, _log)!.AlarmId);

        // a unit that no entry names (a crash between the steps, a store reset elsewhere) goes with the rest
        File.WriteAllText(UnitPath(9, ".timer"), "");
        service.CancelAll();
        Assert.Empty(Directory.GetFiles(_files.Systemd.UnitFolder, service.UnitBaseName + "*"));
    }

    // Its timer starts the run a few seconds ahead; a run that started then may have left the ring
    // to the window, so a window applying its alarms now (it is quitting) sets a fresh timer.
    [Fact]
    public void An_unchanged_alarm_whose_timer_has_already_started_gets_a_fresh_one()
    {
        var runner = RecordingCommandRunner.WithSystemd();
        var service = Service(runner);
        var soon = Notification(service.NextId(), TimeSpan.FromSeconds(2), 1);
        service.ScheduleAlarms([soon]);
        var restarts = runner.Actions.Count(a => a.Arguments.Contains("restart"));

        service.ScheduleAlarms([soon with { Id = service.NextId() }]);

        Assert.Equal(restarts + 1, runner.Actions.Count(a => a.Arguments.Contains("restart")));
        Assert.Contains("\nOnCalendar=2026-01-14 08:00:01 Asia/Tokyo\n", Unit(1, ".timer"));
    }

    // the caller worked out its delays, then a busy machine took most of a second before the
    // service read its clock: the instant the caller knew holds, not its delay from a later now
    [Fact]
    public void A_ring_whose_instant_the_caller_gives_is_set_for_that_second_however_late_the_service_reads_its_clock()
    {
        var service = Service(RecordingCommandRunner.WithSystemd());
        var due = Now + new TimeSpan(23, 30, 0);
        _time.Advance(TimeSpan.FromMilliseconds(700));

        service.ScheduleAlarms([Notification(service.NextId(), due - Now, 1) with { DueUtc = due }]);

        Assert.Equal(due, PendingNotificationStore.Read(_store, _log)!.DueUtc);
        Assert.Contains("\nOnCalendar=2026-01-15 07:29:57 Asia/Tokyo\n", Unit(1, ".timer"));
    }

    [Fact]
    public void With_at_each_alarm_is_a_job_of_its_own_and_switching_one_off_removes_only_that_job()
    {
        var runner = RecordingCommandRunner.WithAtd();
        int job = 40;
        runner.OnCall = c =>
        {
            if (c.FileName == "at")
                runner.Answers["at"] = new CommandResult(0, "", "warning: commands will be executed using /bin/sh\njob " + ++job + " at Thu Jan 15 07:30:00 2026\n");
        };
        var service = Service(runner);

        service.ScheduleAlarms([Notification(service.NextId(), new TimeSpan(23, 30, 0), 1), Notification(service.NextId(), new TimeSpan(1, 0, 0), 6)]);
        Assert.Equal([41, 42], PendingNotificationStore.ReadAll(_store, _log).Select(p => p.AtJob!.Value));
        Assert.EndsWith(" --notify 2 --alarm 6 --data-dir '" + _files.DataDir.Replace("'", "'\\''") + "'\n",
            runner.Actions.Last(a => a.FileName == "at").StandardInput);

        service.ScheduleAlarms([Notification(service.NextId(), new TimeSpan(23, 30, 0), 1)]);
        Assert.Equal(["atrm", "42"], runner.Actions.Single(a => a.FileName == "atrm").Vector);
        Assert.Equal(41, PendingNotificationStore.Read(_store, _log)!.AtJob);
    }

    private string UnitPath(int alarm, string suffix) => Path.Combine(_files.Systemd.UnitFolder, Service(new RecordingCommandRunner()).UnitNameOf(alarm) + suffix);
    private string Unit(int alarm, string suffix) => File.ReadAllText(UnitPath(alarm, suffix));

    private DesktopNotificationService Service(RecordingCommandRunner runner) =>
        new(_store, _log, _time, _files.Executable, _files.DataDir, runner, () => "unix:path=/run/user/1000/bus", _files.Systemd);

    private static LocalNotification Notification(int id, TimeSpan delay, int alarm) => new(
        id, delay, "起きて", "時間だよ！", "Notification with callback", true, "voice_3",
        true, [500], true, 1000, 1000, new Color(1, 0, 0, 1), "sync", new Color(0, 0.5f, 0, 1), "app_icon", true, "now",
        DailyAt: new TimeSpan(7, 30, 0), AlarmId: alarm);
}
