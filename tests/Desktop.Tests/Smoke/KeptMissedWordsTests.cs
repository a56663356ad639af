using System.Diagnostics;
using CharaAlarm.Desktop.Notifications;
using CharaAlarm.Desktop.Scheduling;
using CharaAlarm.Desktop.Storage;
using CharaAlarm.Desktop.Tests.Notifications;
using CharaAlarm.Desktop.Tests.Sharing;
using CharaAlarm.Desktop.Tests.Storage;

namespace CharaAlarm.Desktop.Tests.Smoke;

/// An alarm that rang with the app closed and reached no one (no sound, no notification server):
/// its words wait in the store, and the next window start shows them as a notification, even
/// when the notification server comes up only after the window.
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class KeptMissedWordsTests : IDisposable
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [SkippableFact]
    public async Task Words_of_an_alarm_that_reached_no_one_are_shown_at_the_next_window_start()
    {
        using var x = XvfbDisplay.Start(out var reason);
        Skip.If(x == null, "no X display: " + reason);
        using var bus = PrivateBus.Start(out reason);
        Skip.If(bus == null, "no private session bus: " + reason);
        var data = Directory.CreateDirectory(_dir.File("data")).FullName;

        // the notify run: no bus, no sound, so nothing reached the user
        var log = new RecordingLog();
        using (var store = SqliteSettingsStore.OpenIn(data, log))
        {
            PendingNotificationStore.Write(store, new PendingNotification(7, DateTimeOffset.UtcNow, "起きて", "時間だよ！", "voice_missing", "",
                SchedulerKind.SystemdUnit, MissedMessage: "07:30 のアラームが鳴りました"));
            var code = NotifyMode.Run(["--notify", "7", "--data-dir", data], store, log, _ => null, null,
                new NotifyModeOptions(FindSessionBus: () => null, RetryFor: TimeSpan.Zero));
            Assert.Equal(NotifyMode.NotificationFailed | NotifyMode.SoundFailed, code);
        }
        var kept = new MissedAlarm("起きて", "07:30 のアラームが鳴りました");
        Assert.Equal(kept, Kept(data));

        // the window starts before the notification server does, as at a login
        var runtime = Directory.CreateDirectory(_dir.File("runtime")).FullName;
        File.SetUnixFileMode(runtime, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "chara-alarm.dll"), "--data-dir", data, "--quit-after", "300" })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = x!.Display;
        psi.Environment["DBUS_SESSION_BUS_ADDRESS"] = bus!.Address;
        psi.Environment["XDG_RUNTIME_DIR"] = runtime;
        psi.Environment["HOME"] = Directory.CreateDirectory(_dir.File("home")).FullName;
        using var app = Process.Start(psi)!;
        _ = app.StandardOutput.ReadToEndAsync();
        _ = app.StandardError.ReadToEndAsync();
        var logFile = Path.Combine(data, "log.txt");
        string AppLog() => File.Exists(logFile) ? File.ReadAllText(logFile) : "";
        try
        {
            Assert.True(WaitFor(() => AppLog().Contains("trying again for up to", StringComparison.Ordinal) || app.HasExited),
                "the window did not try to show the kept words:\n" + AppLog());
            // not shown yet, so still kept: a quit now would leave them for the start after
            Assert.Equal(kept, Kept(data));

            using var server = await StandInNotificationServer.StartAsync(bus.Address);
            Assert.True(WaitFor(() => server.Notifications.Any(n => n.Summary == kept.Title && n.Body == kept.Words)),
                "the kept words were not shown: " + string.Join(", ", server.Notifications.Select(n => n.Summary + "/" + n.Body)) + "\n" + AppLog());
            // shown once: the store lets them go
            Assert.True(WaitFor(() => Kept(data) is null), "the shown words are still kept");
        }
        finally
        {
            if (!app.HasExited) { app.Kill(entireProcessTree: true); app.WaitForExit(10_000); }
        }
    }

    // read beside the running window, as another instance would
    static MissedAlarm? Kept(string data)
    {
        using var store = SqliteSettingsStore.OpenIn(data, new RecordingLog());
        return PendingNotificationStore.PeekMissed(store, new RecordingLog());
    }

    static bool WaitFor(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Patience)
        {
            if (condition()) return true;
            Thread.Sleep(200);
        }
        return condition();
    }
}
