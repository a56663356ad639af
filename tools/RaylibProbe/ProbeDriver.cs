using CharaAlarm.Engine.Platform;

namespace CharaAlarm.RaylibProbe;

/// A stand-in for the engine: each frame calls the probe's step with whether a redraw was asked for.
sealed class ProbeDriver(Func<bool, FrameOutcome> step) : IFrameDriver
{
    bool invalidated = true;

    public bool QuitRequested { get; set; }
    public long Frames { get; private set; }

    public void Invalidate() => invalidated = true;

    public FrameOutcome Step()
    {
        bool redraw = invalidated;
        invalidated = false;
        Frames++;
        return step(redraw);
    }
}
