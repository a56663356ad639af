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
    private readonly FakeTimeProvider _time = new(Due);
    private readonly List<string> _playersOpened = [];

    public NotifyModeRearmTests()
    {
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
        Assert.True(SpinWait.SpinUntil(() => _playersOpened.Count == 1, TimeSpan.FromSeconds(30)), "the clip was not opened ahead");
        Assert.Equal(7, PendingNotificationStore.Read(_store, _log)?.Id);   // not rung yet
        _time.Advance(TimeSpan.FromSeconds(3));
        // the run may set its wait just after that advance (a loaded machine): nudge the clock on
        // until it rings, a few milliseconds at a time, far inside the late-ring margin
        var limit = Stopwatch.StartNew();
        while (!run.IsCompleted && limit.Elapsed < TimeSpan.FromSeconds(30))
        {
            await Task.WhenAny(run, Task.Delay(50));
            if (!run.IsCompleted) _time.Advance(TimeSpan.FromMilliseconds(10));
        }

        Assert.Equal(NotifyMode.NotificationFailed | NotifyMode.SoundFailed, await run.WaitAsync(TimeSpan.FromSeconds(30)));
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

    private int Run(int id, Func<bool>? windowRuns = null) => NotifyMode.Run(
        ["--notify", id.ToString(), "--data-dir", _files.DataDir], _store, _log,
        name => Path.Combine(_files.Root, name + ".wav"), null,
        new NotifyModeOptions(FindSessionBus: () => null, RetryFor: TimeSpan.Zero, Time: _time, Scheduler: Scheduler,
            OpenPlayer: (path, _) => { lock (_playersOpened) _playersOpened.Add(path); return null; }, WindowRuns: windowRuns));

    private DesktopNotificationService Scheduler() =>
        new(_store, _log, _time, _files.Executable, _files.DataDir, _runner, () => "unix:path=/run/user/1000/bus", _files.Systemd);

    private static PendingNotification Pending(int id) =>
        new(id, Due, "起きて", "時間だよ！", "voice_3", "app_icon", SchedulerKind.SystemdUnit,
            DailyAt: new TimeSpan(7, 30, 0), MissedMessage: "07:30のアラーム、鳴らせなかったよ");
}
