using System.Diagnostics;
using System.Numerics;
using CharaAlarm.App.App;
using CharaAlarm.App.Ar;
using CharaAlarm.App.Content;
using CharaAlarm.App.Scenes;
using CharaAlarm.Desktop.Camera;
using CharaAlarm.Desktop.Raylib;
using CharaAlarm.Desktop.Text;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Headless;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.World;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Ray = CharaAlarm.Engine.World.Ray;

namespace CharaAlarm.Bench;

/// The camera screen in a real window at the camera's 30 frames a second, next to a bare Raylib
/// window doing the same work (upload a 1280 × 720 picture, draw it and three standing figures in
/// 3D) in rounds taking turns; process CPU per drawn frame and per second, medians.
static unsafe class WindowBench
{
    sealed class Quiet : ILog { public void Write(string line) { } }

    /// <summary>
    /// `seconds` is the length of one phase, not of the run: three rounds of two phases make 10
    /// into about 60 s, plus set-up and the upload loop.
    /// </summary>
    public static void Run(ContentCatalogue content, double seconds)
    {
        var log = new Quiet();
        using var window = new RaylibWindow(450, 800, "CharaAlarm camera bench", log: log);
        var renderer = new RaylibRenderer(window, new Vector2(720, 1280), log);
        using var world = new RaylibWorldRenderer(renderer, log);
        using var text = new SkiaTextRasterizer(Path.Combine(content.ContentRoot, "fonts"), log);
        var cameras = new SyntheticCameraDevices();
        var services = new GameServices
        {
            Time = TimeProvider.System, Renderer = renderer, Text = text, Audio = new RecordingAudio(TimeProvider.System),
            Input = new RaylibInput(window, renderer), Window = window, Settings = new MemorySettingsStore(), Log = log,
        };
        services.Add<ISystemBars>(new NoSystemBars());
        services.Add<IWorldRenderer>(world);
        services.Add<ICameraDevices>(cameras);
        var attitude = new DragAttitude();
        services.Add<IAttitudeSource>(attitude);
        var game = new Game(services);
        AppScenes.Register(game, content);
        game.Scenes.Boot(SceneNames.Camera);
        // About a second of frames (60 × 16 ms) lets the scene come up before its RaycastAR and
        // main camera are looked up below.
        for (int i = 0; i < 60; i++) { window.PumpEvents(); game.Step(); Thread.Sleep(16); }
        var raycast = game.Scene.FindObjectOfType<RaycastAR>()!;
        var cam = Camera.Main(game.Scene)!;
        // Each spot lies on the floor (y = 0); the ray from the camera towards it is what TryPlace
        // gets in place of a user's tap.
        foreach (var (i, spot) in new[] { (0, new Vector3(-0.8f, 0, 3)), (1, new Vector3(0.3f, 0, 2.5f)), (2, new Vector3(0.9f, 0, 4)) })
        {
            raycast.ARChara!.select = i;
            raycast.AddCharatest();
            var origin = cam.Transform.Position;
            raycast.TryPlace(new Ray(origin, spot - origin), cam);
            window.PumpEvents();
            game.Step();
        }
        for (int i = 0; i < 30; i++) { window.PumpEvents(); game.Step(); Thread.Sleep(16); }

        // the bare window's own pictures: the feed texture and one figure, drawn three times
        var feedPixels = new SyntheticFeed(1280, 720, 30);
        byte[] latest = new byte[1280 * 720 * 4];
        // The copy goes into one reused 3,686,400-byte buffer, so taking a frame allocates no new
        // array. CopyTo throws if a frame is larger than that.
        FrameAction copy = (rgba, w, h) => rgba.CopyTo(latest);
        feedPixels.Produce();
        feedPixels.TakeFrame(copy);
        Texture2D bareFeed;
        // Raylib reads the pixels through a raw pointer, so the array stays pinned for the call.
        // The Image borrows managed memory and must not go to UnloadImage.
        fixed (byte* p = latest)
        {
            var img = new Image { Data = p, Width = 1280, Height = 720, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            bareFeed = RL.LoadTextureFromImage(img);
        }
        var figure = RL.LoadTexture(content.Path(content.Characters[0].Bodies[0].Poses[0].Figure));

        var ours = new List<(double CpuPerFrame, double CpuPercent, double Fps)>();
        var bare = new List<(double CpuPerFrame, double CpuPercent, double Fps)>();
        var renders = new List<double>();
        for (int round = 0; round < 3; round++)
        {
            ours.Add(Phase(seconds, () =>
            {
                window.PumpEvents();
                var o = game.Step();
                // The render time is recorded only for steps that drew; otherwise an old value
                // would be counted again and skew the median.
                if (o.Drew) renders.Add(world.LastRenderTime.TotalMilliseconds);
                return o.Drew;
            }));
            bare.Add(Phase(seconds, () =>
            {
                RL.PollInputEvents();
                feedPixels.Produce();
                feedPixels.TakeFrame(copy);
                // Uploads on every pass, even when TakeFrame brought nothing new; `latest` then
                // still holds the previous picture.
                fixed (byte* p = latest) RL.UpdateTexture(bareFeed, p);
                RL.BeginDrawing();
                RL.ClearBackground(Raylib_cs.Color.DarkGray);
                int w = RL.GetRenderWidth(), h = RL.GetRenderHeight();
                // Fits the 16:9 picture to the window's height and crops the sides: at 450 × 800
                // it is 1422 wide and starts at x = -486.
                float fh = h, fw = fh * 16 / 9f;
                RL.DrawTexturePro(bareFeed, new Rectangle(0, 0, 1280, 720), new Rectangle((w - fw) / 2, 0, fw, fh), Vector2.Zero, 0, Raylib_cs.Color.White);
                var c3 = new Camera3D(new Vector3(0, 1.35f, 0), new Vector3(0, 0.5f, -3), Vector3.UnitY, 43, CameraProjection.Perspective);
                RL.BeginMode3D(c3);
                foreach (var x in new[] { -0.8f, 0.3f, 0.9f }) RL.DrawBillboard(c3, figure, new Vector3(x, 0.8f, -3), 1.6f, Raylib_cs.Color.White);
                RL.EndMode3D();
                RL.EndDrawing();
                return true;
            }));
        }

        // upload alone: ours through the renderer, bare straight to GL, same picture, taking turns
        var texture = renderer.CreateTexture(1280, 720, latest, "bench-feed");
        var oursUpload = new List<double>();
        var bareUpload = new List<double>();
        for (int i = 0; i < 60; i++)
        {
            // Both timings end when the calls return, so they show CPU-side cost, not when the GPU
            // finishes. The batch flush keeps anything the renderer left queued inside our span.
            var sw = Stopwatch.StartNew();
            renderer.UpdateTexture(texture, latest);
            Rlgl.DrawRenderBatchActive();
            oursUpload.Add(sw.Elapsed.TotalMilliseconds);
            sw.Restart();
            fixed (byte* p = latest) RL.UpdateTexture(bareFeed, p);
            bareUpload.Add(sw.Elapsed.TotalMilliseconds);
        }

        Console.WriteLine($"camera screen, 450 × 800 window, synthetic 1280 × 720 feed at 30 fps, three characters, {seconds} s rounds × 3");
        Report("ours (app, render texture + canvas)", ours);
        Report("bare Raylib window, same work", bare);
        Console.WriteLine($"world render call (CPU, median)      {Median(renders),7:F2} ms");
        Console.WriteLine($"upload 1280 × 720 (median)           ours {Median(oursUpload),6:F2} ms   bare {Median(bareUpload),6:F2} ms");
        // These need the GL context, which is still there: the `using` window is disposed last,
        // after text and world, when the method ends.
        RL.UnloadTexture(bareFeed);
        RL.UnloadTexture(figure);
        renderer.Dispose();
    }

    /// <summary>
    /// Returns CPU ms per drawn frame, percent of one core, and drawn fps. CPU time covers all the
    /// process's threads, so the percentage can pass 100. For example, 3000 ms of CPU over 10 s
    /// with 300 drawn frames gives 10 ms, 30 % and 30 fps.
    /// </summary>
    static (double, double, double) Phase(double seconds, Func<bool> frame)
    {
        var proc = Process.GetCurrentProcess();
        proc.Refresh();
        var cpu0 = proc.TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        var interval = TimeSpan.FromSeconds(1.0 / 30);
        var next = TimeSpan.Zero;
        int drawn = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (frame()) drawn++;
            // Deadlines advance by a fixed 33.3 ms rather than from the present moment, so a slow
            // frame is caught up. If the first ends at 50 ms there is no wait; if the second ends
            // at 60 ms it waits 6.7 ms.
            next += interval;
            var wait = next - clock.Elapsed;
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
        }
        proc.Refresh();
        var cpu = (proc.TotalProcessorTime - cpu0).TotalMilliseconds;
        var wall = clock.Elapsed.TotalMilliseconds;
        // With no drawn frame the divisor is 1, so the first figure becomes the phase's whole CPU
        // time instead of infinity.
        return (cpu / Math.Max(1, drawn), cpu / wall * 100, drawn / (wall / 1000));
    }

    /// <summary>
    /// Each column's median is taken on its own, so the three numbers may come from different
    /// rounds.
    /// </summary>
    static void Report(string label, List<(double CpuPerFrame, double CpuPercent, double Fps)> rounds) =>
        Console.WriteLine($"{label,-36} {Median(rounds.Select(r => r.CpuPerFrame)),7:F2} ms CPU per drawn frame  {Median(rounds.Select(r => r.CpuPercent)),6:F1} % of a core  {Median(rounds.Select(r => r.Fps)),5:F1} drawn fps");

    /// <summary>
    /// Takes the upper middle value for even counts: index 30 of the 60 uploads, index 1 of three
    /// rounds. An empty list gives NaN, as when no step of the game drew.
    /// </summary>
    static double Median(IEnumerable<double> xs)
    {
        var a = xs.OrderBy(x => x).ToArray();
        return a.Length == 0 ? double.NaN : a[a.Length / 2];
    }
}
