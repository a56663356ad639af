using System.Globalization;
using CharaAlarm.App.Alarms;
using CharaAlarm.App.Content;
using CharaAlarm.App.Scenes;
using CharaAlarm.App.Settings;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.AlarmClock;

/// The alarm list's timers outside the window: one notification per enabled alarm, each with its
/// own timer, for the command line (all of them) and the notify run (only the alarm that rang).
public static class AlarmTimers
{
    /// Every enabled alarm's next ring after `after` (default now); the others lose their timers.
    public static void ScheduleAll(AlarmBook book, INotificationService notifications, ISettingsStore store, TimeProvider clock, ILog log,
        DateTimeOffset? after = null)
    {
        var zone = clock.LocalTimeZone;
        var enabled = book.All().Where(a => a.Enabled).ToList();
        (ContentCatalogue?, Engine.Texts.TextTable?)? texts = enabled.Count == 0 ? null : Texts(store, log);
        // read after the texts: the delays count from it, and loading them takes a while
        var now = clock.GetUtcNow();
        var list = enabled.Select(a => Notification(a, a.NextRing(after ?? now, zone), notifications, texts, store, now, zone)).ToList();
        notifications.ScheduleAlarms(list);
        if (NextAlarm.Find(enabled, after ?? now, zone) is not { } next)
        {
            log.Write("No alarm is on; no alarm set");
            return;
        }
        log.Write("Next alarm set for " + TimeZoneInfo.ConvertTime(next.DueUtc, zone).ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)
            + " (alarm " + next.Alarm.Id + ")");
    }

    /// Only this alarm's next ring after `after`; an alarm removed or switched off meanwhile loses its timer.
    public static void ScheduleOne(AlarmBook book, int alarmId, INotificationService notifications, ISettingsStore store, TimeProvider clock,
        ILog log, DateTimeOffset after)
    {
        if (book.Find(alarmId) is not { Enabled: true } alarm)
        {
            notifications.Cancel(alarmId);
            log.Write("Alarm " + alarmId + " is off or gone; no next ring set for it");
            return;
        }
        var zone = clock.LocalTimeZone;
        var texts = Texts(store, log);
        var now = clock.GetUtcNow();   // after the texts: the delay counts from it
        var due = alarm.NextRing(after, zone);
        notifications.Schedule(Notification(alarm, due, notifications, texts, store, now, zone));
        log.Write("Next alarm set for " + TimeZoneInfo.ConvertTime(due, zone).ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)
            + " (alarm " + alarm.Id + ")");
    }

    static LocalNotification Notification(Alarm alarm, DateTimeOffset due, INotificationService notifications,
        (ContentCatalogue? Content, Engine.Texts.TextTable? Table)? texts, ISettingsStore store, DateTimeOffset now, TimeZoneInfo zone)
    {
        var table = texts?.Table;
        string Text(string key) => table?[key] ?? "";
        var local = TimeZoneInfo.ConvertTime(due, zone);
        return new LocalNotification(
            notifications.NextId(), due - now, table is null ? "CharaAlarm" : Text("notify.title"), Text("notify.body"),
            NotificationScript.Ticker, true, SoundName(texts?.Content, alarm.Voice, store), true, [500, 500, 500, 500, 500, 500], true,
            NotificationScript.LightOnMs, NotificationScript.LightOffMs, NotificationScript.LightColor, NotificationScript.SmallIcon,
            NotificationScript.SmallIconColor, NotificationScript.LargeIcon, true,
            "notification created at " + TimeZoneInfo.ConvertTime(now, zone).DateTime.ToString(CultureInfo.CurrentCulture),
            MissedMessage: table?.Format("notify.missed", local.ToString("HH':'mm", CultureInfo.InvariantCulture)) ?? "",
            DailyAt: alarm.Time, AlarmId: alarm.Id, DueUtc: due);
    }

    static (ContentCatalogue? Content, Engine.Texts.TextTable? Table) Texts(ISettingsStore store, ILog log)
    {
        var content = Content(log);
        return (content, content?.Texts.For(LanguageSetting.Current(store, Environment.GetEnvironmentVariable)));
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
}
