using CharaAlarm.Desktop.Scheduling;
using System.Diagnostics;
using System.Numerics;
using System.Security.Cryptography;
using CharaAlarm.App.App;
using CharaAlarm.App.Content;
using CharaAlarm.App.Scenes;
using CharaAlarm.App.Settings;
using CharaAlarm.Desktop.Imaging;
using CharaAlarm.Desktop.Storage;
using CharaAlarm.Desktop.Tests.Storage;
using CharaAlarm.Engine.Headless;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Desktop.Tests.Smoke;

/// Two starts of the real executable on one data folder.
public class TwoInstancesTests
{
    static readonly string App = Path.Combine(AppContext.BaseDirectory, "chara-alarm.dll");

    [SkippableFact]
    public void A_second_start_hands_over_writes_nothing_and_the_notify_mode_still_runs()
    {
        using var x = XvfbDisplay.Start(out var reason);
        Skip.If(x == null, "no X display: " + reason);
        var data = Directory.CreateTempSubdirectory("chara-two-");
        var runtime = Directory.CreateTempSubdirectory("chara-two-run-");
        try
        {
            // --quit-after only ends a window that a failed run leaves behind: far beyond the steps under load
            // --verbose: the steps below read the first window's log lines on its terminal
            using var first = Start(x!, data.FullName, runtime.FullName, "--quit-after", "300", "--verbose");
            var firstErr = new StringWriter();
            first.ErrorDataReceived += (_, e) => { lock (firstErr) firstErr.WriteLine(e.Data); };
            first.BeginErrorReadLine();
            // the clock screen has loaded its settings
            var deadline = DateTime.UtcNow.AddSeconds(40);
            while (!Text(firstErr).Contains("データロード") && DateTime.UtcNow < deadline && !first.HasExited)
                Thread.Sleep(100);
            Assert.Contains("データロード", Text(firstErr));
            Thread.Sleep(500);
            var before = Snapshot(data.FullName);
            var logPath = Path.Combine(data.FullName, "log.txt");
            var logBefore = File.ReadAllText(logPath);

            using (var second = Start(x!, data.FullName, runtime.FullName))
            {
                var err = second.StandardError.ReadToEndAsync();
                Assert.True(second.WaitForExit(30_000), "the second start did not quit");
                Assert.Equal(0, second.ExitCode);
                var line = Assert.Single(err.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries));
                var texts = CharaAlarm.App.Content.TextTables.Load(CharaAlarm.App.Content.ContentLocator.Find()).Standard;
                Assert.Equal("chara-alarm: " + texts.Format("cli.already_running", data.FullName), line);
            }
            deadline = DateTime.UtcNow.AddSeconds(10);
            while (!Text(firstErr).Contains("handed over") && DateTime.UtcNow < deadline)
                Thread.Sleep(100);
            Assert.Contains("another start of the app handed over: window brought to the front", Text(firstErr));

            // nothing written but the first's own line about it
            Assert.Equal(before, Snapshot(data.FullName));
            var logAfter = File.ReadAllText(logPath);
            Assert.StartsWith(logBefore, logAfter);
            // besides that line only the first window's own timed notes (its frame loop coming to rest)
            var added = logAfter[logBefore.Length..].Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Single(added, l => l.EndsWith(" another start of the app handed over: window brought to the front", StringComparison.Ordinal));
            Assert.All(added.Where(l => !l.Contains(" handed over: ", StringComparison.Ordinal)), l => Assert.Contains(" loop: ", l));

            // the timer's notify-only run is not a second window: it does its job beside the first
            using (var notify = Start(x!, data.FullName, runtime.FullName, "--notify", "5", "--verbose"))
            {
                var err = notify.StandardError.ReadToEndAsync();
                Assert.True(notify.WaitForExit(30_000), "the notify mode did not finish");
                Assert.Equal(0, notify.ExitCode);
                Assert.Contains("Notification 5 is no longer pending", err.Result);
            }
            Assert.False(first.HasExited, "the first window quit");
            first.Kill();
            first.WaitForExit(10_000);
        }
        finally
        {
            data.Delete(recursive: true);
            runtime.Delete(recursive: true);
        }
    }

    // The alarm is on; a second start comes and goes; the user switches the alarm off in the
    // window and quits: it stays off and nothing is left scheduled.
    [SkippableFact]
    public void Switching_the_alarm_off_in_the_window_and_quitting_leaves_it_off_beside_a_second_start()
    {
        var xdotool = new[] { "/usr/bin/xdotool", "/usr/local/bin/xdotool" }.FirstOrDefault(File.Exists);
        Skip.If(xdotool == null, "xdotool is not installed (Debian package xdotool); it plays the user here");
        Skip.If(!File.Exists("/usr/bin/import"), "ImageMagick's import is not installed (Debian package imagemagick); it looks at the window here");
        using var x = XvfbDisplay.Start(out var reason);
        Skip.If(x == null, "no X display: " + reason);
        // what the test did when, for the message of a failure
        var steps = new List<string>();
        var since = Stopwatch.StartNew();
        void Step(string what) => steps.Add($"{since.Elapsed.TotalSeconds:0.0} s {what}");
        var (settingsButton, alarmSwitch) = WherePressed();
        Step("places found on the headless host");
        var data = Directory.CreateTempSubdirectory("chara-two-");
        var runtime = Directory.CreateTempSubdirectory("chara-two-run-");
        try
        {
            using (var seed = SqliteSettingsStore.OpenIn(data.FullName, new ListLog()))
            {
                seed.SetString(SettingsKeys.AlarmKey, DateValue.Encode(DateTime.Today.AddHours(7.5)));
                seed.SetInt(SettingsKeys.AlSwitchKey, SwitchValue.On);
            }
            using var first = Start(x!, data.FullName, runtime.FullName, "--window-size", "450x800", "--quit-after", "300", "--verbose");
            var firstErr = new StringWriter();
            first.ErrorDataReceived += (_, e) => { lock (firstErr) firstErr.WriteLine(e.Data); };
            first.BeginErrorReadLine();
            var deadline = DateTime.UtcNow.AddSeconds(40);
            while (!Text(firstErr).Contains("データロード") && DateTime.UtcNow < deadline && !first.HasExited)
                Thread.Sleep(100);
            Step("clock screen loaded");
            var window = Xdo(xdotool!, x!.Display, "search", "--sync", "--name", "CharaAlarm").Split('\n')[0].Trim();
            Step("window found");
            var look = Path.Combine(runtime.FullName, "look.png");
            // the window at a failure, kept outside the folders removed below
            string Kept()
            {
                var kept = Path.Combine(Path.GetTempPath(), "chara-two-failed-" + Path.GetFileName(runtime.FullName) + ".png");
                if (first.HasExited) return "the window had quit";
                try { Xdotool.Capture("import", x.Display, window, kept); return "the window looked as in " + kept; }
                catch (Exception e) { return "no look at the window: " + e.Message; }
            }
            RgbaImage Look()
            {
                Xdotool.Capture("import", x.Display, window, look);
                return SkiaImageCodec.Decode(look) ?? throw new InvalidOperationException("unreadable screenshot " + look);
            }
            // past the fade-in: two looks a moment apart agree, and not on the black it fades from
            Assert.True(Settled(Look, s => Brightness(s) > 60), "the clock did not fade in; the window's log:\n" + Text(firstErr));
            Step("faded in");

            using (var second = Start(x!, data.FullName, runtime.FullName))
                Assert.True(second.WaitForExit(30_000) && second.ExitCode == 0, "the second start did not hand over");
            Step("second start handed over");

            try
            {
                // the raised window at rest: what an unanswered press leaves it showing
                Assert.True(Settled(Look, s => Brightness(s) > 60), "the clock did not come to rest after the hand-over");
                var clock = Look();
                Step("clock at rest");
                // A press is made again only when the window plainly did not take it: a look a
                // long wait later still shows the clock (every press it took starts a slide).
                RgbaImage? menu = null;
                for (int press = 0; press < 3 && menu == null; press++)
                {
                    Click(xdotool!, x.Display, window, settingsButton);
                    Step("settings pressed");
                    menu = Opened(Look, clock, TimeSpan.FromSeconds(60));
                    if (menu != null) break;
                    var now = Look();
                    Assert.True(Difference(now, clock) < 3, $"after the settings press the window shows neither the clock nor a menu at rest ({Difference(now, clock):F1} from the clock)");
                    Step("the press left the clock as it was");
                }
                Assert.True(menu != null, "the settings menu did not open after three presses the window did not take");
                Step("menu at rest");
                // the switch logs its change at once; a click is made again only when the window
                // still shows the menu exactly as before it (a click it took changes the switch)
                for (int click = 0; click < 3 && !SwitchedOff(firstErr) && !first.HasExited; click++)
                {
                    Click(xdotool!, x.Display, window, alarmSwitch);
                    Step("switch clicked");
                    var wait = DateTime.UtcNow.AddSeconds(20);
                    while (!SwitchedOff(firstErr) && DateTime.UtcNow < wait && !first.HasExited)
                        Thread.Sleep(100);
                    if (SwitchedOff(firstErr)) break;
                    var now = Look();
                    Assert.True(Difference(now, menu) < 1, $"the click on the switch changed the window ({Difference(now, menu):F1} from the menu at rest) but logged no アラームオフ");
                    Step("the click left the menu as it was");
                }
                Assert.True(SwitchedOff(firstErr), "no アラームオフ line after three clicks on the switch");
                Step("switched off");
                Assert.False(first.HasExited, "the window quit before Ctrl+Q");
                // to the window under the pointer, which has the focus without a window manager
                Xdo(xdotool!, x.Display, "key", "ctrl+q");
                Assert.True(first.WaitForExit(30_000), "the window did not quit on Ctrl+Q");
                Step("quit");
            }
            catch (Exception e)
            {
                throw new InvalidOperationException(e.Message + "\n" + Kept() + "\n--- the steps ---\n" + string.Join("\n", steps)
                    + "\n--- the window's log ---\n" + Text(firstErr), e);
            }

            using var store = SqliteSettingsStore.OpenIn(data.FullName, new ListLog());
            Assert.True(store.GetInt(SettingsKeys.AlSwitchKey, SwitchValue.On) == SwitchValue.Off, "the alarm is still on; the window's log:\n" + Text(firstErr));
            Assert.Null(PendingNotificationStore.Read(store, new ListLog()));
        }
        finally
        {
            data.Delete(recursive: true);
            runtime.Delete(recursive: true);
        }
    }

    // Window pixels (450 × 800, the canvas at 0.625) of the settings button and of the alarm
    // switch in the opened settings menu, taken from the real clock screen on the headless host.
    static (Vector2 Settings, Vector2 Switch) WherePressed()
    {
        var host = new HeadlessHost(DateTime.Today.AddHours(6), store: new MemorySettingsStore());
        host.Services.Add<ISystemBars>(new NoSystemBars());
        AppScenes.Start(host.Game, ContentCatalogue.Load(ContentLocator.Find()!));
        host.RunUntil(() => host.Game.Scenes.Active?.Name == SceneNames.Main, 20);
        host.Run(2.5);
        var settings = Centre(host, "SettingsButton");
        host.Click("SettingsButton");
        host.Run(1.2);
        return (ToWindow(settings), ToWindow(Centre(host, "AlarmSwitch")));
    }

    static Vector2 Centre(HeadlessHost host, string name)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        host.Find(name).RectTransform.GetWorldCorners(c);
        return (c[0] + c[2]) / 2;
    }

    static Vector2 ToWindow(Vector2 canvas) => new(canvas.X * 0.625f, (1280 - canvas.Y) * 0.625f);

    // The pointer rests a moment before the press, as a hand's does: the window pairs a press with
    // where it last saw the pointer, and a move read after the press would put it where the pointer was.
    static void Click(string xdotool, string display, string window, Vector2 at) =>
        Xdo(xdotool, display, "mousemove", "--window", window, ((int)at.X).ToString(), ((int)at.Y).ToString(),
            "sleep", "0.1", "mousedown", "1", "sleep", "0.15", "mouseup", "1");

    static string Xdo(string xdotool, string display, params string[] args) => Xdotool.Run(xdotool, display, args);

    /// Waits until two looks in a row, a moment apart, show what `shows` looks for and agree (a blink
    /// or the seconds passes, a slide or fade still running does not).
    static bool Settled(Func<RgbaImage> look, Func<RgbaImage, bool> shows, TimeSpan? limit = null)
    {
        RgbaImage? last = null;
        for (var clock = Stopwatch.StartNew(); clock.Elapsed < (limit ?? TimeSpan.FromSeconds(60)); Thread.Sleep(300))
        {
            var now = look();
            if (!shows(now)) { last = null; continue; }
            if (last != null && Math.Abs(Brightness(last) - Brightness(now)) < 0.5 && Difference(last, now) < 1) return true;
            last = now;
        }
        return false;
    }

    /// The menu at rest: looks unlike the clock that hold still for a second and a half (a slide
    /// takes a third of one; a busy frame that paused it part-way moves on within that), or null.
    static RgbaImage? Opened(Func<RgbaImage> look, RgbaImage clock, TimeSpan limit)
    {
        var still = Stopwatch.StartNew();
        RgbaImage? last = null;
        for (var waited = Stopwatch.StartNew(); waited.Elapsed < limit; Thread.Sleep(300))
        {
            var now = look();
            bool unlikeClock = Difference(now, clock) >= 8;
            if (!unlikeClock || last == null || Difference(last, now) >= 1)
            {
                last = unlikeClock ? now : null;
                still.Restart();
            }
            else if (still.Elapsed > TimeSpan.FromSeconds(1.5)) return now;
        }
        return null;
    }

    static double Brightness(RgbaImage s)
    {
        long sum = 0;
        for (int i = 0; i < s.Rgba.Length; i += 4) sum += s.Rgba[i] + s.Rgba[i + 1] + s.Rgba[i + 2];
        return sum / (s.Rgba.Length / 4.0 * 3);
    }

    /// Mean absolute difference per channel.
    static double Difference(RgbaImage a, RgbaImage b)
    {
        if (a.Rgba.Length != b.Rgba.Length) return 255;
        long sum = 0;
        for (int i = 0; i < a.Rgba.Length; i += 4)
            for (int c = 0; c < 3; c++) sum += Math.Abs(a.Rgba[i + c] - b.Rgba[i + c]);
        return sum / (a.Rgba.Length / 4.0 * 3);
    }

    static string Text(StringWriter w) { lock (w) return w.ToString(); }

    // the line itself: 誕生日アラームオフ (the birthday switch) contains it too
    static bool SwitchedOff(StringWriter w) => Text(w).Split('\n').Any(l => l.Trim() == "アラームオフ");

    static Process Start(XvfbDisplay x, string data, string runtime, params string[] extra)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { App, "--data-dir", data }.Concat(extra))
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = x.Display;
        psi.Environment["XDG_RUNTIME_DIR"] = runtime;
        // a session without a language of its own: the app speaks its standard texts
        psi.Environment["LANG"] = "C.UTF-8";
        psi.Environment.Remove("LC_ALL");
        psi.Environment.Remove("LC_MESSAGES");
        var p = Process.Start(psi)!;
        _ = p.StandardOutput.ReadToEndAsync();
        return p;
    }

    // Every file's name, size, time and content (the lock file's cannot be read while held), the
    // log's aside: a
    // write of any kind shows.
    static string Snapshot(string folder) => string.Join("\n", Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories)
        .Where(p => Path.GetFileName(p) != "log.txt")
        .Order(StringComparer.Ordinal)
        .Select(p => File.Exists(p)
            ? $"{p} {new FileInfo(p).Length} {File.GetLastWriteTimeUtc(p):O} {(Path.GetFileName(p) == "instance.lock" ? "" : Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(p))))}"
            : p));
}
