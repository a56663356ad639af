using System.Diagnostics;
using CharaAlarm.Desktop.Imaging;
using CharaAlarm.Desktop.Storage;
using CharaAlarm.Desktop.Tests.Notifications;
using CharaAlarm.Desktop.Tests.Smoke;

namespace CharaAlarm.Desktop.Tests.Sharing;

/// The real app in a real window: the share button's picture is the clock as the window shows it.
public class ClockCaptureWindowTests
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    static string? Run(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        return Finished(p) && p.ExitCode == 0 ? output.Result : null;
    }

    // a tool that hangs on a loaded display is ended, not left behind holding the display
    static bool Finished(Process p)
    {
        if (p.WaitForExit(20_000))
            return true;
        try { p.Kill(entireProcessTree: true); p.WaitForExit(5000); } catch (InvalidOperationException) { }
        return false;
    }

    static bool WaitFor(Func<bool> condition, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout) { if (condition()) return true; Thread.Sleep(100); }
        // A last check after the deadline catches a condition that came true during the final
        // sleep.
        return condition();
    }

    /// Past the fade-in: two looks at the window a moment apart show the same brightness, and not
    /// that of the black it fades from.
    static bool FadedIn(string display, string window, string folder)
    {
        double Look(int n)
        {
            var path = Path.Combine(folder, "look" + n + ".png");
            var psi = new ProcessStartInfo("import") { UseShellExecute = false, RedirectStandardError = true };
            foreach (var a in new[] { "-window", window, path }) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display;
            using (var p = Process.Start(psi)!) { _ = p.StandardError.ReadToEndAsync(); if (!Finished(p) || p.ExitCode != 0) return -1; }
            var img = SkiaImageCodec.Decode(path);
            File.Delete(path);
            if (img == null) return -1;
            long sum = 0;
            for (int i = 0; i < img.Rgba.Length; i += 4) sum += img.Rgba[i] + img.Rgba[i + 1] + img.Rgba[i + 2];
            return sum / (img.Rgba.Length / 4.0 * 3);
        }
        var first = Look(0);
        Thread.Sleep(400);
        var second = Look(1);
        return first > 60 && Math.Abs(first - second) < 0.5;
    }

    static RgbaImage Look(string display, string window, string path)
    {
        Xdotool.Capture("import", display, window, path);
        return SkiaImageCodec.Decode(path) ?? throw new InvalidOperationException("unreadable look at the window " + path);
    }

    static double Difference(RgbaImage a, RgbaImage b) =>
        a.Width == b.Width && a.Height == b.Height ? MeanDifference(a.Rgba, b.Rgba, a.Width, a.Height) : 255;

    /// Mean absolute difference per channel of the top rows (the bottom strip holds the buttons,
    /// which the picture of the clock leaves out).
    static double MeanDifference(byte[] a, byte[] b, int width, int rows, bool flipB = false)
    {
        long sum = 0;
        for (int y = 0; y < rows; y++)
        {
            // The flip mirrors over the full 1280 rows, not over the rows compared: row 0 pairs
            // with 1279 and row 1079 with 200. With flipB set, b must therefore be 1280 rows high.
            int yb = flipB ? 1279 - y : y;
            for (int x = 0; x < width; x++)
                for (int c = 0; c < 3; c++)
                    sum += Math.Abs(a[(y * width + x) * 4 + c] - b[(yb * width + x) * 4 + c]);
        }
        // Only three of the four bytes per pixel are summed, so alpha has no say and the result
        // lies between 0 and 255.
        return sum / (double)(rows * width * 3);
    }

    /// Starts the app on the data folder, saves the window as shown (the A key) and the share
    /// button's picture; both at 720 × 1280.
    static (RgbaImage Captured, byte[] Shown) ShownAndCaptured(string data)
    {
        Skip.If(!File.Exists("/usr/bin/import"), "ImageMagick's import is not installed (Debian package imagemagick); it looks at the window here");
        using var x = XvfbDisplay.Start(out var reason, "1000x1400x24");
        Skip.If(x == null, "no X display: " + reason);
        Process? app = null;
        try
        {
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            // --quit-after only ends a window a failed run leaves behind: far beyond the steps under load
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "chara-alarm.dll"), "--data-dir", data, "--window-size", "540x960", "--quit-after", "600" })
                psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = x!.Display;
            psi.Environment["DBUS_SESSION_BUS_ADDRESS"] = "";
            app = Process.Start(psi)!;
            _ = app.StandardError.ReadToEndAsync();
            _ = app.StandardOutput.ReadToEndAsync();

            var log = Path.Combine(data, "log.txt");
            Assert.True(WaitFor(() => File.Exists(log) && File.ReadAllText(log).Contains("データロード"), Patience), "the clock screen did not load");
            var window = Run(x.Display, "search", "--sync", "--pid", app.Id.ToString())?.Split('\n')[0].Trim();
            Assert.False(string.IsNullOrEmpty(window), "no window found");
            Assert.True(WaitFor(() => FadedIn(x.Display, window!, data), Patience), "the clock did not finish fading in");

            // the window as shown (the A key), then the share button's picture
            Run(x.Display, "key", "--window", window!, "a");
            var shown = Path.Combine(data, "screenshot_.png");
            Assert.True(WaitFor(() => File.Exists(shown), Patience), "the A key wrote no screenshot");
            // the share button: canvas (80, 216) from the bottom-left, at 0.75 window pixels per canvas pixel;
            // the pointer rests before the press (the window pairs a press with where it last saw the pointer)
            // and the button is held for a moment, so a window drawing slowly under load sees the press in a frame of its own.
            // A click it took opens the share panel, so it is made again only when a look long after
            // still shows the clock as before it.
            var captured = Path.Combine(data, "cap_clock.png");
            var before = Look(x.Display, window!, Path.Combine(data, "before.png"));
            for (int click = 0; click < 3 && !File.Exists(captured); click++)
            {
                Assert.True(Run(x.Display, "mousemove", "--window", window!, "60", "798", "sleep", "0.1", "mousedown", "1", "sleep", "0.15", "mouseup", "1") != null,
                    "xdotool could not click the share button");
                if (WaitFor(() => File.Exists(captured), Patience)) break;
                var after = Path.Combine(data, "after.png");
                var change = Difference(Look(x.Display, window!, after), before);
                if (change < 3) continue;
                // kept outside the data folder, which goes when the test ends
                var kept = Path.Combine(Path.GetTempPath(), Path.GetFileName(data) + "-no-picture.png");
                File.Copy(after, kept, overwrite: true);
                Assert.Fail($"the share button wrote no picture, yet the window changed ({change:F1} per channel; it looks as in {kept}); the log:\n" + File.ReadAllText(log));
            }
            Assert.True(File.Exists(captured), "three clicks on the share button went unanswered; the log:\n" + File.ReadAllText(log));

            var cap = SkiaImageCodec.Decode(captured)!;
            var win = SkiaImageCodec.Decode(shown)!;
            Assert.Equal((720, 1280), (cap.Width, cap.Height));
            Assert.Equal((540, 960), (win.Width, win.Height));
            return (cap, SkiaImageCodec.ScaleBilinear(win.Rgba, win.Width, win.Height, 720, 1280));
        }
        finally
        {
            if (app is { HasExited: false }) { app.Kill(true); app.WaitForExit(10_000); }
            app?.Dispose();
        }
    }

    [SkippableFact]
    public void The_captured_clock_matches_the_window_scaled_to_720_by_1280()
    {
        Skip.If(!File.Exists("/usr/bin/xdotool"), "xdotool is not installed (Debian package xdotool); it plays the user here");
        var data = Directory.CreateTempSubdirectory("chara-capture-window-").FullName;
        try
        {
            var (cap, scaled) = ShownAndCaptured(data);
            double same = MeanDifference(cap.Rgba, scaled, 720, 1080);
            double upsideDown = MeanDifference(cap.Rgba, scaled, 720, 1080, flipB: true);
            Assert.True(same < 8, $"the picture differs from the window by {same:F1} per channel");
            Assert.True(upsideDown > 3 * same, $"an upside-down picture would match as well ({upsideDown:F1} vs {same:F1})");
        }
        finally { Directory.Delete(data, true); }
    }

    /// A photo with half-transparent pixels: the picture shows them as the window does, not
    /// darkened by a second multiplication with their alpha.
    [SkippableFact]
    public void A_half_transparent_photo_looks_the_same_in_the_picture_as_in_the_window()
    {
        Skip.If(!File.Exists("/usr/bin/xdotool"), "xdotool is not installed (Debian package xdotool); it plays the user here");
        var data = Directory.CreateTempSubdirectory("chara-capture-alpha-").FullName;
        try
        {
            // the first photo slot: magenta at half alpha all over, on the photo background
            var photo = new byte[720 * 1280 * 4];
            for (int i = 0; i < photo.Length; i += 4) { photo[i] = 255; photo[i + 1] = 16; photo[i + 2] = 255; photo[i + 3] = 128; }
            File.WriteAllBytes(Path.Combine(data, "screenshot0.png"), SkiaImageCodec.EncodePng(720, 1280, photo));
            using (var store = SqliteSettingsStore.OpenIn(data, new RecordingLog()))
            {
                store.SetInt("BgSwitchKey", 1);
                store.SetInt("Syokai", 1);   // a photo was set before: the slots show their files
            }

            var (cap, scaled) = ShownAndCaptured(data);
            // a patch at the left edge, beside the character and under the clock
            foreach (var (px, py) in new[] { (30, 640), (30, 900), (690, 900) })
            {
                int i = (py * 720 + px) * 4;
                var window = (scaled[i], scaled[i + 1], scaled[i + 2]);
                var picture = (cap.Rgba[i], cap.Rgba[i + 1], cap.Rgba[i + 2]);
                Assert.True(window.Item1 > 100, $"the photo does not show at ({px}, {py}): {window}");
                Assert.True(Math.Abs(window.Item1 - picture.Item1) <= 6 && Math.Abs(window.Item3 - picture.Item3) <= 6,
                    $"at ({px}, {py}) the window shows {window} and the picture {picture}");
            }
        }
        finally { Directory.Delete(data, true); }
    }
}
