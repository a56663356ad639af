/*
 * Checks how NotifyMode.Run ends when there is nothing to ring, the arguments are malformed, or
 * neither bus nor clip can be found. Tests seed the fake store through Pending, call the Run
 * helper, then compare exit code, store, log or lookup counts. xUnit builds a new instance for
 * each case, so store, log and counters start fresh.
 */
using CharaAlarm.Desktop.Notifications;
using CharaAlarm.Desktop.Scheduling;

namespace CharaAlarm.Desktop.Tests.Notifications;

public sealed class NotifyModeTests
{
    private readonly FakeStore _store = new();
    private readonly RecordingLog _log = new();
    private int _busLookups;
    private int _clipLookups;

    public static TheoryData<string, int?> NotPending => new()
    {
        { "cancelled", null },
        { "replaced by a later alarm", 8 },
    };

    [Theory]
    [MemberData(nameof(NotPending))]
    public void A_notification_no_longer_pending_does_nothing(string _, int? pendingId)
    {
        if (pendingId is int id)
            PendingNotificationStore.Write(_store, Pending(id));
        // With id 8 this snapshot holds that alarm's entry, so the later comparison proves a run
        // for 7 leaves it alone.
        var before = _store.GetString(PendingNotificationStore.PendingKey, "");

        var code = Run("--notify", "7", "--data-dir", "/tmp/x");

        Assert.Equal(NotifyMode.Success, code);
        Assert.Equal(before, _store.GetString(PendingNotificationStore.PendingKey, ""));
        Assert.Equal(0, _busLookups);
        Assert.Equal(0, _clipLookups);
    }

    [Theory]
    [InlineData]
    [InlineData("--notify")]
    [InlineData("--notify", "-3")]
    [InlineData("--notify", "7; rm -rf ~")]
    [InlineData("--notify", "7", "--alarm")]
    [InlineData("--notify", "7", "--alarm", "-1")]
    [InlineData("--notify", "7", "--alarm", "2; rm -rf ~")]
    public void A_bad_command_line_is_a_usage_error_that_touches_nothing(params string[] args)
    {
        // The stored id matches the 7 in several argument lists, so a parser that ignored the bad
        // tail would find this entry and use it up.
        PendingNotificationStore.Write(_store, Pending(7));

        Assert.Equal(NotifyMode.UsageError, Run(args));
        Assert.NotEqual("", _store.GetString(PendingNotificationStore.PendingKey, ""));
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void Without_bus_and_clip_it_consumes_the_entry_reports_both_failures_and_keeps_the_words_for_the_window()
    {
        PendingNotificationStore.Write(_store, Pending(7));

        var code = Run("--notify", "7");

        Assert.Equal(NotifyMode.NotificationFailed | NotifyMode.SoundFailed, code);
        Assert.Equal("", _store.GetString(PendingNotificationStore.PendingKey, "missing"));
        // The order counts too: the clip failure is logged before the bus failure.
        Assert.Equal(["Error : no alarm sound named \"voice_3\"", "Error : no D-Bus session bus; the notification is not shown",
            "The alarm reached no one; its words are kept for the app's next start"], _log.Lines);
        Assert.Equal(new MissedAlarm("起きて", "時間だよ！"), PendingNotificationStore.TakeMissed(_store, _log));
        Assert.Null(PendingNotificationStore.TakeMissed(_store, _log));   // shown once
    }

    /// <summary>
    /// Both lookups count their calls and find nothing, so a zero count shows the run stopped
    /// before trying to ring.
    /// </summary>
    private int Run(params string[] args) => NotifyMode.Run(
        args, _store, _log,
        _ => { _clipLookups++; return null; },
        null,
        new NotifyModeOptions(FindSessionBus: () => { _busLookups++; return null; }, RetryFor: TimeSpan.Zero));

    /// <summary>
    /// Due now, so the run is not late; without DailyAt, no next ring replaces the used entry.
    /// </summary>
    private static PendingNotification Pending(int id) =>
        new(id, DateTimeOffset.UtcNow, "起きて", "時間だよ！", "voice_3", "app_icon", SchedulerKind.SystemdUser);
}
