using System.Diagnostics;
using CharaAlarm.Desktop.Imaging;

namespace CharaAlarm.Desktop.Tests.Smoke;

/// The camera screen in a real window with the synthetic camera, driven as a user would with the
/// mouse and keys: choose and place two characters, hold one to edit it, re-dress it from the
/// dropdowns, take a photo. The photo in the test's own Pictures folder is the scene without the
/// controls.
public class CameraEditingWindowTests
{
    static string RepoRoot()
    {
        // Climbs from the test's output folder to the one with the solution file; the app is
        // started there.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "CharaAlarm.slnx"))) return d.FullName;
        throw new InvalidOperationException("repository root not found");
    }

    sealed class Driver(string display, string window, string shots)
    {
        public string Shots => shots;

        /// Window pixels of a canvas point (the 720 × 1280 canvas fills the 450 × 800 window).
        static (int X, int Y) W(float cx, float cy) => ((int)MathF.Round(cx * 0.625f), (int)MathF.Round(800 - cy * 0.625f));

        public void Click(float cx, float cy, int waitMs = 700)
        {
            var (x, y) = W(cx, cy);
            Tool("xdotool", "mousemove", "--window", window, x.ToString(), y.ToString(), "click", "1");
            Thread.Sleep(waitMs);
        }

        public void Hold(float cx, float cy, int ms)
        {
            var (x, y) = W(cx, cy);
            Tool("xdotool", "mousemove", "--window", window, x.ToString(), y.ToString(), "mousedown", "1");
            Thread.Sleep(ms);
            Tool("xdotool", "mouseup", "1");
            Thread.Sleep(700);
        }

        public void Keys(params string[] keys)
        {
            foreach (var k in keys) { Tool("xdotool", "key", "--window", window, k); Thread.Sleep(150); }
            Thread.Sleep(500);
        }

        static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
        int looks;

        /// What the window shows now.
        public RgbaImage Look()
        {
            var path = Path.Combine(shots, $"look{looks++ % 2}.png");
            Xdotool.Capture("import", display, window, path);
            return SkiaImageCodec.Decode(path) ?? throw new InvalidOperationException("unreadable screenshot " + path);
        }

        /// Whether the cream of an open panel (the chooser, the edit window) fills a box of the
        /// 450 × 800 window.
        public static bool Cream(RgbaImage shot, int x0, int y0, int x1, int y1)
        {
            long r = 0, g = 0, b = 0, n = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    int i = (y * shot.Width + x) * 4;
                    r += shot.Rgba[i]; g += shot.Rgba[i + 1]; b += shot.Rgba[i + 2]; n++;
                }
            return r / n > 225 && g / n > 225 && b / n > 215;
        }

        /// The chooser stands fully risen (its top and bottom) or the edit window is open (its bottom).
        public static bool ChooserOpen(RgbaImage s) => Cream(s, 25, 560, 55, 600) && Cream(s, 25, 230, 55, 250);
        public static bool EditOpen(RgbaImage s) => Cream(s, 25, 560, 55, 600) && Cream(s, 25, 440, 55, 460);
        public static bool NoPanel(RgbaImage s) => !Cream(s, 25, 560, 55, 600);

        /// Waits until two looks in a row show what `shows` looks for (a sliding panel has settled).
        public bool WaitFor(Func<RgbaImage, bool> shows, TimeSpan limit)
        {
            int inRow = 0;
            for (var clock = Stopwatch.StartNew(); clock.Elapsed < limit; Thread.Sleep(250))
                if (shows(Look())) { if (++inRow == 2) return true; }
                else inRow = 0;
            return false;
        }

        /// Clicks until the window shows what the click is for. A click is repeated only while the
        /// window still shows no sign of the last one, so one that lands late is never doubled.
        public void ClickUntil(float cx, float cy, Func<RgbaImage, bool> shows, string what)
        {
            var clock = Stopwatch.StartNew();
            do
            {
                Click(cx, cy, 0);
                if (WaitFor(shows, TimeSpan.FromSeconds(15))) return;
            } while (clock.Elapsed < Patience);
            Assert.Fail(what);
        }

        public string Shot(string name)
        {
            var path = Path.Combine(shots, name + ".png");
            Xdotool.Capture("import", display, window, path);
            return path;
        }

        string Tool(string file, params string[] args) => Xdotool.Run(file, display, args);
    }

    /// <summary>
    /// Looks for the file in each PATH folder without running it; an unset PATH counts as empty.
    /// </summary>
    static bool Installed(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, tool)));

    [SkippableFact]
    public void Two_characters_placed_one_re_dressed_and_the_photo_saved_without_the_controls()
    {
        Skip.IfNot(Installed("xdotool") && Installed("import"), "xdotool and ImageMagick's import are needed to drive and look at the window");
        using var x = XvfbDisplay.Start(out var reason);
        Skip.If(x == null, "no X display: " + reason);

        var root = Directory.CreateTempSubdirectory("chara-camera-");
        var home = Path.Combine(root.FullName, "home");
        var shots = Environment.GetEnvironmentVariable("CHARA_ALARM_TEST_SHOTS") ?? Path.Combine(root.FullName, "shots");
        Directory.CreateDirectory(home);
        Directory.CreateDirectory(shots);
        Process? app = null;
        try
        {
            var psi = new ProcessStartInfo("dotnet")
            {
                WorkingDirectory = RepoRoot(), UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true,
            };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "chara-alarm.dll"), "--data-dir", Path.Combine(root.FullName, "data"),
                         "--window-size", "450x800", "--synthetic-camera" })
                psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = x!.Display;
            psi.Environment["HOME"] = home;
            psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, ".config");
            psi.Environment["XDG_RUNTIME_DIR"] = root.FullName;
            psi.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
            app = Process.Start(psi)!;
            _ = app.StandardError.ReadToEndAsync();
            _ = app.StandardOutput.ReadToEndAsync();

            string? window = null;
            for (int i = 0; i < 100 && window == null; i++)
            {
                Thread.Sleep(200);
                var ps = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true };
                foreach (var a in new[] { "search", "--sync", "--pid", app.Id.ToString() }) ps.ArgumentList.Add(a);
                ps.Environment["DISPLAY"] = x.Display;
                using var s = Process.Start(ps)!;
                if (s.WaitForExit(3000)) window = s.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
                else s.Kill();
            }
            Assert.NotNull(window);
            var d = new Driver(x.Display, window!, shots);
            Thread.Sleep(6000);                                   // start-up and the clock's fade-in

            d.Click(136, 136, 3000);                              // the clock's camera button
            d.Shot("1-camera");
            // each panel is seen open before a click inside it and seen closed before the next
            // click on the screen: the chooser's confirm button stands just above the shutter
            d.ClickUntil(150, 150, Driver.ChooserOpen, "the character chooser did not open");
            d.Click(280, 780);                                    // icon 1
            d.Shot("2-chooser");
            d.ClickUntil(360, 88, Driver.NoPanel, "the chooser did not close on confirm");
            d.Click(220, 330);                                    // the floor, left
            d.ClickUntil(150, 150, Driver.ChooserOpen, "the character chooser did not open again");
            d.Click(440, 780);                                    // icon 2
            d.ClickUntil(360, 88, Driver.NoPanel, "the chooser did not close on the second confirm");
            d.Click(500, 300);                                    // the floor, right
            d.Shot("3-placed");

            d.Hold(220, 420, 900);                                // hold the left one
            Assert.True(d.WaitFor(Driver.EditOpen, TimeSpan.FromSeconds(60)), "holding the character did not open its edit window");
            d.Shot("4-selected");
            d.Click(146, 186);                                    // body dropdown
            d.Shot("5-body-list");
            d.Keys("Down", "Return");
            d.Click(360, 186);                                    // pose dropdown
            d.Keys("Down", "Down", "Return");
            d.Click(574, 186);                                    // face dropdown
            d.Keys("Down", "Down", "Down", "Down", "Down", "Down", "Return");
            var dressed = d.Shot("6-dressed");
            d.ClickUntil(490, 62, Driver.NoPanel, "the edit window did not close");
            var before = d.Shot("7-before-photo");
            var folder = Path.Combine(home, "Pictures", "CharaAlarm");
            Assert.False(Directory.Exists(folder) && Directory.GetFiles(folder).Length > 0, "a photo was taken before the photo button was pressed");
            d.Click(360, 145, 2500);                              // the photo button
            d.Shot("8-preview");

            // the photo is written after the frame it shows: under load that can take a while
            for (var waited = System.Diagnostics.Stopwatch.StartNew(); waited.Elapsed < TimeSpan.FromSeconds(20); Thread.Sleep(200))
                if (Directory.Exists(folder) && Directory.GetFiles(folder) is [var f, ..] && SkiaImageCodec.Decode(f) != null)
                    break;
            Assert.True(Directory.Exists(folder), "no camera folder in the test's Pictures folder");
            var photoPath = Assert.Single(Directory.GetFiles(folder));
            Assert.Matches(@"^hofu\d{18}\.png$", Path.GetFileName(photoPath));
            var photo = SkiaImageCodec.Decode(photoPath)!;
            Assert.NotNull(photo);
            // the world is drawn at the window's pixel size: the photo has the window's portrait shape
            Assert.Equal(photo.Width * 16, photo.Height * 9);

            // the photo matches the window where only the scene shows (the characters' middle band)
            // and differs where the controls stand (the shutter button, the character button)
            var screen = SkiaImageCodec.Decode(before)!;
            double Diff(float cx0, float cy0, float cx1, float cy1)
            {
                double sum = 0; int n = 0;
                for (float cy = cy0; cy < cy1; cy += 4)
                    for (float cx = cx0; cx < cx1; cx += 4)
                    {
                        int px = (int)(cx * photo.Width / 720f), py = photo.Height - 1 - (int)(cy * photo.Height / 1280f);
                        int wx = (int)(cx * screen.Width / 720f), wy = screen.Height - 1 - (int)(cy * screen.Height / 1280f);
                        int i = (py * photo.Width + px) * 4, j = (wy * screen.Width + wx) * 4;
                        for (int c = 0; c < 3; c++) sum += Math.Abs(photo.Rgba[i + c] - screen.Rgba[j + c]);
                        n++;
                    }
                return sum / n / 3;
            }
            var scene = Diff(120, 500, 600, 900);
            var shutter = Diff(300, 90, 420, 200);
            Assert.True(scene < 25, $"the photo does not show the scene as the window does (mean difference {scene:F1})");
            Assert.True(shutter > scene + 20, $"the shutter button is in the photo ({shutter:F1} vs {scene:F1})");
        }
        finally
        {
            if (app is { HasExited: false }) { app.Kill(); app.WaitForExit(5000); }
            app?.Dispose();
            try { root.Delete(true); } catch (IOException) { }
        }
    }
}
