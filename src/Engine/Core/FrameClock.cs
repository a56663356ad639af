namespace CharaAlarm.Engine.Core;

/// Frame time for sequences and tweens (frozen within a frame) and the wall clock for the app.
/// Both come from one TimeProvider, so a fake provider drives everything in tests.
public sealed class FrameClock
{
    readonly TimeProvider provider;
    readonly long startTimestamp;

    public FrameClock(TimeProvider provider)
    {
        this.provider = provider;
        startTimestamp = provider.GetTimestamp();
    }

    public TimeProvider Provider => provider;
    /// Seconds since the engine started, as of the start of this frame.
    public double Time { get; private set; }
    public float DeltaTime { get; private set; }
    public long FrameCount { get; private set; }

    /// The current local wall-clock time, read anew at every call.
    public DateTime Now => provider.GetLocalNow().DateTime;

    internal void BeginFrame()
    {
        var t = provider.GetElapsedTime(startTimestamp).TotalSeconds;
        DeltaTime = FrameCount == 0 ? 0f : (float)(t - Time);
        Time = t;
        FrameCount++;
    }

    /// Seconds until the next whole wall-clock second.
    public double SecondsToNextSecond()
    {
        var now = provider.GetLocalNow();
        var frac = now.Ticks % TimeSpan.TicksPerSecond;
        return (TimeSpan.TicksPerSecond - frac) / (double)TimeSpan.TicksPerSecond;
    }
}
