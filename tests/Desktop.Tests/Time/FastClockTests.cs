/*
 * Checks a clock that multiplies the pace of an inner one, using a fake inner clock so that
 * nothing waits, and the environment variable that turns it on.
 */
using CharaAlarm.Desktop.Time;
using Microsoft.Extensions.Time.Testing;

namespace CharaAlarm.Desktop.Tests.Time;

public class FastClockTests
{
    [Fact]
    public void Wall_and_frame_time_run_speed_times_as_fast_from_its_start_in_the_inner_clocks_zone()
    {
        var start = new DateTimeOffset(2027, 1, 2, 6, 59, 0, TimeSpan.Zero);
        var inner = new FakeTimeProvider(start);
        inner.SetLocalTimeZone(TimeZoneInfo.FindSystemTimeZoneById("Asia/Tokyo"));
        var fast = new FastClock(inner, 60);
        long stamp = fast.GetTimestamp();
        // 1.5 s at speed 60 is 90 s, expected from both clocks.
        inner.Advance(TimeSpan.FromSeconds(1.5));
        // the wall clock and the frame clock keep pace, so the app sees no jump of the clock
        Assert.Equal(start.AddSeconds(90), fast.GetUtcNow());
        Assert.Equal(TimeSpan.FromSeconds(90), fast.GetElapsedTime(stamp));
        Assert.Equal("Asia/Tokyo", fast.LocalTimeZone.Id);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("1", false)]
    [InlineData("0.5", false)]
    [InlineData("fast", false)]
    [InlineData("30", true)]
    [InlineData("60.5", true)]
    public void The_environment_asks_for_it_only_with_a_speed_above_one(string? value, bool fast)
    {
        var clock = TimeProvider.System;
        // The lookup answers for this one name, so reading another variable would fail the rows
        // that expect true.
        var chosen = FastClock.FromEnvironment(clock, name => name == "CHARA_ALARM_CLOCK_SPEED" ? value : null);
        Assert.Equal(fast, chosen is FastClock);
        // Without a usable speed the same provider comes back, not a wrapper around it.
        if (!fast) Assert.Same(clock, chosen);
    }
}
