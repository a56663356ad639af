using System.Diagnostics;
using System.Numerics;
using CharaAlarm.Desktop.Imaging;
using CharaAlarm.Desktop.Raylib;
using CharaAlarm.Desktop.Tests.Smoke;
using Xunit.Abstractions;

namespace CharaAlarm.Desktop.Tests.Raylib;

/// The real window under a private Xvfb, driven through the backend probe.
public class RaylibWindowTests(ITestOutputHelper output)
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    // The probe's test picture on the 720 × 1280 canvas (y up) and what must come out there.
    static readonly (string Name, Vector2 At, (int R, int G, int B) Rgb)[] Spots =
    [
        ("plain red quad in the top-left corner", new(20, 1260), (255, 0, 0)),
        ("texture's top-left texels", new(320, 1160), (255, 0, 0)),
        ("texture's top-right texels", new(400, 1160), (0, 255, 0)),
        ("texture's bottom-left texels", new(320, 1080), (0, 0, 255)),
        ("texture's bottom-right texels", new(400, 1080), (255, 255, 255)),
        ("white tint at half alpha over the clear colour", new(120, 780), (143, 158, 188)),
        ("half-alpha red texels over the clear colour", new(360, 780), (143, 30, 60)),
        ("quad with its corners listed clockwise", new(600, 780), (0, 255, 0)),
        ("texture freed while its quad was batched", new(600, 1120), (255, 0, 255)),
        ("large texture drawn small (mipmapped)", new(470, 330), (0, 255, 255)),
        ("clear colour", new(360, 200), (30, 60, 120)),
        ("where the moved quad was on the first frame", new(600, 430), (30, 60, 120)),
        ("where the moved quad is now", new(600, 330), (255, 255, 0)),
    ];

    [SkippableFact]
    public void The_test_picture_keeps_its_colours_orientation_and_alpha_letterboxed_and_in_full_screen()
    {
        using var x = XvfbDisplay.Start(out var reason, "1024x1400x24");
        Skip.If(x == null, "no X display for the window test: " + reason);
        var dir = Directory.CreateTempSubdirectory("chara-raylib-");
        try
        {
            var shot = Path.Combine(dir.FullName, "shot.png");
            using var run = ProbeRun.Start(Env(x!), "--selftest", shot);
            run.WaitForExit(Patience);
            output.WriteLine(run.Describe());

            // 600 × 800 window: the 720 × 1280 canvas scales by 0.625 to 450 × 800, bars left and right
            Assert.Equal("75,0,450,800", run.Value("layout"));
            Assert.Equal("0.625", run.Value("pixel_scale"));
            Assert.Equal("ok " + shot, run.Values("screenshot").FirstOrDefault());
            // the shot is the second frame: only the moved quad, the re-created texture and the one
            // that got mipmaps were repainted (target pixels y up: x 275–425, y 187–750), the rest was kept
            var repaints = run.Values("repaint");
            Assert.Equal("0,0,450,800", repaints[0]);
            var second = repaints[1].Split(',').Select(int.Parse).ToArray();
            Assert.True(second[0] <= 275 && second[1] <= 187 && second[2] >= 425 && second[3] >= 750, "repaint " + repaints[1]);
            Assert.True((second[2] - second[0]) * (second[3] - second[1]) < 450 * 800 / 2, "repaint " + repaints[1]);
            var img = SkiaImageCodec.Decode(shot)!;
            Assert.Equal((600, 800), (img.Width, img.Height));
            var windowed = CanvasLayout.Fit(600, 800, new Vector2(720, 1280));
            AssertSpots(img, windowed);
            var bars = RaylibRenderer.LetterboxColor.ToBytes();
            foreach (var (bx, by) in new[] { (10, 400), (70, 5), (530, 795), (590, 400) })
                AssertPixel(img, bx, by, (bars.R, bars.G, bars.B), $"letterbox bar at {bx},{by}");

            // full screen covers the 1024 × 1400 screen (bars left and right again), leaving it restores the size
            Assert.Equal("True", run.Value("fullscreen"));
            Assert.Equal("1024x1400", run.Value("fullscreen_size"));
            Assert.Equal("600x800", run.Value("restored_size"));
            var full = SkiaImageCodec.Decode(Path.Combine(dir.FullName, "shot-fullscreen.png"))!;
            Assert.Equal((1024, 1400), (full.Width, full.Height));
            AssertSpots(full, CanvasLayout.Fit(1024, 1400, new Vector2(720, 1280)));
        }
        finally { dir.Delete(true); }
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Input_resizes_and_F11_reach_the_app_in_canvas_pixels_with_or_without_drawing(bool drawEveryFrame)
    {
        var xdotool = new[] { "/usr/bin/xdotool", "/usr/local/bin/xdotool" }.FirstOrDefault(File.Exists);
        Skip.If(xdotool == null, "xdotool is not installed (Debian package xdotool); it plays the user here");
        using var x = XvfbDisplay.Start(out var reason, "1024x1400x24");
        Skip.If(x == null, "no X display for the input test: " + reason);

        var args = new List<string> { "--input", "300" };   // ended by the Ctrl+Q below; the limit only catches a hang
        if (drawEveryFrame) args.Add("--draw");
        using var run = ProbeRun.Start(Env(x!), [.. args]);
        Assert.True(run.WaitReady(Patience), "the probe did not open its window: " + run.Describe());
        void Do(params string[] a) => Xdotool(xdotool!, x!.Display, a);
        var window = XdotoolOutput(xdotool!, x!.Display, "search", "--sync", "--name", "CharaAlarm").Split('\n')[0].Trim();

        // held long enough for one event read to see it down, as a person's click is; the next
        // move waits for the probe to report the release, since a press is paired with the
        // pointer position of the frame that reads it and a slow frame would see the next move
        void ClickAt(string x, string y, string button, int releases)
        {
            Do("mousemove", "--window", window, x, y, "mousedown", button, "sleep", "0.15", "mouseup", button);
            Assert.True(run.WaitForValues("release", releases, Patience), "the probe did not report the click: " + run.Describe());
        }
        ClickAt("20", "400", "1", 1);
        ClickAt("300", "400", "3", 2);
        // a resize redraws (the loop invalidates) and moves the canvas: 700 px wide puts it at x 125
        Do("windowsize", window, "700", "800");
        Assert.True(SpinWait.SpinUntil(() => run.Values("redraw").Contains("700x800"), Patience), "no redraw at the new size: " + run.Describe());
        ClickAt("350", "400", "1", 3);
        // F11 goes full screen and back to the size the user gave the window; each key waits for
        // the redraw of the last, as a slow frame would otherwise take both before either showed
        Do("key", "F11");
        Assert.True(SpinWait.SpinUntil(() => run.Values("redraw").Contains("1024x1400"), Patience), "no full-screen redraw after F11: " + run.Describe());
        Do("key", "F11");
        Assert.True(SpinWait.SpinUntil(() => run.Values("redraw") is var r && r.ToList().LastIndexOf("700x800") > r.ToList().IndexOf("1024x1400"), Patience),
            "no redraw at the window's size after the second F11: " + run.Describe());
        Do("click", "5");
        Assert.True(run.WaitForValues("wheel", 1, Patience), "the probe did not report the wheel: " + run.Describe());
        Do("type", "--delay", "40", "ab");
        Assert.True(SpinWait.SpinUntil(() => string.Concat(run.Values("typed")).Length >= 2, Patience), "the probe did not report the typing: " + run.Describe());
        Do("key", "Escape");
        Assert.True(SpinWait.SpinUntil(() => run.Values("key").Contains("Escape"), Patience), "the probe did not report Escape: " + run.Describe());
        Thread.Sleep(400);   // a frame or two in which a close by Esc would show
        var escapeClosed = run.Value("closed");
        Do("key", "--delay", "0", "ctrl+q");   // a quick chord: Ctrl may be up again by the next read
        run.WaitForExit(Patience);
        output.WriteLine(run.Describe());

        // window pixel (20, 400) lies in the left bar: canvas x = (20 − 75) / 0.625, y = 1280 − 400 / 0.625
        Assert.Contains("left -88,640 inside=False", run.Values("press"));
        Assert.Contains("left -88,640 inside=False", run.Values("release"));
        Assert.Contains("right 360,640 inside=True", run.Values("press"));
        Assert.Contains("right 360,640 inside=True", run.Values("release"));
        var redraws = run.Values("redraw").ToList();
        int full = redraws.IndexOf("1024x1400");
        Assert.True(full > redraws.IndexOf("700x800") && redraws.LastIndexOf("700x800") > full, "redraws: " + string.Join(' ', redraws));
        Assert.Contains("left 360,640 inside=True", run.Values("press"));
        Assert.Equal(["-1"], run.Values("wheel"));
        Assert.Equal("ab", string.Concat(run.Values("typed")));
        Assert.Contains("Escape", run.Values("key"));
        Assert.Null(escapeClosed);   // Esc is the app's key, not a way out
        Assert.Equal("window", run.Value("closed"));
    }

    // The face overlays fade from opaque skin to transparent black; whatever colour hides in the
    // transparent pixels must not reach the filtered edge (it drew a dark rectangle over the face).
    [SkippableFact]
    public void A_composed_character_shows_no_colour_from_the_overlays_transparent_pixels()
    {
        using var x = XvfbDisplay.Start(out var reason, "1024x1400x24");
        Skip.If(x == null, "no X display for the window test: " + reason);
        string root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "CharaAlarm.slnx"))) root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("repository root not found");
        var dir = Directory.CreateTempSubdirectory("chara-seam-");
        try
        {
            var prefix = Path.Combine(dir.FullName, "face");
            using var run = ProbeRun.Start(Env(x!), "--seam", prefix, "--window-size", "720x1280",
                "--figure", Path.Combine(root, "content/characters/c0/b0/pose0.png"),
                "--overlay", Path.Combine(root, "content/characters/c0/faces/pose0_face0.png"));
            run.WaitForExit(Patience);
            output.WriteLine(run.Describe());
            var asStored = SkiaImageCodec.Decode(prefix + "-file.png")!;
            var whiteHidden = SkiaImageCodec.Decode(prefix + "-white.png")!;
            int worst = 0, where = 0, differing = 0;
            for (int i = 0; i < asStored.Rgba.Length; i += 4)
                for (int c = 0; c < 3; c++)
                {
                    int d = Math.Abs(asStored.Rgba[i + c] - whiteHidden.Rgba[i + c]);
                    if (d > 2) differing++;
                    if (d > worst) (worst, where) = (d, i / 4);
                }
            Assert.True(worst <= 2, $"{differing} channel values differ, up to {worst} at {where % asStored.Width},{where / asStored.Width}");
        }
        finally { dir.Delete(true); }
    }

    // Press and release so close together that one event read holds both: tap-to-click, automation.
    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Quick_clicks_on_a_button_all_count_idle_or_busy(bool busy)
    {
        var xdotool = new[] { "/usr/bin/xdotool", "/usr/local/bin/xdotool" }.FirstOrDefault(File.Exists);
        Skip.If(xdotool == null, "xdotool is not installed (Debian package xdotool); it plays the user here");
        using var x = XvfbDisplay.Start(out var reason, "1024x1400x24");
        Skip.If(x == null, "no X display for the click test: " + reason);

        var args = new List<string> { "--clicks", "120" };
        if (busy) args.Add("--draw");
        using var run = ProbeRun.Start(Env(x!), [.. args]);
        Assert.True(run.WaitReady(Patience), "the probe did not open its window: " + run.Describe());
        var window = XdotoolOutput(xdotool!, x!.Display, "search", "--sync", "--name", "CharaAlarm").Split('\n')[0].Trim();
        Xdotool(xdotool!, x.Display, "mousemove", "--window", window, "300", "400");

        const int Clicks = 50;
        int expected = 0;
        var lost = new List<string>();
        foreach (var gapMs in new[] { 0, 5, 10 })
        {
            if (!busy) Thread.Sleep(3500);   // the loop reads events less often once left alone
            var series = new List<string>();
            for (int i = 0; i < Clicks; i++)
            {
                if (gapMs == 0) series.AddRange(["click", "1"]);
                else series.AddRange(["mousedown", "1", "sleep", (gapMs / 1000.0).ToString(System.Globalization.CultureInfo.InvariantCulture), "mouseup", "1"]);
                series.AddRange(["sleep", "0.04"]);
            }
            Xdotool(xdotool!, x.Display, [.. series]);
            expected += Clicks;
            var deadline = Stopwatch.StartNew();
            while (run.Values("click").Count < expected && deadline.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(50);
            int got = run.Values("click").Count;
            if (got != expected) lost.Add($"{expected - got} of {Clicks} lost at {gapMs} ms");
            expected = got;
        }
        output.WriteLine(run.Describe());
        Assert.True(lost.Count == 0, string.Join("; ", lost));
    }

    // At rest the loop sleeps until the next second unless something wakes it: each answer must
    // come from a wait that an X event or a Wake ended, not from the wait running out.
    [SkippableFact]
    public void A_resting_loop_wakes_for_a_click_a_key_and_work_posted_from_another_thread()
    {
        var xdotool = new[] { "/usr/bin/xdotool", "/usr/local/bin/xdotool" }.FirstOrDefault(File.Exists);
        Skip.If(xdotool == null, "xdotool is not installed (Debian package xdotool); it plays the user here");
        using var x = XvfbDisplay.Start(out var reason, "1024x1400x24");
        Skip.If(x == null, "no X display for the wake test: " + reason);

        using var run = ProbeRun.Start(Env(x!), "--clicks", "120");
        Assert.True(run.WaitReady(Patience), "the probe did not open its window: " + run.Describe());
        var window = XdotoolOutput(xdotool!, x!.Display, "search", "--sync", "--name", "CharaAlarm").Split('\n')[0].Trim();
        Xdotool(xdotool!, x.Display, "mousemove", "--window", window, "300", "400");

        var cases = new (string What, Action Act, string Answer, string Wait)[]
        {
            ("click", () => Xdotool(xdotool!, x.Display, "click", "1"), "click", "Event"),
            ("key", () => Xdotool(xdotool!, x.Display, "type", "k"), "typed", "Event"),
            ("post from another thread", () => run.Send("post"), "posted", "Wake"),
        };
        var wrong = new List<string>();
        foreach (var (what, act, answer, wait) in cases)
        {
            Thread.Sleep(4000);   // past the quiet time and the short reads after the last event
            act();
            if (!run.WaitForValues(answer + "_wait", 1, TimeSpan.FromSeconds(10))) { wrong.Add(what + ": no answer"); continue; }
            var got = run.Value(answer + "_wait");
            if (got != wait) wrong.Add($"{what}: the wait before the answer ended by {got}, not {wait}");
        }
        output.WriteLine(run.Describe());
        Assert.True(wrong.Count == 0, string.Join("; ", wrong));
        Assert.Equal("k", run.Value("typed"));
    }

    [SkippableFact]
    public void A_window_with_nothing_new_to_show_runs_an_engine_frame_only_around_each_second()
    {
        using var x = XvfbDisplay.Start(out var reason, "1024x1400x24");
        Skip.If(x == null, "no X display for the idle test: " + reason);
        using var run = ProbeRun.Start(Env(x!), "--idle", "4");
        run.WaitForExit(Patience);
        output.WriteLine(run.Describe());

        // the probe's engine asks for a frame at each second boundary; events are read every 16 ms
        // without running the engine. Two frames a second leave room for a boundary falling twice.
        var frames = int.Parse(run.Value("idle_frames")!);
        Assert.InRange(frames, 1, 4 * 2 + 2);
        // once quiet it sleeps until the next frame is due: waits that run out, not reads every few ms
        var waits = run.Value("idle_waits")!;
        Assert.Matches(@"timeouts=[1-9]", waits);
    }

    // What the window shows (read from the X server, not from the back buffer) after frames that
    // repainted and presented only small rectangles equals the same scene presented whole (the
    // render target and swap path, which also has to keep working where GLX cannot show a part);
    // also after the window was unmapped and mapped again, which loses its content on this server.
    [SkippableFact]
    public void The_window_after_partial_frames_shows_what_a_whole_frame_shows()
    {
        var xdotool = new[] { "/usr/bin/xdotool", "/usr/local/bin/xdotool" }.FirstOrDefault(File.Exists);
        var import = new[] { "/usr/bin/import", "/usr/local/bin/import" }.FirstOrDefault(File.Exists);
        Skip.If(xdotool == null || import == null, "xdotool and ImageMagick's import are needed to find and read the window");
        using var x = XvfbDisplay.Start(out var reason, "1024x1400x24");
        Skip.If(x == null, "no X display for the window test: " + reason);
        var dir = Directory.CreateTempSubdirectory("chara-present-");
        try
        {
            RgbaImage Shot(ProbeRun run, string name)
            {
                var window = ProbeWindow(xdotool!, x!.Display, run);
                var file = Path.Combine(dir.FullName, name + ".png");
                Smoke.Xdotool.Capture(import!, x!.Display, window, file);
                return SkiaImageCodec.Decode(file) ?? throw new InvalidOperationException("unreadable shot " + file);
            }
            RgbaImage Settled(ProbeRun run, string name)
            {
                Assert.True(run.WaitForValues("settled", 1, Patience), "the probe did not settle: " + run.Describe());
                AfterTwoMoreFrames(run);
                return WithProbe(run, () => Shot(run, name));
            }

            RgbaImage whole;
            using (var run = ProbeRun.Start(new Dictionary<string, string>(Env(x!)) { ["CHARA_ALARM_PRESENT"] = "swap" }, "--present", "300"))
            {
                whole = Settled(run, "whole");
                output.WriteLine(run.Describe());
                AssertLogged(run, "frames reach the window whole");
            }
            // the fallback shows the last frame: the card where it ended and the last colour of the seconds
            var layout = CanvasLayout.Fit(600, 800, new Vector2(720, 1280));
            foreach (var (name, at, rgb) in new (string, Vector2, (int, int, int))[]
            {
                ("seconds block at its last colour", new(560, 1050), (240, 75, 90)),
                ("where the card started", new(220, 940), (250, 240, 230)),
            })
            {
                AssertPixel(whole, (int)(layout.X + at.X * layout.Scale), (int)(layout.Top + (1280 - at.Y) * layout.Scale), rgb, name);
            }

            using (var run = ProbeRun.Start(Env(x!), "--present", "300"))
            {
                var partial = Settled(run, "partial");
                output.WriteLine(run.Describe());
                AssertLogged(run, "frames reach the window as the rectangles that changed");
                var repaints = run.Values("repaint").Select(v => v.Split(',').Select(int.Parse).ToArray()).ToList();
                Assert.Contains(repaints, r => (r[2] - r[0]) * (r[3] - r[1]) * 4 < layout.Width * layout.Height);
                AssertSame(whole, partial, "after partial frames");

                var window = ProbeWindow(xdotool!, x!.Display, run);
                Xdotool(xdotool!, x!.Display, "windowunmap", "--sync", window);
                Xdotool(xdotool!, x!.Display, "windowmap", "--sync", window);
                // the server lost the content: it shows once the probe has seen the expose and drawn
                var remapped = Shot(run, "remapped");
                for (var clock = Stopwatch.StartNew(); Differing(whole, remapped) != 0 && clock.Elapsed < Patience; remapped = Shot(run, "remapped"))
                    Thread.Sleep(300);
                AssertSame(whole, remapped, "after the window was mapped again");
            }
        }
        finally { dir.Delete(true); }
    }

    // A fade over the whole canvas is painted from a kept copy of the scene under it: the window
    // shows the scene blended with the fade, the right way up, and a change under the fade shows
    // (the copy is made again); the same as where every frame is presented whole.
    [SkippableFact]
    public void A_fade_over_a_kept_scene_shows_the_scene_blended_and_its_changes()
    {
        var xdotool = new[] { "/usr/bin/xdotool", "/usr/local/bin/xdotool" }.FirstOrDefault(File.Exists);
        var import = new[] { "/usr/bin/import", "/usr/local/bin/import" }.FirstOrDefault(File.Exists);
        Skip.If(xdotool == null || import == null, "xdotool and ImageMagick's import are needed to find and read the window");
        using var x = XvfbDisplay.Start(out var reason, "1024x1400x24");
        Skip.If(x == null, "no X display for the window test: " + reason);
        var dir = Directory.CreateTempSubdirectory("chara-fade-");
        try
        {
            RgbaImage Settled(ProbeRun run, string name)
            {
                Assert.True(run.WaitForValues("settled", 1, Patience), "the probe did not settle: " + run.Describe());
                AfterTwoMoreFrames(run);
                var window = ProbeWindow(xdotool!, x!.Display, run);
                var file = Path.Combine(dir.FullName, name + ".png");
                WithProbe(run, () => Smoke.Xdotool.Capture(import!, x!.Display, window, file));
                return SkiaImageCodec.Decode(file) ?? throw new InvalidOperationException("unreadable shot " + file);
            }
            var layout = CanvasLayout.Fit(600, 800, new Vector2(720, 1280));
            foreach (var present in new[] { "partial", "swap" })
            {
                var env = new Dictionary<string, string>(Env(x!));
                if (present == "swap") env["CHARA_ALARM_PRESENT"] = "swap";
                using var run = ProbeRun.Start(env, "--fade", "300");
                var shot = Settled(run, present);
                output.WriteLine(run.Describe());
                // every fade frame comes from the copy, the one whose scene changed once the copy
                // was painted again where it changed
                var kept = run.Values("fade_kept");
                Assert.Equal(string.Join(",", Enumerable.Repeat("1", 8)), string.Join(",", kept));
                // white at half alpha over: the seconds block's colour from the middle of the fade, the panel
                foreach (var (name, at, rgb) in new (string, Vector2, (int, int, int))[]
                {
                    ("seconds block, changed under the fade", new(560, 1050), (148, 228, 248)),
                    ("panel where the card started", new(220, 940), (253, 248, 243)),
                })
                {
                    AssertPixel(shot, (int)(layout.X + at.X * layout.Scale), (int)(layout.Top + (1280 - at.Y) * layout.Scale), rgb, present + ": " + name);
                }
            }
        }
        finally { dir.Delete(true); }
    }

    // The window of this probe, by its process: one search by name can still meet the window of
    // the probe before, which goes away as the server sees that probe ended.
    static string ProbeWindow(string xdotool, string display, ProbeRun run) =>
        XdotoolOutput(xdotool, display, "search", "--sync", "--pid", run.Id.ToString()).Split('\n')[0].Trim();

    // A window read that fails says what the probe said (a window gone with its probe, say).
    static T WithProbe<T>(ProbeRun run, Func<T> read)
    {
        try { return read(); }
        catch (Xunit.Sdk.XunitException e) { throw new Xunit.Sdk.XunitException(e.Message + "\nthe probe: " + run.Describe()); }
    }

    static void WithProbe(ProbeRun run, Action read) => WithProbe(run, () => { read(); return 0; });

    // Two more frames with nothing to repaint: the settled frame has reached the server. Waited
    // for by the frames the probe reports, not a pause, which a loaded machine outlasts.
    static void AfterTwoMoreFrames(ProbeRun run)
    {
        int frames = run.Values("repaint").Count;
        Assert.True(SpinWait.SpinUntil(() => run.Values("repaint").Count >= frames + 2, Patience), "the probe stopped drawing: " + run.Describe());
    }

    // The log line arrives on the probe's standard error, read apart from its values on standard
    // output: one seen is no sign that the other has been read yet.
    static void AssertLogged(ProbeRun run, string text) =>
        Assert.True(SpinWait.SpinUntil(() => run.Describe().Contains(text, StringComparison.Ordinal), Patience), $"not logged: {text}\n{run.Describe()}");

    static void AssertSame(RgbaImage want, RgbaImage got, string when)
    {
        Assert.Equal((want.Width, want.Height), (got.Width, got.Height));
        int differing = Differing(want, got, out int first);
        Assert.True(differing == 0, $"{when}: {differing} channel values differ from the whole frame, the first at {first % want.Width},{first / want.Width}");
    }

    static int Differing(RgbaImage want, RgbaImage got) => Differing(want, got, out _);

    // channel values more than 2 apart; all of them when the sizes differ
    static int Differing(RgbaImage want, RgbaImage got, out int first)
    {
        first = -1;
        if ((want.Width, want.Height) != (got.Width, got.Height)) return want.Rgba.Length;
        int differing = 0;
        for (int i = 0; i < want.Rgba.Length; i += 4)
            for (int c = 0; c < 3; c++)
                if (Math.Abs(want.Rgba[i + c] - got.Rgba[i + c]) > 2) { differing++; if (first < 0) first = i / 4; }
        return differing;
    }

    static Dictionary<string, string> Env(XvfbDisplay x) => new() { ["DISPLAY"] = x.Display };

    static void AssertSpots(RgbaImage img, CanvasLayout layout)
    {
        foreach (var (name, at, rgb) in Spots)
        {
            var px = layout.X + at.X * layout.Scale;
            var py = layout.Top + (1280 - at.Y) * layout.Scale;
            AssertPixel(img, (int)px, (int)py, rgb, name);
        }
    }

    static void AssertPixel(RgbaImage img, int x, int y, (int R, int G, int B) want, string what)
    {
        int i = (y * img.Width + x) * 4;
        var got = (R: (int)img.Rgba[i], G: (int)img.Rgba[i + 1], B: (int)img.Rgba[i + 2]);
        bool close = Math.Abs(got.R - want.R) <= 4 && Math.Abs(got.G - want.G) <= 4 && Math.Abs(got.B - want.B) <= 4;
        Assert.True(close, $"{what} at {x},{y}: got {got}, want {want}");
    }

    static void Xdotool(string xdotool, string display, params string[] args) => XdotoolOutput(xdotool, display, args);

    static string XdotoolOutput(string xdotool, string display, params string[] args)
    {
        var output = Smoke.Xdotool.Run(xdotool, display, args);
        Thread.Sleep(150);   // a few event reads
        return output;
    }
}
