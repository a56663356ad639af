using CharaAlarm.Desktop.Audio;
using System.Diagnostics;
using System.Globalization;
using CharaAlarm.Desktop.Raylib;
using CharaAlarm.Engine.Platform;
using CharaAlarm.RaylibProbe;

// Opens the real window and exercises the desktop backend; prints key=value lines for the smoke tests.
//   --selftest OUT.png        draw the test picture, save it, toggle full screen and back, quit
//   --idle SECONDS [--tick]   draw once (or once a second with --tick), report the CPU used while idle
//   --input SECONDS [--draw]  report input as the engine would see it, drawing never (or every frame)
//   --clicks SECONDS [--draw] the engine with one button, reporting each click (--draw: something moves)
//   --seam OUT --figure PNG --overlay PNG  compose a character twice (see SeamCheck), OUT-file.png and OUT-white.png
//   --present SECONDS         a scene that changes in small places, then rests (see PresentCheck)
//   --fade SECONDS            the same, then a white fade over it that stops half way
//   --audio CLIP.wav          play the clip as one-shots and as a loop (no window needed)
//   --poll-ms MS              how often the loop reads events between frames
//   --icon PNG                window icon
//   --window-size WxH         window size (default 600x800, so the canvas gets letterbox bars)

var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
var opts = Options.Parse(args);
if (opts.Mode == null)
{
    Console.Error.WriteLine("usage: RaylibProbe --selftest OUT.png | --idle SECONDS [--tick] | --input SECONDS [--draw] | --audio CLIP.wav [--window-size WxH]");
    return 2;
}
if (opts.Mode == "audio") return AudioCheck.Run(opts.Argument!, Say);

using var window = new RaylibWindow(opts.Width, opts.Height, "CharaAlarm", opts.Icon);
var renderer = new RaylibRenderer(window);
var input = new RaylibInput(window, renderer);
using var audio = new RaylibAudio(silent: true);
var state = new InputState();
var picture = new TestPicture(renderer);
Say("framebuffer", $"{window.FramebufferSize.Width}x{window.FramebufferSize.Height}");
var l = renderer.Layout;
Say("layout", $"{l.X},{l.Top},{l.Width},{l.Height}");
Say("pixel_scale", renderer.PixelScale.ToString("0.####", CultureInfo.InvariantCulture));

bool firstFrameSaid = false;
void Drew()
{
    if (firstFrameSaid) return;
    firstFrameSaid = true;
    var shown = renderer.FirstFrameShownUtc ?? DateTime.UtcNow;
    Say("first_frame_ms", (shown - started).TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture));
}

switch (opts.Mode)
{
    case "selftest": return SelfTest();
    case "idle": return Idle();
    case "input": return InputEcho();
    case "seam": return SeamCheck.Run(window, renderer, audio, opts.Figure!, opts.Overlay!, Path.GetFullPath(opts.Argument!));
    case "present" or "fade": return PresentCheck.Run(window, renderer, audio, double.Parse(opts.Argument!, CultureInfo.InvariantCulture), Say, fade: opts.Mode == "fade");
    case "clicks": return ClickCount.Run(window, renderer, input, audio, double.Parse(opts.Argument!, CultureInfo.InvariantCulture), opts.Draw);
}
return 2;

int SelfTest()
{
    var path = Path.GetFullPath(opts.Argument!);
    var fullPath = Path.Combine(Path.GetDirectoryName(path)!, Path.GetFileNameWithoutExtension(path) + "-fullscreen.png");
    var windowed = window.FramebufferSize;
    int phase = 0;
    var phaseClock = Stopwatch.StartNew();
    window.ScreenshotSaved += (p, ok) => { Say("screenshot", (ok ? "ok " : "failed ") + p); phase = phase < 0 ? 1 : phase + 1; phaseClock.Restart(); };
    var driver = new ProbeDriver(redraw =>
    {
        input.Poll(state);
        if (redraw)
        {
            picture.Draw();
            Drew();
            var r = renderer.LastRepaint;
            Say("repaint", $"{r.X0},{r.Y0},{r.X1},{r.Y1}");
        }
        switch (phase)
        {
            case 0 when !window.ScreenshotPending:
                window.SaveScreenshot(path);   // of the next frame, so the first one is timed alone
                phase = -1;
                break;
            case 1:
                window.FullScreen = true;
                phase = 2; phaseClock.Restart();
                break;
            case 2 when window.FramebufferSize != windowed || phaseClock.Elapsed > TimeSpan.FromSeconds(2):
                Say("fullscreen", window.FullScreen.ToString());
                Say("fullscreen_size", $"{window.FramebufferSize.Width}x{window.FramebufferSize.Height}");
                window.SaveScreenshot(fullPath);
                phase = 3;
                break;
            case 4:
                window.FullScreen = false;
                phase = 5; phaseClock.Restart();
                break;
            case 5 when window.FramebufferSize == windowed || phaseClock.Elapsed > TimeSpan.FromSeconds(2):
                Say("restored_size", $"{window.FramebufferSize.Width}x{window.FramebufferSize.Height}");
                window.RequestClose();
                break;
        }
        return new FrameOutcome(redraw, phase is 2 or 5 ? TimeSpan.FromMilliseconds(20) : TimeSpan.FromSeconds(1));
    });
    DesktopLoop.Run(driver, window, audio, Pacer(), renderer.Rest);
    Say("frames", driver.Frames.ToString(CultureInfo.InvariantCulture));
    return 0;
}

int Idle()
{
    var seconds = double.Parse(opts.Argument!, CultureInfo.InvariantCulture);
    long lastSecond = -1;
    var driver = new ProbeDriver(redraw =>
    {
        input.Poll(state);
        long second = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        bool draw = redraw || (opts.Tick && second != lastSecond);
        lastSecond = second;
        if (draw) { picture.Draw(); Drew(); }
        var untilSecond = TimeSpan.FromTicks(TimeSpan.TicksPerSecond - DateTime.UtcNow.Ticks % TimeSpan.TicksPerSecond);
        return new FrameOutcome(draw, untilSecond + TimeSpan.FromMilliseconds(2));
    });

    // Measure after a warm-up second, over the requested span.
    var process = Process.GetCurrentProcess();
    TimeSpan cpuStart = default;
    var wall = Stopwatch.StartNew();
    long framesAtStart = 0;
    bool measuring = false;
    var timer = new Timer(_ =>
    {
        if (!measuring)
        {
            process.Refresh(); cpuStart = process.TotalProcessorTime; framesAtStart = driver.Frames;
            measuring = true; wall.Restart();
        }
        else window.RequestClose();
    }, null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(seconds));
    DesktopLoop.Run(driver, window, audio, Pacer(), renderer.Rest);
    timer.Dispose();
    process.Refresh();
    var cpu = process.TotalProcessorTime - cpuStart;
    Say("idle_seconds", wall.Elapsed.TotalSeconds.ToString("0.00", CultureInfo.InvariantCulture));
    Say("idle_cpu_ms", cpu.TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture));
    Say("idle_cpu_percent", (100 * cpu.TotalSeconds / wall.Elapsed.TotalSeconds).ToString("0.00", CultureInfo.InvariantCulture));
    Say("idle_frames", (driver.Frames - framesAtStart).ToString(CultureInfo.InvariantCulture));
    var ends = window.WaitEnds;
    Say("idle_waits", $"events={ends.Events} wakes={ends.Wakes} timeouts={ends.Timeouts}");
    return 0;
}

int InputEcho()
{
    var seconds = double.Parse(opts.Argument!, CultureInfo.InvariantCulture);
    var until = Stopwatch.StartNew();
    string[] names = ["left", "right", "middle"];
    var driver = new ProbeDriver(redraw =>
    {
        input.Poll(state);
        for (int b = 0; b < 3; b++)
        {
            var p = state.PointerPosition;
            string at = $"{p.X.ToString("0", CultureInfo.InvariantCulture)},{p.Y.ToString("0", CultureInfo.InvariantCulture)} inside={state.PointerInside}";
            if (state.ButtonPressed[b]) Say("press", $"{names[b]} {at}");
            if (state.ButtonReleased[b]) Say("release", $"{names[b]} {at}");
        }
        if (state.Wheel != 0) Say("wheel", state.Wheel.ToString("0.#", CultureInfo.InvariantCulture));
        foreach (var k in state.KeysPressed) Say("key", k + (state.KeysDown.Contains(Key.LeftControl) ? " ctrl" : ""));
        if (state.Typed.Count > 0) Say("typed", new string(state.Typed.ToArray()));
        if (until.Elapsed.TotalSeconds > seconds) window.RequestClose();
        if (redraw) Say("redraw", $"{window.FramebufferSize.Width}x{window.FramebufferSize.Height}");
        bool draw = redraw || opts.Draw;
        if (draw) { picture.Draw(); Drew(); }
        return new FrameOutcome(draw, opts.Draw ? TimeSpan.Zero : TimeSpan.FromSeconds(1));
    });
    Say("ready", "1");
    DesktopLoop.Run(driver, window, audio, Pacer(), renderer.Rest);
    Say("closed", window.ShouldClose ? "window" : "driver");
    return 0;
}

FramePacer Pacer() => new(opts.PollMs > 0 ? TimeSpan.FromMilliseconds(opts.PollMs) : null);

static void Say(string key, string value)
{
    Console.WriteLine($"{key}={value}");
    Console.Out.Flush();
}
