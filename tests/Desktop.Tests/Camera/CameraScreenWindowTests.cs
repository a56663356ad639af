using System.Diagnostics;
using CharaAlarm.Desktop.Imaging;
using CharaAlarm.Desktop.Tests.Smoke;
using Xunit.Abstractions;

namespace CharaAlarm.Desktop.Tests.Camera;

/// The real app in a real window with the synthetic camera: a character placed on the floor stands
/// there in the picture, and a right-drag turns the view while it keeps its floor spot.
public class CameraScreenWindowTests(ITestOutputHelper output)
{
    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "CharaAlarm.slnx"))) return d.FullName;
        throw new InvalidOperationException("repository root not found");
    }

    static string Run(string display, string file, params string[] args) => Xdotool.RunFor(file, display, 30_000, args);

    [SkippableFact]
    public void A_placed_character_stands_on_the_floor_and_keeps_its_spot_when_the_view_turns()
    {
        var xdotool = new[] { "/usr/bin/xdotool", "/usr/local/bin/xdotool" }.FirstOrDefault(File.Exists);
        var import = new[] { "/usr/bin/import", "/usr/local/bin/import" }.FirstOrDefault(File.Exists);
        Skip.If(xdotool == null || import == null, "xdotool and ImageMagick's import play the user and take the pictures here");
        using var x = XvfbDisplay.Start(out var reason, "1000x1400x24");
        Skip.If(x == null, "no X display for the window test: " + reason);

        var data = Directory.CreateTempSubdirectory("chara-ar-window-");
        var keep = Environment.GetEnvironmentVariable("CHARA_AR_SHOTS");   // a folder to keep the pictures in, for a look
        var psi = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = RepoRoot(), UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true,
        };
        // 720 × 1280: one window pixel per canvas pixel (window y = 1280 − canvas y)
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "chara-alarm.dll"), "--data-dir", data.FullName,
                     "--window-size", "720x1280", "--synthetic-camera", "--quit-after", "400" })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = x!.Display;
        using var app = Process.Start(psi)!;
        var stderr = app.StandardError.ReadToEndAsync();
        _ = app.StandardOutput.ReadToEndAsync();
        try
        {
            void Do(params string[] a) { Run(x.Display, xdotool!, a); Thread.Sleep(150); }
            var window = Run(x.Display, xdotool!, "search", "--sync", "--name", "CharaAlarm").Split('\n')[0].Trim();
            void Click(int wx, int wy) => Do("mousemove", "--window", window, wx.ToString(), wy.ToString(), "mousedown", "1", "sleep", "0.15", "mouseup", "1");
            RgbaImage Shot(string name)
            {
                var path = Path.Combine(data.FullName, name + ".png");
                Run(x.Display, import!, "-window", window, path);
                if (keep != null) File.Copy(path, Path.Combine(keep, name + ".png"), true);
                return SkiaImageCodec.Decode(path) ?? throw new InvalidOperationException("unreadable screenshot " + path);
            }
            // the window once it shows what `until` looks for and two looks a moment apart agree
            // (on average, so a blink passes but a fade still running does not)
            RgbaImage Settled(string name, Func<RgbaImage, bool> until)
            {
                var clock = Stopwatch.StartNew();
                var last = Shot(name);
                while (clock.Elapsed < TimeSpan.FromSeconds(30))
                {
                    Thread.Sleep(300);
                    var next = Shot(name);
                    if (until(next) && MeanDifference(last, next) < 0.3) return next;
                    last = next;
                }
                return last;   // the assertions below say what is wrong with it
            }

            // each step waits until the window shows its outcome and holds still (no fixed pauses:
            // under load a fade or a slide takes longer)
            var log = Path.Combine(data.FullName, "log.txt");
            var loaded = Stopwatch.StartNew();
            while (!(File.Exists(log) && File.ReadAllText(log).Contains("データロード")) && loaded.Elapsed < Patience) Thread.Sleep(100);
            Settled("0-clock", img => Mean(img, 40, 200, 680, 1000).R > 60);   // the clock, faded in
            Click(80, 1280 - 80);               // the camera button
            var before = Settled("1-camera", img => Warm(Mean(img, 40, 600, 680, 1000)));
            Click(150, 1280 - 150);             // the character button opens the chooser
            Settled("1b-chooser", img => Mean(img, 100, 700, 620, 900).R > 220);
            Click(360, 1280 - 90);              // confirm character 0: placement is armed
            Settled("1c-armed", img => Warm(Mean(img, 40, 600, 680, 1000)));
            Click(360, 1280 - 420);             // a spot on the floor
            // the tap's sparkles under the feet fade over several frames (longer under load) while the
            // whole window barely changes: the figure is in place when its outline holds still too
            (int Bottom, int Count)? prior = null;
            var placed = Settled("2-placed", img =>
            {
                var (_, _, lowest, count) = Changed(before, img, 0, 320, 720, 960);
                bool still = prior is { } p && p.Bottom == lowest && Math.Abs(p.Count - count) < 50;
                prior = (lowest, count);
                return count > 3000 && still;
            });
            // right-drag 40 pixels to the right: the view turns right by 6°
            Do("mousemove", "--window", window, "360", "640", "mousedown", "3");
            for (int dx = 10; dx <= 40; dx += 10) Do("mousemove", "--window", window, (360 + dx).ToString(), "640");
            Do("mouseup", "3");
            Settled("3-turning", _ => true);
            var turned = Shot("3-turned");
            Do("key", "ctrl+q");
            Assert.True(app.WaitForExit(20_000), "the app did not quit");
            output.WriteLine(stderr.Result);

            Assert.Equal((720, 1280), (before.Width, before.Height));
            // the synthetic camera's floor fills the lower part of the view: warm tiles, not the grey backdrop
            var (r, g, b) = Mean(before, 40, 600, 680, 1000);
            Assert.True(r > g && g > b && r - b > 25, $"no camera picture below: mean {r},{g},{b}");

            // the character: what changed from before to after the placement, between the guide
            // lines at the top (gone once a character is chosen) and the edit hint at the bottom
            var (cx, top, bottom, count) = Changed(before, placed, 0, 320, 720, 960);
            output.WriteLine($"placed: centre x {cx:F0}, rows {top}–{bottom}, {count} pixels");
            Assert.True(count > 3000, $"only {count} pixels changed: no character drawn");
            Assert.InRange(cx, 300, 420);                   // centred on the click
            Assert.InRange(bottom, 840, 900);               // feet on the clicked floor spot (window y 860)
            Assert.True(bottom - top > 300, $"the figure is only {bottom - top} pixels tall");
            var (feetX, _, _, _) = Changed(before, placed, 0, bottom - 30, 720, bottom + 1);

            var (_, _, tBottom, tCount) = Changed(before, turned, 0, 320, 720, 960);
            var (tFeetX, _, _, _) = Changed(before, turned, 0, tBottom - 30, 720, tBottom + 1);
            output.WriteLine($"turned: feet x {feetX:F0} → {tFeetX:F0}, bottom {bottom} → {tBottom}");
            Assert.True(tCount > 3000, $"only {tCount} pixels changed after the turn");
            // turning right by 6° moves a spot about 3 m ahead some 170 pixels to the left, at about the same height
            Assert.InRange(feetX - tFeetX, 110, 240);
            Assert.InRange(tBottom - bottom, -30, 30);
        }
        finally
        {
            try { if (!app.HasExited) app.Kill(); } catch (InvalidOperationException) { }
            data.Delete(true);
        }
    }

    static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    // mean absolute difference per channel, on a sample of the pixels
    static double MeanDifference(RgbaImage a, RgbaImage b)
    {
        if (a.Rgba.Length != b.Rgba.Length) return 255;
        long sum = 0;
        int n = 0;
        for (int i = 0; i < a.Rgba.Length; i += 64, n++)
            sum += Math.Abs(a.Rgba[i] - b.Rgba[i]) + Math.Abs(a.Rgba[i + 1] - b.Rgba[i + 1]) + Math.Abs(a.Rgba[i + 2] - b.Rgba[i + 2]);
        return sum / (n * 3.0);
    }

    // the synthetic camera's floor: warm tiles, not the grey backdrop
    static bool Warm((double R, double G, double B) c) => c.R > c.G && c.G > c.B && c.R - c.B > 25;

    static (double R, double G, double B) Mean(RgbaImage img, int x0, int y0, int x1, int y1)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = y0; y < y1; y += 4)
            for (int x = x0; x < x1; x += 4)
            {
                int i = (y * img.Width + x) * 4;
                r += img.Rgba[i]; g += img.Rgba[i + 1]; b += img.Rgba[i + 2];
                n++;
            }
        return (r / n, g / n, b / n);
    }

    // Pixels that differ clearly between two shots within a box: their mean x, topmost and bottommost rows.
    static (double X, int Top, int Bottom, int Count) Changed(RgbaImage a, RgbaImage b, int x0, int y0, int x1, int y1)
    {
        double sx = 0;
        int top = int.MaxValue, bottom = -1, n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * a.Width + x) * 4;
                int d = Math.Abs(a.Rgba[i] - b.Rgba[i]) + Math.Abs(a.Rgba[i + 1] - b.Rgba[i + 1]) + Math.Abs(a.Rgba[i + 2] - b.Rgba[i + 2]);
                if (d < 90) continue;
                sx += x; n++;
                top = Math.Min(top, y);
                bottom = Math.Max(bottom, y);
            }
        return (n == 0 ? 0 : sx / n, top, bottom, n);
    }
}
