using System.Diagnostics;
using CharaAlarm.Desktop.Imaging;
using CharaAlarm.Desktop.Storage;
using CharaAlarm.Desktop.Tests.Notifications;

namespace CharaAlarm.Desktop.Tests.Smoke;

/// The real app in a real window, driven with the keyboard alone through xdotool: Tab shows the
/// focus ring and walks to the settings button, Enter opens the menu, the alarm time is typed the
/// way a desktop form takes it (07 Tab 30 Enter, in one burst), Esc closes the menu and then
/// leaves the bare clock alone, Ctrl+Q quits. Each step waits for what the window shows.
public class KeyboardWindowTests
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    static bool Installed(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, tool)));

    /// Pixels of the focus ring's blue in a box of the 450 × 800 window.
    static int RingPixels(RgbaImage shot, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(shot.Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(shot.Width, x1); x++)
            {
                int i = (y * shot.Width + x) * 4;
                int r = shot.Rgba[i], g = shot.Rgba[i + 1], b = shot.Rgba[i + 2];
                if (r < 90 && g is > 70 and < 150 && b > 200) n++;
            }
        return n;
    }

    /// Ring pixels per 25 px cell of the window: where the ring stands, to tell that it moved.
    static int[] RingCells(RgbaImage shot)
    {
        var cells = new int[(shot.Width / 25 + 1) * (shot.Height / 25 + 1)];
        for (int y = 0; y < shot.Height; y++)
            for (int x = 0; x < shot.Width; x++)
            {
                int i = (y * shot.Width + x) * 4;
                int r = shot.Rgba[i], g = shot.Rgba[i + 1], b = shot.Rgba[i + 2];
                if (r < 90 && g is > 70 and < 150 && b > 200) cells[y / 25 * (shot.Width / 25 + 1) + x / 25]++;
            }
        return cells;
    }

    static int Moved(int[] a, int[] b) => a.Zip(b, (p, q) => Math.Abs(p - q)).Sum();

    static double Brightness(RgbaImage shot)
    {
        long sum = 0;
        for (int i = 0; i < shot.Rgba.Length; i += 16) sum += shot.Rgba[i] + shot.Rgba[i + 1] + shot.Rgba[i + 2];
        return sum / (shot.Rgba.Length / 16.0 * 3);
    }

    [SkippableFact]
    public void A_settings_round_with_keys_only_sets_07_30_Esc_leaves_the_clock_alone_and_Ctrl_Q_quits()
    {
        Skip.IfNot(Installed("xdotool") && Installed("import"), "xdotool and ImageMagick's import are needed to drive and look at the window");
        using var x = XvfbDisplay.Start(out var reason);
        Skip.If(x == null, "no X display: " + reason);
        var root = Directory.CreateTempSubdirectory("chara-keys-").FullName;
        var data = Path.Combine(root, "data");
        Process? app = null;
        try
        {
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "chara-alarm.dll"), "--data-dir", data, "--window-size", "450x800" })
                psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = x!.Display;
            psi.Environment["DBUS_SESSION_BUS_ADDRESS"] = "";
            app = Process.Start(psi)!;
            _ = app.StandardError.ReadToEndAsync();
            _ = app.StandardOutput.ReadToEndAsync();

            var log = Path.Combine(data, "log.txt");
            Assert.True(Wait(() => File.Exists(log) && File.ReadAllText(log).Contains("データロード")), "the clock screen did not load");
            var window = Xdotool.Run("xdotool", x.Display, "search", "--sync", "--pid", app.Id.ToString()).Split('\n')[0].Trim();
            int shotNo = 0;
            RgbaImage Shot()
            {
                var path = Path.Combine(root, $"shot{shotNo++}.png");
                Xdotool.Capture("import", x.Display, window, path);
                return SkiaImageCodec.Decode(path)!;
            }
            string Log() => File.Exists(log) ? File.ReadAllText(log) : "";
            // a key the window cannot take because the app has gone says so, with the app's log
            void Key(params string[] keys)
            {
                try { Xdotool.Run("xdotool", x.Display, ["key", "--window", window, .. keys]); }
                catch (Xunit.Sdk.XunitException) when (app.WaitForExit(5000))
                {
                    Assert.Fail($"the app had quit (exit {app.ExitCode}) before {string.Join(' ', keys)}:\n{Log()}");
                }
            }
            // a key that quits: a quick window is gone before xdotool has sent the key's release
            // (BadWindow), which is the quit it was sent for
            void QuittingKey(string key)
            {
                try { Xdotool.Run("xdotool", x.Display, "key", "--window", window, key); }
                catch (Xunit.Sdk.XunitException e) when (e.Message.Contains("BadWindow", StringComparison.Ordinal) && app.WaitForExit(5000)) { }
            }

            // past the fade-in (two looks a moment apart agree on a lit window): a Tab that comes
            // before the clock's controls are up is not taken
            double lastLight = -1;
            Assert.True(Wait(() => { var b = Brightness(Shot()); bool lit = b > 60 && Math.Abs(b - lastLight) < 0.5; lastLight = b; return lit; }),
                "the clock did not fade in");
            // the first Tab shows the ring; it is sent again only while the window, after a long
            // look, still shows none, so a Tab the window took late is not doubled
            var shot = Shot();
            for (var started = Stopwatch.StartNew(); RingPixels(shot, 0, 0, 450, 800) <= 40 && started.Elapsed < Patience;)
            {
                Key("Tab");
                Wait(() => RingPixels(shot = Shot(), 0, 0, 450, 800) > 40, 40);
            }
            Assert.True(RingPixels(shot, 0, 0, 450, 800) > 40, "Tab showed no focus ring");
            // then one Tab at a time, each seen to move the ring and the ring seen to stand still
            // before the next, so a slow window cannot let the ring run past unseen
            void Tab(string where)
            {
                var from = RingCells(shot);
                var last = from;
                Key("Tab");
                Assert.True(Wait(() =>
                {
                    shot = Shot();
                    var now = RingCells(shot);
                    bool moved = Moved(now, from) > 40 && Moved(now, last) <= 10;
                    last = now;
                    return moved;
                }), "Tab did not move the ring " + where);
            }
            // share, stamp, camera, settings (the bottom right): the buttons' centres in window
            // pixels (canvas (136, 272), (584, 272), (136, 136), (584, 136))
            (int X, int Y)[] buttons = [(85, 630), (365, 630), (85, 715), (365, 715)];
            int Where(RgbaImage s)
            {
                int best = -1, most = 40;
                for (int b = 0; b < buttons.Length; b++)
                {
                    int n = RingPixels(s, buttons[b].X - 42, buttons[b].Y - 42, buttons[b].X + 42, buttons[b].Y + 42);
                    if (n > most) (best, most) = (b, n);
                }
                return best;
            }
            for (int i = 0; i < 16 && Where(shot) != 3; i++) Tab("on the clock");
            Assert.True(Where(shot) == 3, "Tab did not reach the settings button");

            Key("Return");
            // the menu slides up and the keyboard follows into it (its language button, top left)
            int[]? risen = null;
            Assert.True(Wait(() =>
            {
                shot = Shot();
                var now = RingCells(shot);
                bool settled = RingPixels(shot, 0, 40, 150, 160) > 40 && risen != null && Moved(now, risen) <= 10;
                risen = now;
                return settled;
            }), "the menu did not open with the keyboard in it");
            // Tab on to the alarm time
            for (int i = 0; i < 12 && RingPixels(shot, 120, 120, 330, 220) <= 40; i++) Tab("in the menu");
            Assert.True(RingPixels(shot, 120, 120, 330, 220) > 40, "Tab did not reach the alarm time");
            var before = Brightness(Shot());
            Key("Return");
            Assert.True(Wait(() => Brightness(Shot()) < before - 15), "the time picker did not open");
            Key("0", "7", "Tab", "3", "0", "Return");              // one burst, as a quick typist's keys arrive
            Assert.True(Wait(() => File.ReadAllText(log).Contains("アラームオン")), "the alarm was not set");

            Key("Escape");                                         // closes the menu
            Assert.True(Wait(() => Where(Shot()) == 3), "the keyboard did not come back to the settings button");
            Key("Escape");                                         // nothing open: the clock stays
            Assert.False(app.WaitForExit(2000), "Esc on the bare clock quit the app");
            // and the window takes the key after it: a quit slower than the pause above shows here
            shot = Shot();
            Tab("after Esc on the bare clock");

            QuittingKey("ctrl+q");
            Assert.True(app.WaitForExit((int)Patience.TotalMilliseconds), "Ctrl+Q did not quit");
            Assert.Equal(0, app.ExitCode);
            using var store = SqliteSettingsStore.OpenIn(data, new RecordingLog());
            var alarm = new DateTime(long.Parse(store.GetString("AlarmKey", "0"), System.Globalization.CultureInfo.InvariantCulture));
            Assert.Equal((7, 30), (alarm.Hour, alarm.Minute));
        }
        finally
        {
            if (app is { HasExited: false }) { app.Kill(true); app.WaitForExit(10_000); }
            app?.Dispose();
            Directory.Delete(root, true);
        }
    }

    static bool Wait(Func<bool> condition, int tries = int.MaxValue)
    {
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < tries && clock.Elapsed < Patience; i++)
        {
            if (condition()) return true;
            Thread.Sleep(200);
        }
        return false;
    }
}
