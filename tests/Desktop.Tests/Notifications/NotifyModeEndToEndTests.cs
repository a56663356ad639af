/*
 * Runs NotifyMode against a real notification server on a private bus and reads the D-Bus calls
 * back from a monitor's text. The first test schedules through DesktopNotificationService and
 * reopens the store for the run; the second writes pending alarms directly and covers a late
 * alarm, a late bus and a missing player. NotifyCall finds the calls in the text, and NotifyReply
 * and NotifyReplies pair them with the ids the server answered, which CloseNotification needs. The
 * monitor's text arrives with a delay, so the tests wait for it before they read it.
 */
using CharaAlarm.Desktop.Scheduling;
using CharaAlarm.Desktop.Tests.Audio;
using CharaAlarm.Desktop.Tests.Scheduling;
using System.Text.RegularExpressions;
using CharaAlarm.Desktop.Notifications;
using CharaAlarm.Desktop.Storage;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Texts;
using CharaAlarm.App.Content;
using Xunit.Abstractions;

namespace CharaAlarm.Desktop.Tests.Notifications;

[Collection(nameof(NotificationServerCollection))]
public sealed partial class NotifyModeEndToEndTests : IDisposable
{
    /// <summary>
    /// Limits each wait for the server or a run. It must stay below the 45 and 30 second rings
    /// given to the runs, so that a ring which ends in time was ended by the close and did not
    /// simply run out.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);
    /// <summary>
    /// The quotes check that a title reaches the server unchanged. The monitor prints them without
    /// escapes, so the expected text can use the constant as it is.
    /// </summary>
    private const string Title = "目覚まし \"7:30\"";
    private const string Message = "時間だよ！";

    private readonly NotificationTestFiles _files = new();
    private readonly ITestOutputHelper _output;

    public NotifyModeEndToEndTests(ITestOutputHelper output)
    {
        _output = output;
    }

    public void Dispose() => _files.Dispose();

    [SkippableFact]
    public void Notify_mode_shows_a_critical_notification_on_a_real_server_and_stops_ringing_when_it_is_closed()
    {
        var missing = PrivateNotificationServer.MissingTools();
        Skip.If(missing.Length > 0, "needs " + string.Join(", ", missing) + " (Debian: dbus-daemon, dbus-bin, dbus-session-bus-common, xvfb, dunst)");
        using var server = PrivateNotificationServer.Start();

        var clip = Path.Combine(_files.Root, "voice_3.wav");
        File.WriteAllBytes(clip, Tone(seconds: 0.3));
        var icon = Path.Combine(_files.Root, "app_icon.png");
        File.WriteAllBytes(icon, Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR4nGP438DwHwAGgAJ/EEwb4QAAAABJRU5ErkJggg=="));

        // The app schedules and exits; the timer later starts a fresh process on the same store.
        var appLog = new RecordingLog();
        // This store is closed at the end of the block, so the run below can learn of the alarm
        // only from what was saved in the data folder.
        using (var appStore = SqliteSettingsStore.OpenIn(_files.DataDir, appLog))
        {
            var service = new DesktopNotificationService(appStore, appLog, TimeProvider.System, _files.Executable, _files.DataDir,
                RecordingCommandRunner.WithSystemd(), () => server.BusAddress, _files.Systemd);
            service.CancelAll();
            // NextId has to give 1 on this fresh store, because the run below asks for
            // notification 1.
            service.Schedule(Notification(service.NextId()));
        }

        // Without a sound card the clip would not play at all; the null device lets it loop.
        using var audio = NullAlsaDevice.Available ? new NullAlsaDevice() : null;
        var log = new RecordingLog();
        using var store = SqliteSettingsStore.OpenIn(_files.DataDir, log);
        var options = new NotifyModeOptions(FindSessionBus: () => server.BusAddress, RingFor: TimeSpan.FromSeconds(45));
        // The call blocks while it rings, so it runs on a worker thread and leaves the test free
        // to close the notification.
        var run = Task.Run(() => NotifyMode.Run(["--notify", "1", "--data-dir", _files.DataDir], store, log,
            name => name == "voice_3" ? clip : null, icon, options));

        // Waits for the reply and not only for the call, since the id to close stands in the reply
        // alone.
        Assert.True(server.WaitForMonitor(output => NotifyReply(output) is not null, Wait), "no answered Notify call:\n" + server.MonitorOutput);
        var output = server.MonitorOutput;
        var call = NotifyCall().Match(output);
        var body = call.Groups["body"].Value;
        // The arguments of Notify in their fixed order: application name, id to replace (0 for a
        // new notification), icon, title and text. The three spaces are the monitor's indent.
        var head = "   string \"CharaAlarm\"\n   uint32 0\n   string \"" + icon + "\"\n   string \"" + Title + "\"\n   string \"" + Message + "\"\n";
        Assert.True(body.StartsWith(head, StringComparison.Ordinal), "Notify arguments:\n" + body);
        Assert.Matches(@"string ""default""\s+string ""Open""", body);
        // Urgency 2 means critical in the desktop notification specification.
        Assert.Matches(@"string ""urgency""\s+variant\s+byte 2", body);
        Assert.Matches(@"string ""desktop-entry""\s+variant\s+string ""io\.github\.charaalarm\.CharaAlarm""", body);
        // The path goes into a pattern, so its dots and other signs must be escaped to match as
        // plain text.
        Assert.Matches(@"string ""sound-file""\s+variant\s+string """ + Regex.Escape(clip) + @"""", body);
        var id = NotifyReply(output)!;
        // The monitor may show the reply before the run has written its log line, so the log is
        // polled.
        Assert.Contains("Notification shown with id " + id, WaitForLog(log, "Notification shown"));

        // The 0.3 s clip loops; closing the notification ends the ring long before its 45 seconds.
        Thread.Sleep(1500);
        // 1.5 s is five times the length of the clip, so where sound works, a run that is still
        // going must have started the clip again.
        var ringingBeforeClose = !run.IsCompleted;
        server.CallNotifications("CloseNotification", "uint32:" + id);
        Assert.True(run.Wait(Wait), "the notify mode kept ringing after its notification was closed");

        _output.WriteLine("exit code " + run.Result + "\n" + string.Join("\n", log.Lines) + "\n--- dbus-monitor ---\n" + server.MonitorOutput);
        // The exit code is a set of flags. Only the notification flag must be clear here; the
        // sound flag may be set on a machine that cannot play the clip.
        Assert.Equal(0, run.Result & NotifyMode.NotificationFailed);
        var played = (run.Result & NotifyMode.SoundFailed) == 0;
        // With sound the run lasts until the close. Without it the run must already be over, so
        // the two values have to agree.
        Assert.Equal(played, ringingBeforeClose);
        // While we play the clip ourselves, a server that plays sounds is asked not to play it again.
        Assert.Equal(played, Regex.IsMatch(body, @"string ""suppress-sound""\s+variant\s+boolean true"));
        Assert.Equal(run.Result == NotifyMode.Success, !log.Lines.Any(line => line.StartsWith("Error", StringComparison.Ordinal)));
        Assert.Equal("", store.GetString(PendingNotificationStore.PendingKey, "missing"));
        // the monitor's output is read on its own: the signal may reach it after the notify mode
        Assert.True(server.WaitForMonitor(o => o.Contains("member=NotificationClosed"), Wait), "no NotificationClosed:\n" + server.MonitorOutput);
    }

    [SkippableFact]
    public void Started_long_after_its_time_before_the_session_is_up_it_shows_the_missed_alarm_once_it_is_and_without_a_player_it_says_so_and_asks_the_server_to_sound()
    {
        var missing = PrivateNotificationServer.MissingTools();
        Skip.If(missing.Length > 0, "needs " + string.Join(", ", missing) + " (Debian: dbus-daemon, dbus-bin, dbus-session-bus-common, xvfb, dunst)");
        using var server = PrivateNotificationServer.Start();
        var clip = Path.Combine(_files.Root, "voice_3.wav");
        File.WriteAllBytes(clip, Tone(seconds: 0.3));
        var log = new RecordingLog();
        using var store = SqliteSettingsStore.OpenIn(_files.DataDir, log);
        // Counts the requests for a player. OpenPlayer below answers each with null, which stands
        // for having no means of playing.
        var players = 0;
        // Passed as a function, so that a run can make the service when it sets the next day's
        // alarm.
        var scheduler = () => new DesktopNotificationService(store, log, TimeProvider.System, _files.Executable, _files.DataDir,
            RecordingCommandRunner.WithSystemd(), () => server.BusAddress, _files.Systemd);
        // at login the session bus (and the notification server on it) may come only after the timer ran
        var busLookups = 0;
        var texts = TextTable.Load(Path.Combine(ContentLocator.Find()!, "texts", "std.json"), "std");
        // The first two lookups find no bus and the third does, which gives the "try 3" in the
        // log. The counter is not reset, so the second run finds the bus at its first lookup.
        var options = new NotifyModeOptions(FindSessionBus: () => ++busLookups <= 2 ? null : server.BusAddress, RingFor: TimeSpan.FromSeconds(30),
            Scheduler: scheduler, OpenPlayer: (_, _) => { players++; return null; }, Texts: key => texts[key]);
        var alarm = DateTimeOffset.UtcNow;

        // the machine was asleep for 20 minutes over the alarm time
        PendingNotificationStore.Write(store, Pending(1, alarm - TimeSpan.FromMinutes(20)));
        // Called directly and not on a worker thread: an alarm 20 minutes late shows only its
        // missed text, and the run returns without waiting for an answer.
        Assert.Equal(NotifyMode.Success, NotifyMode.Run(["--notify", "1"], store, log, _ => clip, null, options));
        Assert.True(server.WaitForMonitor(o => NotifyCall().Matches(o).Count == 1, Wait), server.MonitorOutput);
        var missed = NotifyCall().Match(server.MonitorOutput).Groups["body"].Value;
        Assert.Contains("string \"07:30のアラーム、鳴らせなかったよ\"", missed);
        Assert.Contains("no D-Bus session bus; the notification is not shown; trying again for up to 60 s", log.Lines);
        Assert.Contains("Notification shown at try 3", string.Join("\n", log.Lines));
        // A missed alarm is silent on all sides: the server is asked to keep quiet and gets no
        // sound file, and no player is requested.
        Assert.Matches(@"string ""suppress-sound""\s+variant\s+boolean true", missed);
        Assert.DoesNotContain("sound-file", missed);
        Assert.Equal(0, players);
        Assert.NotNull(PendingNotificationStore.Read(store, log));   // tomorrow's is set

        // on time, with no way to play the clip: the server is not asked to keep quiet
        PendingNotificationStore.Write(store, Pending(5, alarm));
        var run = Task.Run(() => NotifyMode.Run(["--notify", "5"], store, log, _ => clip, null, options));
        // The monitor's text still holds the first run's call, so the ring is the second. Its
        // reply is needed too, for the close further down.
        Assert.True(server.WaitForMonitor(o => NotifyCall().Matches(o).Count == 2 && NotifyReplies(o).Count == 2, Wait), server.MonitorOutput);
        // the body's line break ends the monitor's indented block: the call is read up to the next message
        var output = server.MonitorOutput;
        // Cuts out the second call, from its header up to the next line that starts with "method
        // ", or to the end of the text if nothing follows.
        var at = NotifyCall().Matches(output)[1].Index;
        var end = output.IndexOf("\nmethod ", at + 1, StringComparison.Ordinal);
        var ring = output[at..(end < 0 ? output.Length : end)];
        // Since no player could be opened, the message gets a second line that tells the user so.
        Assert.Contains("string \"" + Message + "\n" + texts["notify.silent"] + "\"", ring);
        Assert.DoesNotContain("suppress-sound", ring);
        Assert.Matches(@"string ""sound-name""\s+variant\s+string ""alarm-clock-elapsed""", ring);
        // The missed alarm asked for no player and this ring asked once, so the total is one.
        Assert.Equal(1, players);

        // dismissed: it ends, and exactly one alarm for the same time tomorrow is pending
        server.CallNotifications("CloseNotification", "uint32:" + NotifyReplies(server.MonitorOutput)[1]);
        Assert.True(run.Wait(Wait), string.Join("\n", log.Lines) + "\n" + server.MonitorOutput);
        var next = PendingNotificationStore.Read(store, log)!;
        // This alarm was due at the time of the test and not at 07:30, so the expected ring is the
        // next 07:30 after now, in the machine's own time zone.
        Assert.Equal(AlarmTime.Next(DateTimeOffset.UtcNow, TimeZoneInfo.Local, new TimeSpan(7, 30, 0)), next.DueUtc);
        Assert.Equal(("voice_3", new TimeSpan(7, 30, 0)), (next.SoundName, next.DailyAt!.Value));
    }

    /// <summary>
    /// Returns the server's ids in the order of the calls. A call without a reply so far adds
    /// nothing, so the list can be shorter than the number of calls; check its count before using
    /// an index.
    /// </summary>
    private static List<string> NotifyReplies(string output)
    {
        var ids = new List<string>();
        foreach (Match call in NotifyCall().Matches(output))
        {
            // serials count per connection: the reply is the one to this caller
            var reply = Regex.Match(output, @"method return [^\n]*destination=" + Regex.Escape(call.Groups["sender"].Value) + @" [^\n]*reply_serial="
                + call.Groups["serial"].Value + @"\n\s+uint32 (\d+)");
            if (reply.Success) ids.Add(reply.Groups[1].Value);
        }
        return ids;
    }

    /// <summary>
    /// A daily 07:30 alarm with a due time chosen by the test, so it can be late or on time at
    /// whatever hour the test runs.
    /// </summary>
    private static PendingNotification Pending(int id, DateTimeOffset due) =>
        new(id, due, Title, Message, "voice_3", "app_icon", SchedulerKind.SystemdUnit,
            DailyAt: new TimeSpan(7, 30, 0), MissedMessage: "07:30のアラーム、鳴らせなかったよ");

    private static string WaitForLog(RecordingLog log, string prefix)
    {
        // Looks up to 200 times, 50 ms apart, so for about ten seconds. The log is then returned
        // whether or not the line came, and the caller's assertion shows the full text.
        for (var i = 0; i < 200 && !log.Lines.Any(l => l.StartsWith(prefix, StringComparison.Ordinal)); i++)
            Thread.Sleep(50);
        return string.Join("\n", log.Lines);
    }

    /// The id the server answered to the Notify call, once both are in the output.
    private static string? NotifyReply(string output)
    {
        // Takes the first Notify call and gives null while the call or its reply is missing, which
        // lets the method serve as a wait condition.
        var call = NotifyCall().Match(output);
        if (!call.Success)
            return null;
        var reply = Regex.Match(output, @"method return [^\n]*reply_serial=" + call.Groups["serial"].Value + @"\n\s+uint32 (\d+)");
        return reply.Success ? reply.Groups[1].Value : null;
    }

    /// <summary>
    /// The body is the run of lines indented by three spaces. A line break inside an argument
    /// starts a line without that indent, so the body ends there.
    /// </summary>
    [GeneratedRegex(@"method call [^\n]* sender=(?<sender>\S+) [^\n]* serial=(?<serial>\d+) path=/org/freedesktop/Notifications; interface=org.freedesktop.Notifications; member=Notify\n(?<body>(?:   [^\n]*\n)+)")]
    private static partial Regex NotifyCall();

    /// <summary>
    /// Due in an hour, but the test starts the run itself with this id and waits for no timer.
    /// </summary>
    private static LocalNotification Notification(int id) => new(
        id, TimeSpan.FromHours(1), Title, Message, "Notification with callback", true, "voice_3",
        true, [500, 500, 500, 500, 500, 500], true, 1000, 1000, new Color(1, 0, 0, 1),
        "sync", new Color(0, 0.5f, 0, 1), "app_icon", true, "notification created at now");

    /// A quiet 440 Hz tone as a 16-bit mono WAV file.
    private static byte[] Tone(double seconds)
    {
        // For 0.3 s this rate gives 6615 samples, which are 13230 bytes of sound.
        const int rate = 22050;
        var samples = (int)(rate * seconds);
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        writer.Write("RIFF"u8);
        // The number of bytes after this field: 4 for "WAVE", 24 for the format chunk, 8 for the
        // data chunk's header and 2 per sample. For 0.3 s that is 36 + 13230 = 13266.
        writer.Write(36 + samples * 2);
        writer.Write("WAVEfmt "u8);
        // Starts the 16 bytes of format data: PCM, one channel, sample rate, bytes per second
        // (44100), bytes per sample frame and bits per sample. The casts to short matter, because
        // BinaryWriter writes an int as four bytes and those fields have two.
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(rate);
        writer.Write(rate * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(samples * 2);
        // The peak of 2000 is about 6 percent of the 16-bit maximum of 32767, which keeps the tone
        // quiet.
        for (var i = 0; i < samples; i++)
            writer.Write((short)(2000 * Math.Sin(2 * Math.PI * 440 * i / rate)));
        writer.Flush();
        return stream.ToArray();
    }
}
