using CharaAlarm.Desktop.Audio;
using System.Diagnostics;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Desktop.Raylib;

/// The desktop main loop. It sleeps between frames (Raylib's own waits spin on the CPU for their
/// last part, and a window that only redraws on change should cost next to nothing): at rest until
/// the next frame is due or an event or a Wake arrives, else briefly between reads of the events.
/// It tells the rest keeper about every frame and does what that asks of the heap.
public static class DesktopLoop
{
    /// Runs until the engine quits, the window's close button is pressed or Ctrl+Q.
    /// F11 toggles full screen. The caller disposes the window and the audio afterwards.
    /// rest: the renderer's (RaylibRenderer.Rest), so pictures age out when the loop rests.
    /// firstFrameShown: run once, after the first frame that drew (what the first picture need not wait for).
    public static void Run(IFrameDriver driver, RaylibWindow window, RaylibAudio audio, FramePacer? pacer = null, RestKeeper? rest = null,
        Action? firstFrameShown = null)
    {
        pacer ??= new FramePacer();
        rest ??= new RestKeeper();
        var clock = Stopwatch.StartNew();
        while (true)
        {
            window.PumpEvents();
            if (window.TakeFullScreenToggle()) window.FullScreen = !window.FullScreen;
            if (window.ShouldClose || driver.QuitRequested) break;

            bool redraw = window.TakeInvalidation();
            if (redraw) driver.Invalidate();
            bool activity = window.TakeInputActivity();
            pacer.FrameRate = window.EffectiveFrameRate;

            if (pacer.IsDue(clock.Elapsed, redraw || activity))
            {
                Sleep(pacer.HoldBeforeStep(clock.Elapsed));
                var start = clock.Elapsed;
                rest.FrameStarting(Environment.TickCount64);
                var outcome = driver.Step();
                if (outcome.Drew && firstFrameShown != null) { firstFrameShown(); firstFrameShown = null; }
                rest.Do(rest.FrameEnded(Environment.TickCount64, outcome.Drew, GC.GetTotalAllocatedBytes()));
                audio.Update();
                pacer.StepRan(start, outcome, UntilNextSecond());
                if (driver.QuitRequested || window.ShouldClose) break;
            }
            else audio.Update();

            var (time, forEvents) = pacer.NextWait(clock.Elapsed, window.CanWaitForEvents);
            if (!forEvents) Sleep(time);
            else if (window.WaitForEvents(time) == WaitEnd.Event) pacer.EventArrived(clock.Elapsed);
        }
    }

    static TimeSpan UntilNextSecond()
    {
        long ticks = DateTime.UtcNow.Ticks % TimeSpan.TicksPerSecond;
        return TimeSpan.FromTicks(TimeSpan.TicksPerSecond - ticks);
    }

    static void Sleep(TimeSpan t)
    {
        // Rounded up: waking a little late is harmless, waking early costs another round.
        if (t > TimeSpan.Zero) Thread.Sleep((int)Math.Ceiling(t.TotalMilliseconds));
    }
}
