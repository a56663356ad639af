using System.Globalization;
using CharaAlarm.App.Alarms;
using CharaAlarm.App.Content;
using CharaAlarm.App.Scenes;
using CharaAlarm.App.Settings;
using CharaAlarm.Desktop.Instance;
using CharaAlarm.Desktop.Logging;
using CharaAlarm.Desktop.Scheduling;
using CharaAlarm.Desktop.Storage;
using CharaAlarm.Desktop.Time;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.AlarmClock;

/// `chara-alarm alarm …` from a terminal or a desktop action: handed to the window running on
/// the same data folder, so it shows the change at once; without one, run here on the store and
/// the alarm timer set again.
public static class AlarmCommandMode
{
    public const string Verb = "alarm";

    public static bool IsRequested(string[] args) => args.Length > 0 && args[0] == Verb;

    /// `--data-dir DIR alarm …`, the order a user types for the window's own options, reads as
    /// `alarm … --data-dir DIR`.
    public static string[] Normalize(string[] args) =>
        args.Length >= 3 && args[0] == "--data-dir" && args[2] == Verb ? [Verb, .. args[3..], "--data-dir", args[1]] : args;

    public static int Run(string[] args, Func<string> selfExecutable)
    {
        // --data-dir may stand anywhere after "alarm"
        string? dataDirOption = null;
        var rest = new List<string>();
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] != "--data-dir") { rest.Add(args[i]); continue; }
            if (i + 1 >= args.Length) return Usage(TerminalTexts.For(null).Format("cli.needs_value", "--data-dir"));
            dataDirOption = args[++i];
        }

        string dataDir;
        try { dataDir = DataFolder.Resolve(dataDirOption); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            Console.Error.WriteLine("chara-alarm: alarm: " + TerminalTexts.For(dataDirOption).Format("cli.data_folder", e.Message));
            return 73;
        }

        // help and usage errors need no store and no window
        var reply = SingleInstance.SendCommand(dataDir, rest) is { } handed
            ? new AlarmCommand.Reply(handed.Code, handed.Output, handed.Error)
            : RunHere(rest, dataDir, dataDirOption, selfExecutable);
        Console.Out.Write(reply.Output);
        Console.Error.Write(reply.Error);
        return reply.Code;
    }

    static AlarmCommand.Reply RunHere(List<string> args, string dataDir, string? dataDirOption, Func<string> selfExecutable)
    {
        // the log stays in its file: stderr carries only the command's own line
        using var log = new FileLog(LogFolder.Resolve(dataDirOption, dataDir), stderr: TextWriter.Null);
        using var store = new SqliteSettingsStore(Path.Combine(dataDir, SqliteSettingsStore.FileName), log);
        var clock = new SystemClock();
        var book = new AlarmBook(store, log, clock);
        var texts = TextTables.Load(ContentLocator.Find()).For(LanguageSetting.Current(store, Environment.GetEnvironmentVariable));
        var reply = AlarmCommand.Run(args, book, clock.GetUtcNow(), clock.LocalTimeZone, texts);
        if (reply.Changed)
        {
            log.Write("alarm command: " + string.Join(" ", args));
            using var notifications = new DesktopNotificationService(store, log, clock, selfExecutable(), dataDirOption);
            Reschedule(book, notifications, store, clock, log);
        }
        return reply;
    }

    /// What the window does when the alarms change: one notification for the nearest ring.
    public static void Reschedule(AlarmBook book, INotificationService notifications, ISettingsStore store, TimeProvider clock, ILog log,
        DateTimeOffset? after = null)
    {
        notifications.CancelAll();
        var zone = clock.LocalTimeZone;
        var now = clock.GetUtcNow();
        if (NextAlarm.Find(book.All(), after ?? now, zone) is not { } next)
        {
            log.Write("No alarm is on; no alarm set");
            return;
        }
        var local = TimeZoneInfo.ConvertTime(next.DueUtc, zone);
        var content = Content(log);
        var texts = content?.Texts.For(LanguageSetting.Current(store, Environment.GetEnvironmentVariable));
        string Text(string key) => texts?[key] ?? "";
        notifications.Schedule(new LocalNotification(
            notifications.NextId(), next.DueUtc - now, texts is null ? "CharaAlarm" : Text("notify.title"), Text("notify.body"),
            NotificationScript.Ticker, true, SoundName(content, next.Alarm.Voice, store), true, [500, 500, 500, 500, 500, 500], true,
            NotificationScript.LightOnMs, NotificationScript.LightOffMs, NotificationScript.LightColor, NotificationScript.SmallIcon,
            NotificationScript.SmallIconColor, NotificationScript.LargeIcon, true,
            "notification created at " + TimeZoneInfo.ConvertTime(now, zone).DateTime.ToString(CultureInfo.CurrentCulture),
            MissedMessage: texts?.Format("notify.missed", local.ToString("HH':'mm", CultureInfo.InvariantCulture)) ?? "",
            DailyAt: next.Alarm.Time));
        log.Write("Next alarm set for " + local.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) + " (alarm " + next.Alarm.Id + ")");
    }

    static ContentCatalogue? Content(ILog log)
    {
        if (ContentLocator.Find() is not { } root) return null;
        try { return ContentCatalogue.Load(root); }
        catch (CatalogueException e)
        {
            log.Write("Error : content pack: " + e.Message);
            return null;
        }
    }

    // The clip name of a voice of the character on the clock, as the voice panel hands it on.
    static string SoundName(ContentCatalogue? content, int voice, ISettingsStore store)
    {
        if (content is not { Voices.Length: > 0 }) return "";
        int chara = Math.Clamp(store.GetInt(SettingsKeys.CharaSelect, SettingsKeys.CharaSelectDefault), 0, content.Voices.Length - 1);
        var clips = content.Voices[chara].Alarm;
        if (clips.Length == 0) return "";
        int v = voice == Alarm.RandomVoice ? Random.Shared.Next(0, Math.Min(4, clips.Length)) : Math.Clamp(voice, 0, clips.Length - 1);
        return Path.GetFileNameWithoutExtension(clips[v]);
    }

    static int Usage(string text)
    {
        Console.Error.WriteLine("chara-alarm: alarm: " + text);
        return AlarmCommand.UsageError;
    }
}
