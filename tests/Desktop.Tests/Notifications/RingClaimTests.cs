using CharaAlarm.Desktop.Notifications;

namespace CharaAlarm.Desktop.Tests.Notifications;

/// The runs of alarms due in one minute race for it: exactly one takes it.
public sealed class RingClaimTests : IDisposable
{
    private static readonly DateTimeOffset Due = new(2026, 5, 5, 5, 30, 0, TimeSpan.Zero);
    private readonly NotificationTestFiles _files = new();
    private readonly RecordingLog _log = new();

    public void Dispose() => _files.Dispose();

    [Fact]
    public async Task Of_runs_started_together_exactly_one_takes_the_minute_and_another_minute_is_free()
    {
        using var start = new Barrier(8);
        var taken = Enumerable.Range(0, 8).Select(i => Task.Factory.StartNew(() =>
        {
            start.SignalAndWait(TimeSpan.FromSeconds(60));
            // seconds within the minute do not matter: alarms fall on the minute, runs read it apart
            return RingClaim.TryTake(_files.DataDir, Due.AddSeconds(i), _log);
        }, TaskCreationOptions.LongRunning)).ToArray();
        var results = await Task.WhenAll(taken).WaitAsync(TimeSpan.FromSeconds(60));

        Assert.Single(results, r => r);
        // made warm ahead of the ring, the check takes no minute and forgets none
        RingClaim.Prepare(_files.DataDir, _log);
        Assert.False(RingClaim.TryTake(_files.DataDir, Due, _log));
        Assert.True(RingClaim.TryTake(_files.DataDir, Due.AddMinutes(5), _log));
        // an earlier minute caught up later (the machine was off) is still its own
        Assert.True(RingClaim.TryTake(_files.DataDir, Due.AddMinutes(-3), _log));
        Assert.False(RingClaim.TryTake(_files.DataDir, Due.AddMinutes(5), _log));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Where_the_minute_cannot_be_noted_the_alarm_rings_all_the_same()
    {
        Assert.True(RingClaim.TryTake(Path.Combine(_files.Root, "gone"), Due, _log));
        Assert.True(RingClaim.TryTake(Path.Combine(_files.Root, "gone"), Due, _log));
        Assert.Equal(2, _log.Lines.Count(l => l.StartsWith("Error : cannot note the alarm's minute", StringComparison.Ordinal)));
    }
}
