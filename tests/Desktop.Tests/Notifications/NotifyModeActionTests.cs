using CharaAlarm.Desktop.Audio;
using CharaAlarm.Desktop.Notifications;
using CharaAlarm.Desktop.Scheduling;
using CharaAlarm.Desktop.Tests.Scheduling;
using CharaAlarm.Desktop.Tests.Sharing;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using Microsoft.Extensions.Time.Testing;

namespace CharaAlarm.Desktop.Tests.Notifications;

/// The notify mode with the app closed, answered through its notification's buttons: a stand-in
/// notification server on a private bus presses them (ActionInvoked) as a user would.
public sealed class NotifyModeActionTests : IDisposable
{
    // 07:30 in Berlin on 5 May
    static readonly DateTimeOffset Due = new(2026, 5, 5, 5, 30, 0, TimeSpan.Zero);
    /// <summary>
    /// Limits each wait for the server or a run. It is also the ring length that Run uses when a
    /// test gives none, so an unanswered ring still ends by itself.
    /// </summary>
    static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);

    readonly NotificationTestFiles _files = new();
    readonly FakeStore _store = new();
    readonly RecordingLog _log = new();
    readonly RecordingCommandRunner _runner = RecordingCommandRunner.WithSystemd();
    /// <summary>
    /// One second past the due time, so that a snooze counted from now can be told from one counted
    /// from the alarm time.
    /// </summary>
    readonly FakeTimeProvider _time = new(Due.AddSeconds(1));
    readonly List<Func<TimeSpan, float>?> _gains = [];
    int _opened;

    public NotifyModeActionTests()
    {
        // Berlin is two hours ahead of UTC in May, so the 05:30 UTC alarm is the 07:30 of the
        // daily time and the timer files.
        _time.SetLocalTimeZone(TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin"));
        File.WriteAllText(Path.Combine(_files.Root, "voice_3.wav"), "");
    }

    public void Dispose() => _files.Dispose();

    [SkippableFact]
    public async Task Snooze_sets_the_same_alarm_after_the_snooze_length_on_a_timer_of_its_own_and_the_regular_ring_stays_set()
    {
        using var bus = PrivateBus.Start(out var reason);
        Skip.If(bus == null, "no private session bus: " + reason);
        using var server = await StandInNotificationServer.StartAsync(bus!.Address);
        _store.SetInt(RingSettings.SnoozeKey, 5);
        PendingNotificationStore.Write(_store, Pending(7));

        var run = Task.Run(() => Run(7, bus.Address));
        var shown = server.WaitFor(1, Wait) ?? throw new TimeoutException("no notification");
        // Actions come as a flat list of key and label pairs. The Japanese labels come from the
        // Texts function that Run passes in.
        Assert.Equal(["default", "Open", "snooze", "スヌーズ", "stop", "止める"], shown.Actions);
        server.Invoke(shown.Id, FreedesktopNotifier.SnoozeAction);
        Assert.Equal(NotifyMode.Success, await run.WaitAsync(Wait));

        var snooze = PendingNotificationStore.Read(_store, _log, LocalNotification.SnoozeAlarmId)!;
        // Now is 05:30:01 UTC, and the five minutes stored above make it 05:35:01, not 05:35:00.
        Assert.Equal(Due.AddSeconds(1) + TimeSpan.FromMinutes(5), snooze.DueUtc);
        Assert.Equal((1, new TimeSpan(7, 30, 0)), (snooze.Snoozes, snooze.DailyAt!.Value));
        // The timer is set three seconds ahead of the ring: 07:35:01 becomes 07:34:58 here, and
        // tomorrow's 07:30:00 becomes 07:29:57 below.
        Assert.Contains("OnCalendar=2026-05-05 07:34:58 Europe/Berlin", Timer(LocalNotification.SnoozeAlarmId));
        // Read without an alarm number, the store gives the regular alarm. It has moved on by a
        // day in an entry separate from the snooze.
        Assert.Equal(Due.AddDays(1), PendingNotificationStore.Read(_store, _log)!.DueUtc);
        Assert.Contains("OnCalendar=2026-05-06 07:29:57 Europe/Berlin", Timer());
        Assert.Contains(_log.Lines, l => l.StartsWith("Snoozed (1 of 3); rings again at 07:35:01", StringComparison.Ordinal));
        Assert.Equal(0, _opened);
        // kept for a window opened during the snooze
        Assert.Equal(new SnoozeRecord(snooze.DueUtc, 1, DateTime.MinValue + new TimeSpan(7, 30, 0)), SnoozeRecord.Read(_store));

        // the snoozed ring, stopped: tomorrow's regular ring is set as if no snooze had been
        _time.Advance(TimeSpan.FromMinutes(5));
        // The clock now stands exactly at the snooze's due time. The run gets the stored id
        // together with the snooze's alarm number, so it works on that entry and not on the
        // regular one.
        run = Task.Run(() => Run(snooze.Id, bus.Address, alarm: LocalNotification.SnoozeAlarmId));
        // The server counts its notifications across runs, so the second ring is number 2.
        shown = server.WaitFor(2, Wait) ?? throw new TimeoutException("no second notification");
        server.Invoke(shown.Id, FreedesktopNotifier.StopAction);
        Assert.Equal(NotifyMode.Success, await run.WaitAsync(Wait));
        var regular = PendingNotificationStore.Read(_store, _log)!;
        Assert.Equal((Due.AddDays(1), 0), (regular.DueUtc, regular.Snoozes));
        // Stopping must clear both traces of the snooze, the pending entry and the record kept for
        // a window.
        Assert.Null(PendingNotificationStore.Read(_store, _log, LocalNotification.SnoozeAlarmId));
        Assert.Null(SnoozeRecord.Read(_store));
        Assert.Contains("OnCalendar=2026-05-06 07:29:57 Europe/Berlin", Timer());
    }

    [SkippableTheory]
    // snoozes taken before this ring, whether a snooze button is offered
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public async Task After_three_snoozes_the_notification_offers_only_stop(int snoozes, bool offered)
    {
        using var bus = PrivateBus.Start(out var reason);
        Skip.If(bus == null, "no private session bus: " + reason);
        using var server = await StandInNotificationServer.StartAsync(bus!.Address);
        // A stored count stands in for snoozes already taken: after two a third is still offered,
        // after three none is.
        PendingNotificationStore.Write(_store, Pending(7) with { Snoozes = snoozes });

        var run = Task.Run(() => Run(7, bus.Address));
        var shown = server.WaitFor(1, Wait) ?? throw new TimeoutException("no notification");
        Assert.Equal(offered, shown.Actions.Contains(FreedesktopNotifier.SnoozeAction));
        Assert.Contains(FreedesktopNotifier.StopAction, shown.Actions);
        // "default" is the action a server sends for a click on the notification itself. It leads
        // to OpenApp, which only counts here.
        server.Invoke(shown.Id, "default");
        await run.WaitAsync(Wait);
        Assert.Equal(1, _opened);
        // a click opens the app; the next regular ring is set
        Assert.Equal(Due.AddDays(1), PendingNotificationStore.Read(_store, _log)!.DueUtc);
    }

    [SkippableFact]
    public async Task A_ring_nobody_answers_becomes_the_missed_words_in_the_same_notification_which_stays()
    {
        using var bus = PrivateBus.Start(out var reason);
        Skip.If(bus == null, "no private session bus: " + reason);
        using var server = await StandInNotificationServer.StartAsync(bus!.Address);
        _store.SetInt(RingSettings.RisingKey, 1);
        PendingNotificationStore.Write(_store, Pending(7));

        // The ring length is real time, because SilentPlayer waits on the system clock and not on
        // the fake one. After 0.3 s it runs out unanswered.
        var code = await Task.Run(() => Run(7, bus.Address, ringFor: TimeSpan.FromSeconds(0.3))).WaitAsync(Wait);

        Assert.Equal(NotifyMode.Success, code);
        var ring = server.Notifications[0];
        var missed = server.WaitFor(2, Wait) ?? throw new TimeoutException("no missed-alarm notification");
        // ReplacesId carries the id of the ring, which tells the server to change that
        // notification instead of adding another.
        Assert.Equal((ring.Id, "07:30のアラーム、鳴らせなかったよ"), (missed.ReplacesId, missed.Body));
        // With the ring over there is nothing left to snooze or stop, so both buttons must be
        // gone.
        Assert.Equal(["default", "Open"], missed.Actions);
        Assert.Contains("suppress-sound", missed.HintKeys);
        // the rising setting reaches the player: quiet at first, full after 30 s
        var gain = Assert.Single(_gains)!;
        Assert.Equal(RisingGain.StartGain, gain(TimeSpan.Zero));
        Assert.Equal(1f, gain(TimeSpan.FromSeconds(30)));
    }

    [Theory]
    // stored ring length (0 = until stopped), a notification on screen to answer, seconds it rings
    [InlineData(0, true, 1800)]
    [InlineData(0, false, 60)]
    [InlineData(1, true, 60)]
    [InlineData(15, false, 900)]
    public void The_ring_lasts_the_ring_length_and_until_stopped_means_until_answered(int minutes, bool answerable, int seconds)
    {
        var rules = RingSettings.Default with { RingMinutes = minutes };
        // With 0 stored, the ring lasts 30 minutes if somebody can answer it and one minute if
        // not. The rows with 1 and 15 give minutes times 60, so 15 becomes 900.
        Assert.Equal(TimeSpan.FromSeconds(seconds), NotifyMode.RingFor(rules, answerable));
    }

    /// <summary>
    /// UnitNameOf gives each alarm its own file name, so the regular timer and the snooze timer can
    /// be checked apart. A timer that was not written makes the read throw.
    /// </summary>
    string Timer(int alarm = 1) => File.ReadAllText(Path.Combine(_files.Systemd.UnitFolder, Scheduler().UnitNameOf(alarm) + ".timer"));

    /// <summary>
    /// Returns NotifyMode's exit code once the ring is answered or has lasted its time. The player
    /// and the app window are replaced, so a run makes no sound and opens nothing, and the tests
    /// see both through _gains and _opened.
    /// </summary>
    int Run(int id, string bus, TimeSpan? ringFor = null, int alarm = 1) => NotifyMode.Run(
        ["--notify", id.ToString(), "--alarm", alarm.ToString(), "--data-dir", _files.DataDir], _store, _log,
        name => Path.Combine(_files.Root, name + ".wav"), null,
        new NotifyModeOptions(FindSessionBus: () => bus, Time: _time, Scheduler: Scheduler, RingFor: ringFor ?? Wait,
            OpenPlayer: (_, _) => new SilentPlayer(_gains), OpenApp: () => _opened++,
            Texts: key => key switch { "alarm.snooze" => "スヌーズ", "alarm.stop" => "止める", _ => key }));

    /// <summary>
    /// Builds a new service on each call, so what carries over between runs is the store and the
    /// unit files, not anything a service keeps in memory.
    /// </summary>
    DesktopNotificationService Scheduler() =>
        new(_store, _log, _time, _files.Executable, _files.DataDir, _runner, () => "unix:path=/run/user/1000/bus", _files.Systemd);

    static PendingNotification Pending(int id) =>
        new(id, Due, "起きて", "時間だよ！", "voice_3", "app_icon", SchedulerKind.SystemdUnit,
            DailyAt: new TimeSpan(7, 30, 0), MissedMessage: "07:30のアラーム、鳴らせなかったよ");

    /// Plays nothing; keeps the gain it was given and waits as a ring would.
    sealed class SilentPlayer(List<Func<TimeSpan, float>?> gains) : IAlarmPlayer
    {
        public void PlayLooped(TimeSpan maxDuration, Task stop, Func<TimeSpan, float>? gain = null)
        {
            // The player is called on the run's thread while the list belongs to the test, hence
            // the lock.
            lock (gains) gains.Add(gain);
            // Returns when stop completes or when the time is up, whichever comes first.
            stop.Wait(maxDuration);
        }

        public void Dispose() { }
    }
}
