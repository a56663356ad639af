using System.Globalization;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.App.Settings;

/// The alarm's local notification, so that the alarm rings while the app is closed; also carries
/// the chosen alarm clip that the in-app alarm plays.
public sealed class NotificationScript : Component
{
    public string NotificationTitle = "";
    public string NotificationBody = "";
    /// Delay until the notification is due; set by the alarm settings just before scheduling.
    public TimeSpan NotificationTimeSpan;
    public IAudioClip? AlarmSound;
    /// Name of the AlarmSound clip; the notification service plays the app's clip of that name.
    public string SoundTypeName = "";
    /// What the character says when the alarm could not ring in time; "{0}" is the alarm time (HH:mm).
    public string MissedBody = "";
    /// The alarm's time of day, so the notification can set itself for the next day; set with NotificationTimeSpan.
    public TimeSpan? AlarmTimeOfDay;
    /// Snoozes taken before the ring this notification stands for (a snooze handed to the timer
    /// at quit); reset once it is scheduled.
    public int Snoozes;
    /// The alarm the notification rings for (null: the first); reset once it is scheduled.
    public int? AlarmId;

    public const string Ticker = "Notification with callback";
    public const string SmallIcon = "sync";
    public const string LargeIcon = "app_icon";
    public static readonly Color SmallIconColor = new(0f, 0.5f, 0f, 1f);
    public static readonly Color LightColor = new(1f, 0f, 0f, 1f);
    public const int LightOnMs = 1000;
    public const int LightOffMs = 1000;

    public void ScheduleCustom()
    {
        var ts = NotificationTimeSpan;
        // whole days are dropped from a span a day too long; a real wait reaches up to 25 hours
        // only on the night the clocks go back, and is kept
        var delay = ts >= MaxRealWait ? new TimeSpan(ts.Hours, ts.Minutes, ts.Seconds) : ts;
        Game.Log.Write("ローカル通知のサウンド" + AlarmSound?.Name);
        var service = Game.Services.Get<INotificationService>();
        if (service == null) { Game.Log.Write("data is null"); return; }
        service.Schedule(Build(service, delay, SoundTypeName, AlarmTimeOfDay, Snoozes) with { AlarmId = AlarmId });
        Snoozes = 0;
        AlarmId = null;
    }

    /// One notification per enabled alarm, each for a timer of its own; every alarm left out
    /// (switched off, removed) loses its timer, and one whose ring is unchanged keeps it.
    public void ScheduleAlarms(IEnumerable<(int AlarmId, TimeSpan Delay, TimeSpan TimeOfDay, string SoundName, DateTimeOffset DueUtc)> alarms)
    {
        Game.Log.Write("ローカル通知のサウンド" + AlarmSound?.Name);
        var service = Game.Services.Get<INotificationService>();
        if (service == null) { Game.Log.Write("data is null"); return; }
        service.ScheduleAlarms(alarms.Select(a => Build(service, a.Delay, a.SoundName, a.TimeOfDay, 0) with { AlarmId = a.AlarmId, DueUtc = a.DueUtc }).ToList());
    }

    LocalNotification Build(INotificationService service, TimeSpan delay, string soundName, TimeSpan? timeOfDay, int snoozes) =>
        new(
            Id: service.NextId(),
            Delay: delay,
            Title: NotificationTitle,
            Message: NotificationBody,
            Ticker: Ticker,
            Sound: true,
            SoundName: soundName,
            Vibrate: true,
            VibrationPattern: new long[] { 500, 500, 500, 500, 500, 500 },
            Light: true,
            LightOnMs: LightOnMs,
            LightOffMs: LightOffMs,
            LightColor: LightColor,
            SmallIcon: SmallIcon,
            SmallIconColor: SmallIconColor,
            LargeIcon: LargeIcon,
            Inexact: true,
            CallbackData: "notification created at " + Game.Clock.Now.ToString(CultureInfo.CurrentCulture),
            MissedMessage: MissedMessage(timeOfDay is { } t
                ? DateTime.MinValue + t
                : AlarmTime.LocalWall(Game.Clock.Provider.GetUtcNow() + delay, Game.Clock.Provider.LocalTimeZone)),
            DailyAt: timeOfDay,
            Snoozes: snoozes);

    static readonly TimeSpan MaxRealWait = TimeSpan.FromHours(25);

    /// The missed-alarm words for an alarm at `alarm`'s time of day.
    public string MissedMessage(DateTime alarm) =>
        MissedBody.Replace("{0}", alarm.ToString("HH':'mm", CultureInfo.InvariantCulture), StringComparison.Ordinal);

    /// Cancels every notification the app has scheduled.
    public void CancelAll() => Game.Services.Get<INotificationService>()?.CancelAll();
}
