using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Desktop.Raylib;

/// Decides when the loop runs the next engine frame and how long it may sleep in between.
/// An engine frame runs when input arrived, when the engine said something falls due, just after
/// every wall-clock second, and at most at the frame rate while something moves. Between frames
/// the loop only looks at the window's events, every PollInterval, or, once the window has been
/// left alone and the loop can wait for events (NextWait), sleeps until the next frame is due.
public sealed class FramePacer
{
    // Reading events costs ~30 µs a round (mostly the wake-up itself): 0.65 % of a core at 8 ms,
    // 0.4 % at 16 ms, which still answers a click within a 60 Hz frame.
    public static readonly TimeSpan DefaultPollInterval = TimeSpan.FromMilliseconds(16);
    static readonly TimeSpan AfterSecond = TimeSpan.FromMilliseconds(1);
    // Once nobody has touched the window for a while, events are read half as often: a clock that
    // just sits on the desktop then costs well under 1 % of a core, and the first click after a
    // pause still gets an answer within two 60 Hz frames.
    public static readonly TimeSpan QuietAfter = TimeSpan.FromSeconds(3);
    public static readonly TimeSpan QuietPollInterval = TimeSpan.FromMilliseconds(33);
    // After an event woke a sleeping loop: the window's own connection gets its copy of the event
    // at about the same moment but may be read a little later, so events are read at PollInterval
    // for this long before the loop sleeps again.
    public static readonly TimeSpan SettleAfterEvent = TimeSpan.FromMilliseconds(100);
    TimeSpan lastActivity;
    TimeSpan settleUntil = TimeSpan.MinValue;

    TimeSpan due = TimeSpan.MinValue;
    TimeSpan earliest = TimeSpan.MinValue;
    int frameRate = 60;

    public FramePacer(TimeSpan? pollInterval = null)
    {
        PollInterval = pollInterval ?? DefaultPollInterval;
        if (PollInterval <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(pollInterval));
    }

    public TimeSpan PollInterval { get; }

    /// Frames per second while something moves; 0 or less keeps 60.
    public int FrameRate
    {
        get => frameRate;
        set => frameRate = value > 0 ? value : 60;
    }

    public TimeSpan FrameInterval => TimeSpan.FromSeconds(1.0 / frameRate);

    /// Whether an engine frame should run now. Input always gets one, since the next event read
    /// would replace what the engine has not seen yet.
    public bool IsDue(TimeSpan now, bool activity)
    {
        if (activity) lastActivity = now;
        return activity || now >= due;
    }

    /// How long to hold a due frame back so drawn frames keep to the frame rate.
    public TimeSpan HoldBeforeStep(TimeSpan now) => earliest > now ? earliest - now : TimeSpan.Zero;

    /// Records a frame that began at start. untilNextSecond: wall-clock time to the next whole second then.
    public void StepRan(TimeSpan start, FrameOutcome outcome, TimeSpan untilNextSecond)
    {
        bool moving = outcome.Idle <= TimeSpan.Zero;
        earliest = outcome.Drew || moving ? start + FrameInterval : start;
        var next = moving ? start + FrameInterval : start + outcome.Idle;
        var second = start + untilNextSecond + AfterSecond;
        due = next < second ? next : second;
    }

    /// How long the loop may sleep before it looks at events again (when it cannot wait for them).
    public TimeSpan SleepTime(TimeSpan now) => NextWait(now, canWaitForEvents: false).Time;

    /// The loop's next wait: for events (ForEvents: until one arrives or Time has passed) once the
    /// window has been quiet and the loop can do that, else a sleep of Time before events are read.
    public (TimeSpan Time, bool ForEvents) NextWait(TimeSpan now, bool canWaitForEvents)
    {
        var wake = due > earliest ? due : earliest;
        var t = wake - now;
        if (t <= TimeSpan.Zero) return (TimeSpan.Zero, false);
        bool quiet = now - lastActivity > QuietAfter;
        if (quiet && canWaitForEvents && now >= settleUntil) return (t, true);
        var poll = quiet && now >= settleUntil && QuietPollInterval > PollInterval ? QuietPollInterval : PollInterval;
        return (t < poll ? t : poll, false);
    }

    /// An event woke the loop from a wait for events.
    public void EventArrived(TimeSpan now) => settleUntil = now + SettleAfterEvent;
}
