using CharaAlarm.Desktop.Raylib;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.AlarmClock;

/// Wraps the engine's frame driver for the smoke-test options: a screenshot after a while, or a plain quit.
sealed class TimedExit : IFrameDriver
{
    readonly IFrameDriver inner;
    readonly RaylibWindow window;
    readonly Options options;
    readonly DateTime started = DateTime.UtcNow;
    bool requested, quit;

    public TimedExit(IFrameDriver inner, RaylibWindow window, Options options, ILog log)
    {
        this.inner = inner;
        this.window = window;
        this.options = options;
        window.ScreenshotSaved += (path, ok) =>
        {
            // the app's own screenshots (the A key) are not the one this run waits for
            if (options.Screenshot is not { } own || path != Path.GetFullPath(own.Path)) return;
            log.Write(ok ? "screenshot saved: " + path : "Error : screenshot failed: " + path);
            quit = true;
        };
    }

    public bool QuitRequested => quit || inner.QuitRequested;
    public void Invalidate() => inner.Invalidate();

    public FrameOutcome Step()
    {
        var outcome = inner.Step();
        var elapsed = (DateTime.UtcNow - started).TotalSeconds;
        if (options.Screenshot is { } shot && !requested && elapsed >= shot.After)
        {
            requested = true;
            window.SaveScreenshot(shot.Path);   // written after the next drawn frame, which the loop forces
        }
        if (options.QuitAfter is { } q && elapsed >= q) quit = true;
        return outcome with { Idle = TimeSpan.FromMilliseconds(Math.Min(outcome.Idle.TotalMilliseconds, 50)) };
    }
}
