using CharaAlarm.Desktop.Raylib;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Desktop.Tests.Raylib;

public class FramePacerTests
{
    static TimeSpan Ms(double ms) => TimeSpan.FromMilliseconds(ms);
    static readonly TimeSpan FarSecond = TimeSpan.FromSeconds(0.9);

    static FramePacer AfterFrame(bool drew, double idleMs, double untilSecondMs = 900)
    {
        var p = new FramePacer(Ms(16)) { FrameRate = 60 };
        p.StepRan(Ms(1000), new FrameOutcome(drew, Ms(idleMs)), Ms(untilSecondMs));
        return p;
    }

    [Fact]
    public void The_first_frame_runs_at_once()
    {
        var p = new FramePacer();
        Assert.True(p.IsDue(TimeSpan.Zero, activity: false));
        Assert.Equal(TimeSpan.Zero, p.HoldBeforeStep(TimeSpan.Zero));
    }

    // now is counted from the frame's start at 1000 ms; the next frame is due at due, the loop
    // sleeps sleep before it looks at events again
    [Theory]
    [InlineData(true, 0, 1004, false, 12.67)]      // animating: next frame one 60 Hz interval after this one began
    [InlineData(false, 0, 1004, false, 12.67)]     // animating but nothing drawn: still paced, never a spin
    [InlineData(false, 500, 1004, false, 16)]      // idle: events every 16 ms, no engine frame
    [InlineData(false, 500, 1500, true, 0)]        // the engine's wait is over
    [InlineData(false, 5, 1002, false, 3)]         // a short wait is slept exactly
    [InlineData(true, 500, 1004, false, 16)]       // drew, then idle
    public void Frames_fall_due_as_the_engine_said_and_sleeps_are_bounded_by_the_event_interval(
        bool drew, double idleMs, double nowMs, bool due, double sleepMs)
    {
        var p = AfterFrame(drew, idleMs);
        Assert.Equal(due, p.IsDue(Ms(nowMs), activity: false));
        Assert.Equal(sleepMs, p.SleepTime(Ms(nowMs)).TotalMilliseconds, 2);
    }

    [Fact]
    public void A_frame_runs_just_after_the_wall_clock_second_even_when_the_engine_would_wait_longer()
    {
        var p = AfterFrame(drew: false, idleMs: 5000, untilSecondMs: 30);
        Assert.False(p.IsDue(Ms(1030), activity: false));
        Assert.True(p.IsDue(Ms(1031), activity: false));
    }

    [Fact]
    public void Input_gets_a_frame_at_once_but_drawn_frames_keep_to_the_frame_rate()
    {
        var idle = AfterFrame(drew: false, idleMs: 500);
        Assert.True(idle.IsDue(Ms(1001), activity: true));
        Assert.Equal(TimeSpan.Zero, idle.HoldBeforeStep(Ms(1001)));

        var drawn = AfterFrame(drew: true, idleMs: 500);
        Assert.True(drawn.IsDue(Ms(1001), activity: true));
        Assert.Equal(1000 / 60.0 - 1, drawn.HoldBeforeStep(Ms(1001)).TotalMilliseconds, 2);
    }

    [Theory]
    [InlineData(0, 60)]
    [InlineData(-1, 60)]
    [InlineData(30, 30)]
    public void A_frame_rate_of_zero_or_less_means_the_default(int asked, int used)
    {
        var p = new FramePacer { FrameRate = asked };
        Assert.Equal(used, p.FrameRate);
    }

    [Fact]
    public void Events_are_read_less_often_once_nobody_has_touched_the_window_for_a_while()
    {
        var p = new FramePacer(Ms(16)) { FrameRate = 60 };
        Assert.True(p.IsDue(Ms(0), activity: true));
        p.StepRan(Ms(0), new FrameOutcome(false, TimeSpan.FromSeconds(60)), TimeSpan.FromSeconds(60));
        Assert.Equal(16, p.SleepTime(Ms(2000)).TotalMilliseconds, 2);
        Assert.Equal(FramePacer.QuietPollInterval, p.SleepTime(Ms(3500)));
        p.IsDue(Ms(3600), activity: true);
        Assert.Equal(16, p.SleepTime(Ms(3601)).TotalMilliseconds, 2);
    }

    // Now is 4000 ms; the last frame ran at 3990 with the engine idle for a minute and the next
    // second 900 ms away, so the next frame is due at 4891. lastInputMs: when input last came
    // (null: never since the start); eventMs: when an event last ended a wait. want: "events" for a
    // wait for events until the frame is due, else the milliseconds to sleep before reading events.
    [Theory]
    [InlineData(null, null, true, "events")]    // nobody touched the window since the start
    [InlineData(2000, null, true, "16")]        // input 2 s ago: events read every 16 ms
    [InlineData(500, null, true, "events")]     // quiet for 3.5 s
    [InlineData(500, null, false, "33")]        // quiet, but events cannot be waited for: read every 33 ms
    [InlineData(500, 3950, true, "16")]         // an event just ended a wait: short reads for a moment
    [InlineData(500, 3850, true, "events")]     // that moment is over
    public void A_quiet_loop_waits_for_events_until_the_next_frame_and_reads_often_after_input(
        int? lastInputMs, int? eventMs, bool canWait, string want)
    {
        var p = new FramePacer(Ms(16)) { FrameRate = 60 };
        if (lastInputMs is { } input) p.IsDue(Ms(input), activity: true);
        p.StepRan(Ms(3990), new FrameOutcome(false, TimeSpan.FromSeconds(60)), Ms(900));
        if (eventMs is { } e) p.EventArrived(Ms(e));
        var (time, forEvents) = p.NextWait(Ms(4000), canWait);
        Assert.Equal(want == "events", forEvents);
        Assert.Equal(want == "events" ? 891 : double.Parse(want), time.TotalMilliseconds, 2);
    }

    [Fact]
    public void A_due_frame_is_never_waited_for()
    {
        var p = AfterFrame(drew: false, idleMs: 500);
        Assert.Equal((TimeSpan.Zero, false), p.NextWait(Ms(1500), canWaitForEvents: true));
    }
}
