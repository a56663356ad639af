using System.Diagnostics;
using System.Numerics;
using CharaAlarm.App.App;
using CharaAlarm.App.Content;
using CharaAlarm.App.Scenes;
using CharaAlarm.App.Settings;
using CharaAlarm.Desktop.Scheduling;
using CharaAlarm.Desktop.Storage;
using CharaAlarm.Desktop.Tests.Notifications;
using CharaAlarm.Desktop.Tests.Smoke;
using CharaAlarm.Desktop.Tests.Storage;
using CharaAlarm.Engine.Headless;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Desktop.Tests.Scheduling;

/// SIGTERM (a logout, a shutdown, kill) reaches the real window at the three moments that used
/// to leave no alarm at all: just before the ring, while it rings, and after Stop. Each time the
/// window quits as it does on Ctrl+Q and a real systemd user manager keeps the next alarm.
public sealed class QuitOnSignalTests : IDisposable
{
    static readonly string App = Path.Combine(AppContext.BaseDirectory, "chara-alarm.dll");
    // far enough for three windows to start side by side under load, near enough to wait for
    static readonly TimeSpan Lead = TimeSpan.FromSeconds(40);

    private readonly NotificationTestFiles _files = new();
    private readonly PrivateSystemdUser _systemd;

    public QuitOnSignalTests() => _systemd = new PrivateSystemdUser(Path.Combine(_files.Root, "session"));

    public void Dispose()
    {
        _systemd.Dispose();
        _files.Dispose();
    }

    public enum Moment { TwoSecondsBefore, Ringing, AfterStop }

    [SkippableFact]
    public void Sigterm_before_during_and_after_the_ring_quits_cleanly_and_leaves_the_next_alarm_set()
    {
        var why = PrivateSystemdUser.Unavailable();
        Skip.If(why is not null, "needs a systemd user manager: " + why);
        var xdotool = new[] { "/usr/bin/xdotool", "/usr/local/bin/xdotool" }.FirstOrDefault(File.Exists);
        Skip.If(xdotool == null, "xdotool is not installed (Debian package xdotool); it presses Stop here");
        // Stop is clicked on a display of its own: without a window manager the pointer decides the focus
        using var shared = XvfbDisplay.Start(out var reason);
        Skip.If(shared == null, "no X display: " + reason);
        using var own = XvfbDisplay.Start(out reason);
        Skip.If(own == null, "no X display: " + reason);
        _systemd.Start();
        var stop = StopButtonInWindow();

        // one wall-clock second for all three, so the windows start together
        var zone = TimeZoneInfo.Local;
        var start = DateTimeOffset.UtcNow;
        var dueUtc = new DateTimeOffset((start + Lead).UtcTicks / TimeSpan.TicksPerSecond * TimeSpan.TicksPerSecond, TimeSpan.Zero);
        var localDue = TimeZoneInfo.ConvertTime(dueUtc, zone).DateTime;
        var tomorrowUtc = new DateTimeOffset(TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(localDue.AddDays(1), DateTimeKind.Unspecified), zone));

        var runs = new[] { Moment.TwoSecondsBefore, Moment.Ringing, Moment.AfterStop }
            .Select(m => Task.Run(() => Run(m, m == Moment.AfterStop ? own! : shared!, localDue, dueUtc, xdotool!, stop)))
            .ToArray();
        Task.WaitAll(runs);

        foreach (var run in runs.Select(r => r.Result))
        {
            var context = run.Moment + ":\n" + run.Log;
            Assert.True(run.ExitCode == 0, "exit code " + run.ExitCode + " at " + context);
            Assert.Contains(" SIGTERM received; quitting", run.Log);
            var lockFree = SingleInstanceIsFree(run.DataDir, _systemd.RuntimeDir);
            Assert.True(lockFree, "the lock is still held after " + context);
            // the alarm is still on in the store, which the quit path flushed
            using (var store = SqliteSettingsStore.OpenIn(run.DataDir, new ListLog()))
                Assert.True(SwitchValue.IsOn(store.GetInt(SettingsKeys.AlSwitchKey, SwitchValue.Off)), context);

            var unit = DesktopNotificationService.UnitName(run.DataDir);
            var timerFile = Path.Combine(_systemd.Environment["XDG_CONFIG_HOME"], "systemd", "user", unit + ".timer");
            if (run.Moment == Moment.TwoSecondsBefore)
            {
                // today's ring is left to the OS timer: its notify run rings and sets tomorrow's
                Assert.True(WaitFor(() => FiredAndRearmed(run.DataDir), TimeSpan.FromSeconds(30)),
                    "no notify run rang today's alarm after " + context + "\n" + File.ReadAllText(Path.Combine(run.DataDir, "log.txt")));
            }
            Assert.True(File.Exists(timerFile), "no timer unit after " + context);
            var onCalendar = File.ReadAllLines(timerFile).Single(l => l.StartsWith("OnCalendar=", StringComparison.Ordinal));
            // the timer starts the notify run a few seconds ahead of the ring
            var tomorrow = "OnCalendar=" + SystemdUnitText.OnCalendar(tomorrowUtc - TimerMoment.NotifyLead, zone);
            Assert.True(onCalendar == tomorrow, onCalendar + " instead of " + tomorrow + " after " + context);
            Assert.Equal("enabled", _systemd.Systemctl("is-enabled", unit + ".timer").Output.Trim());
        }
    }

    sealed record Outcome(Moment Moment, string DataDir, int ExitCode, string Log);

    Outcome Run(Moment moment, XvfbDisplay x, DateTime localDue, DateTimeOffset dueUtc, string xdotool, Vector2 stop)
    {
        var data = Path.Combine(_files.Root, moment.ToString());
        Directory.CreateDirectory(data);
        using (var seed = SqliteSettingsStore.OpenIn(data, new ListLog()))
        {
            seed.SetString(SettingsKeys.AlarmKey, DateValue.Encode(localDue));
            seed.SetInt(SettingsKeys.AlSwitchKey, SwitchValue.On);
        }
        var logPath = Path.Combine(data, "log.txt");
        string Log() => File.Exists(logPath) ? File.ReadAllText(logPath) : "";

        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { App, "--data-dir", data, "--window-size", "450x800", "--quit-after", "300" })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = x.Display;
        foreach (var (name, value) in _systemd.Environment)
            psi.Environment[name] = value;
        using var app = Process.Start(psi)!;
        _ = app.StandardOutput.ReadToEndAsync();
        _ = app.StandardError.ReadToEndAsync();
        try
        {
            Assert.True(WaitFor(() => Log().Contains("アラームオン") || app.HasExited, Lead - TimeSpan.FromSeconds(5)),
                moment + ": the window did not set its alarm in time:\n" + Log());
            switch (moment)
            {
                case Moment.TwoSecondsBefore:
                    var at = dueUtc - TimeSpan.FromSeconds(2) - DateTimeOffset.UtcNow;
                    Assert.True(at > TimeSpan.Zero, "the window started too late to be stopped two seconds before its ring");
                    Thread.Sleep(at);   // the moment under test is a wall-clock one
                    Assert.DoesNotContain(ClockRingLine, Log());
                    break;
                case Moment.Ringing:
                    Assert.True(WaitFor(() => Log().Contains(ClockRingLine), Lead + TimeSpan.FromSeconds(30)), "no ring:\n" + Log());
                    break;
                case Moment.AfterStop:
                    int set = Count(Log(), "アラームオン");
                    Assert.True(WaitFor(() => Log().Contains(ClockRingLine), Lead + TimeSpan.FromSeconds(30)), "no ring:\n" + Log());
                    var window = Xdotool.Run(xdotool, x.Display, "search", "--sync", "--name", "CharaAlarm").Split('\n')[0].Trim();
                    // the ring sets the next alarm itself first: counted before it, that would pass for Stop's
                    Assert.True(WaitFor(() => Count(Log(), "アラームオン") > set, TimeSpan.FromSeconds(30)), "the ring set no next alarm:\n" + Log());
                    // Stop sets the alarm once more; a click a busy frame missed is made again
                    int before = Count(Log(), "アラームオン");
                    Assert.True(WaitFor(() =>
                    {
                        Xdotool.Run(xdotool, x.Display, "mousemove", "--window", window, ((int)stop.X).ToString(), ((int)stop.Y).ToString(),
                            "mousedown", "1", "sleep", "0.15", "mouseup", "1");
                        return WaitFor(() => Count(Log(), "アラームオン") > before, TimeSpan.FromSeconds(3));
                    }, TimeSpan.FromSeconds(40)), "Stop was not pressed:\n" + Log());
                    break;
            }
            Assert.False(app.HasExited, moment + ": the window quit by itself:\n" + Log());
            using (var kill = Process.Start("kill", ["-TERM", app.Id.ToString()]))
                kill.WaitForExit();
            Assert.True(app.WaitForExit(30_000), moment + ": the window did not quit on SIGTERM:\n" + Log());
            return new Outcome(moment, data, app.ExitCode, Log());
        }
        finally
        {
            if (!app.HasExited)
            {
                app.Kill();
                app.WaitForExit(10_000);
            }
        }
    }

    const string ClockRingLine = " 時間だよ！\n";

    // Any run of the notify mode for this folder set the next day's alarm and logged it.
    static bool FiredAndRearmed(string data) => File.ReadAllText(Path.Combine(data, "log.txt")).Contains("Next alarm set for");

    static bool SingleInstanceIsFree(string data, string runtimeDir)
    {
        var claimed = CharaAlarm.Desktop.Instance.SingleInstance.Claim(data, out var instance, out _, runtimeDir);
        instance?.Dispose();
        return claimed == CharaAlarm.Desktop.Instance.SingleInstance.Outcome.First;
    }

    static int Count(string text, string word)
    {
        int n = 0;
        for (int i = text.IndexOf(word, StringComparison.Ordinal); i >= 0; i = text.IndexOf(word, i + word.Length, StringComparison.Ordinal))
            n++;
        return n;
    }

    static bool WaitFor(Func<bool> condition, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            if (condition())
                return true;
            Thread.Sleep(100);
        }
        return condition();
    }

    // The stop button's centre in a 450 × 800 window (the canvas at 0.625), from the real clock screen while it rings.
    static Vector2 StopButtonInWindow()
    {
        // rung for real: stop stands beside snooze then (alone it stands in the middle, a gap in the ring's row)
        var start = DateTime.Today.AddHours(6);
        var store = new MemorySettingsStore();
        store.SetString(SettingsKeys.AlarmKey, DateValue.Encode(start.AddSeconds(20)));
        store.SetInt(SettingsKeys.AlSwitchKey, SwitchValue.On);
        var host = new HeadlessHost(start, store: store) { FrameTime = TimeSpan.FromSeconds(0.1) };
        host.Services.Add<ISystemBars>(new NoSystemBars());
        AppScenes.Start(host.Game, ContentCatalogue.Load(ContentLocator.Find()!));
        host.RunUntil(() => host.Game.Scenes.Active?.Name == SceneNames.Main, 20);
        host.RunUntil(() => host.Find("SnoozeButton").ActiveInHierarchy, 60);
        host.Frames(2);
        Span<Vector2> c = stackalloc Vector2[4];
        host.Find("StopButton").RectTransform.GetWorldCorners(c);
        var centre = (c[0] + c[2]) / 2;
        return new Vector2(centre.X * 0.625f, (1280 - centre.Y) * 0.625f);
    }
}
