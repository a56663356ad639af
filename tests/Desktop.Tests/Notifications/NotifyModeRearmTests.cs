using System.Diagnostics;
using CharaAlarm.Desktop.Scheduling;
using CharaAlarm.Desktop.Tests.Scheduling;
using System.Text.Json;
using CharaAlarm.Desktop.Notifications;
using CharaAlarm.Engine.Platform;
using Microsoft.Extensions.Time.Testing;

namespace CharaAlarm.Desktop.Tests.Notifications;

/// The notify-only mode with the app closed: it sets the next day's alarm itself, and a start
/// long after the alarm time (the machine was off or asleep) says it was missed instead of ringing.
public sealed class NotifyModeRearmTests : IDisposable
{
    // 07:30 in Berlin on 5 May
    private static readonly DateTimeOffset Due = new(2026, 5, 5, 5, 30, 0, TimeSpan.Zero);

    private readonly NotificationTestFiles _files = new();
    private readonly FakeStore _store = new();
    private readonly RecordingLog _log = new();
    private readonly RecordingCommandRunner _runner = RecordingCommandRunner.WithSystemd();
    private readonly WatchedClock _time = new(Due);
    private readonly List<string> _playersOpened = [];

    public NotifyModeRearmTests()
    {
        // Fixes the zone, so that 05:30 UTC is 07:30 local time on any machine.
        _time.SetLocalTimeZone(TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin"));
        File.WriteAllText(Path.Combine(_files.Root, "voice_3.wav"), "");
    }

    public void Dispose() => _files.Dispose();

    [Theory]
    // seconds late, rings
    [InlineData(0, true)]
    [InlineData(30, true)]
    [InlineData(20 * 60, false)]
    public void It_rings_unless_started_long_after_its_time_and_either_way_sets_exactly_one_alarm_for_the_same_time_tomorrow(int secondsLate, bool rings)
    {
        PendingNotificationStore.Write(_store, Pending(7));
        _time.Advance(TimeSpan.FromSeconds(secondsLate));

        var code = Run(7);

        Assert.Equal(rings, _playersOpened.Count == 1);
        // no session bus in this test, and the player stand-in plays nothing
        Assert.Equal(rings ? NotifyMode.NotificationFailed | NotifyMode.SoundFailed : NotifyMode.NotificationFailed, code);
        Assert.Equal(rings, !_log.Lines.Any(l => l.Contains("shown as missed", StringComparison.Ordinal)));

        var next = PendingNotificationStore.Read(_store, _log)!;
        Assert.NotEqual(7, next.Id);
        Assert.Equal(Due.AddDays(1), next.DueUtc);
        Assert.Equal(("voice_3", "起きて", "時間だよ！", new TimeSpan(7, 30, 0), "07:30のアラーム、鳴らせなかったよ"),
            (next.SoundName, next.Title, next.Message, next.DailyAt!.Value, next.MissedMessage));
        var timer = File.ReadAllText(Path.Combine(_files.Systemd.UnitFolder, Scheduler().UnitBaseName + ".timer"));
        Assert.Contains("OnCalendar=2026-05-06 07:29:57 Europe/Berlin", timer);
        Assert.Contains("\"--notify\" \"" + next.Id + "\"", File.ReadAllText(Path.Combine(_files.Systemd.UnitFolder, Scheduler().UnitBaseName + ".service")));
        Assert.Single(_runner.Actions, a => a.Arguments.Contains("restart") && a.Arguments.Contains(Scheduler().UnitBaseName + ".timer"));
    }

    [Fact]
    public void An_entry_written_before_alarms_knew_their_time_of_day_rings_and_sets_nothing()
    {
        // Without a time of day there is nothing to work out the next alarm from, so the run must
        // only ring.
        PendingNotificationStore.Write(_store, Pending(7) with { DailyAt = null });

        Run(7);

        Assert.Single(_playersOpened);
        Assert.Null(PendingNotificationStore.Read(_store, _log));
        Assert.Empty(_runner.Actions);
    }

    // The timer starts the run a few seconds ahead: the clip is opened then, the ring waits for its second.
    [Fact]
    public async Task Started_ahead_of_its_second_it_gets_ready_and_rings_on_the_second()
    {
        PendingNotificationStore.Write(_store, Pending(7) with { DueUtc = Due + TimeSpan.FromSeconds(3) });

        var run = Task.Run(() => Run(7));
        // the clock moves only once the run waits for its second: moved before, the run would
        // count its three seconds from the moved clock and wait for nudges that never add up
        Assert.True(_time.TimerSet.Wait(TimeSpan.FromSeconds(60)), "the run did not wait for its second");
        Assert.Single(_playersOpened);   // the clip was opened ahead
        Assert.Equal(7, PendingNotificationStore.Read(_store, _log)?.Id);   // not rung yet
        _time.Advance(TimeSpan.FromSeconds(3));

        Assert.Equal(NotifyMode.NotificationFailed | NotifyMode.SoundFailed, await run.WaitAsync(TimeSpan.FromSeconds(60)));
        Assert.Equal(Due.AddDays(1), PendingNotificationStore.Read(_store, _log)!.DueUtc);
    }

    // An open window rings its alarm itself (and sets the next one): the run leaves everything be.
    [Theory]
    [InlineData(0)]
    [InlineData(20 * 60)]
    public void With_the_window_open_it_leaves_the_ring_to_it(int secondsLate)
    {
        PendingNotificationStore.Write(_store, Pending(7));
        _time.Advance(TimeSpan.FromSeconds(secondsLate));

        Assert.Equal(NotifyMode.Success, Run(7, windowRuns: () => true));

        Assert.Empty(_playersOpened);
        Assert.Equal(7, PendingNotificationStore.Read(_store, _log)?.Id);
        Assert.Empty(_runner.Actions);
        Assert.Equal(["The app's window is open on this data folder; it rings notification 7 itself"], _log.Lines);
    }

    // A window quitting as its alarm comes still holds the folder when the run starts: once it
    // has gone without taking the ring, the run rings it.
    [Fact]
    public void A_window_that_goes_away_without_taking_the_ring_leaves_it_to_the_run()
    {
        PendingNotificationStore.Write(_store, Pending(7));
        var asked = 0;

        Run(7, windowRuns: () => ++asked <= 2);

        Assert.Equal([Path.Combine(_files.Root, "voice_3.wav")], _playersOpened);
        Assert.DoesNotContain(_log.Lines, l => l.Contains("rings notification 7 itself", StringComparison.Ordinal));
        Assert.Equal(Due.AddDays(1), PendingNotificationStore.Read(_store, _log)!.DueUtc);
    }

    // Each alarm's run sets only its own next ring; the other alarm's entry and timer stay as they were.
    [Fact]
    public void The_run_of_one_alarm_sets_only_that_alarms_next_ring()
    {
        var service = Scheduler();
        service.ScheduleAlarms([Notification(service.NextId(), TimeSpan.Zero, 1), Notification(service.NextId(), TimeSpan.FromHours(1), 3)]);
        var first = PendingNotificationStore.Read(_store, _log)!;
        var firstTimer = File.ReadAllText(Path.Combine(_files.Systemd.UnitFolder, service.UnitNameOf(1) + ".timer"));
        var calls = _runner.Actions.Count;
        _time.Advance(TimeSpan.FromHours(1));

        Run(PendingNotificationStore.Read(_store, _log, 3)!.Id, alarm: 3);

        Assert.Single(_playersOpened);
        Assert.Equal(Due.AddHours(1).AddDays(1), PendingNotificationStore.Read(_store, _log, 3)!.DueUtc);
        Assert.Contains("OnCalendar=2026-05-06 08:29:57 Europe/Berlin", File.ReadAllText(Path.Combine(_files.Systemd.UnitFolder, service.UnitNameOf(3) + ".timer")));
        Assert.Equal(first, PendingNotificationStore.Read(_store, _log));
        Assert.Equal(firstTimer, File.ReadAllText(Path.Combine(_files.Systemd.UnitFolder, service.UnitNameOf(1) + ".timer")));
        Assert.DoesNotContain(_runner.Actions.Skip(calls), a => a.Arguments.Contains(service.UnitNameOf(1) + ".timer"));
    }

    // The program's own re-arm is handed the alarm that rang; an entry of the version with one timer, every alarm.
    [Theory]
    [InlineData(4, 4)]
    [InlineData(null, null)]
    public void The_list_re_arm_is_asked_for_the_alarm_that_rang(int? alarmId, int? asked)
    {
        PendingNotificationStore.Write(_store, Pending(7) with { AlarmId = alarmId });
        var rearms = new List<(int?, DateTimeOffset)>();

        Run(7, alarm: alarmId, rearm: (a, after) => rearms.Add((a, after)));

        Assert.Equal([(asked, Due)], rearms);
    }

    // Two alarms on one minute: two timers, two runs, one ring, with the voice of the first in the list.
    [Fact]
    public void Two_alarms_of_one_minute_ring_once_and_each_sets_its_own_next_ring()
    {
        File.WriteAllText(Path.Combine(_files.Root, "voice_1.wav"), "");
        var service = Scheduler();
        service.ScheduleAlarms([Notification(service.NextId(), TimeSpan.Zero, 1) with { SoundName = "voice_1" }, Notification(service.NextId(), TimeSpan.Zero, 2)]);
        var (first, second) = (PendingNotificationStore.Read(_store, _log)!.Id, PendingNotificationStore.Read(_store, _log, 2)!.Id);
        Func<DateTimeOffset, bool> claim = due => RingClaim.TryTake(_files.DataDir, due, _log);

        // the one that rang reports the missing bus and the silent stand-in player; the other rang nothing
        Assert.Equal(NotifyMode.NotificationFailed | NotifyMode.SoundFailed, Run(second, alarm: 2, claim: claim));
        Assert.Equal(NotifyMode.Success, Run(first, alarm: 1, claim: claim));

        Assert.All(_playersOpened, p => Assert.Equal(Path.Combine(_files.Root, "voice_1.wav"), p));
        Assert.Contains(_log.Lines, l => l.Contains("(alarm 1): another alarm of the same minute rang", StringComparison.Ordinal));
        Assert.Equal([Due.AddDays(1), Due.AddDays(1)], PendingNotificationStore.ReadAll(_store, _log).Select(p => p.DueUtc));
    }

    private int Run(int id, Func<bool>? windowRuns = null, int? alarm = null, Action<int?, DateTimeOffset>? rearm = null,
        Func<DateTimeOffset, bool>? claim = null) => NotifyMode.Run(
        ["--notify", id.ToString(), .. alarm is int a ? new[] { "--alarm", a.ToString() } : [], "--data-dir", _files.DataDir], _store, _log,
        name => Path.Combine(_files.Root, name + ".wav"), null,
        new NotifyModeOptions(FindSessionBus: () => null, RetryFor: TimeSpan.Zero, Time: _time, Scheduler: Scheduler,
            OpenPlayer: (path, _) => { lock (_playersOpened) _playersOpened.Add(path); return null; }, WindowRuns: windowRuns,
            RearmAlarms: rearm, ClaimRing: claim, WindowQuitGrace: TimeSpan.FromSeconds(1)));

    private static LocalNotification Notification(int id, TimeSpan delay, int alarm) => new(
        id, delay, "起きて", "時間だよ！", "Notification with callback", true, "voice_3",
        true, [500], true, 1000, 1000, new Color(1, 0, 0, 1), "sync", new Color(0, 0.5f, 0, 1), "app_icon", true, "now",
        DailyAt: new TimeSpan(7, 30, 0) + TimeSpan.FromHours(alarm == 3 ? 1 : 0), AlarmId: alarm);

    /// A fake clock that says when a timer is set on it (the run's wait for its second).
    private sealed class WatchedClock(DateTimeOffset start) : FakeTimeProvider(start)
    {
        public SemaphoreSlim TimerSet { get; } = new(0);

        public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
        {
            var timer = base.CreateTimer(callback, state, dueTime, period);
            TimerSet.Release();
            return timer;
        }
    }

    /// <summary>
    /// Each call builds a new service on the shared fields. The bus address is for the scheduler
    /// alone; the notification side in Run is given none.
    /// </summary>
    private DesktopNotificationService Scheduler() =>
        new(_store, _log, _time, _files.Executable, _files.DataDir, _runner, () => "unix:path=/run/user/1000/bus", _files.Systemd);

    private static PendingNotification Pending(int id) =>
        new(id, Due, "起きて", "時間だよ！", "voice_3", "app_icon", SchedulerKind.SystemdUnit,
            DailyAt: new TimeSpan(7, 30, 0), MissedMessage: "07:30のアラーム、鳴らせなかったよ");
}
