namespace CharaAlarm.Engine.Platform;

/// One scheduled local notification, exactly as the app builds it. The desktop ignores
/// vibration and light but keeps them so tests can inspect what was asked for.
public sealed record LocalNotification(
    int Id,
    TimeSpan Delay,
    string Title,
    string Message,
    string Ticker,
    bool Sound,
    string SoundName,
    bool Vibrate,
    long[] VibrationPattern,
    bool Light,
    int LightOnMs,
    int LightOffMs,
    Color LightColor,
    string SmallIcon,
    Color SmallIconColor,
    string LargeIcon,
    bool Inexact,
    string CallbackData,
    bool Repeat = false,
    /// Shown instead of ringing when the notification can only go out long after its time.
    string MissedMessage = "",
    /// The daily alarm's local time of day: a notification that fired with the app closed sets the next one itself.
    TimeSpan? DailyAt = null,
    /// Snoozes already taken before this ring (a snooze's own notification carries the count on).
    int Snoozes = 0,
    /// The alarm of the list it rings for: each alarm keeps a timer of its own. Null is the first
    /// alarm; SnoozeAlarmId is the snooze, which has a timer of its own beside the alarms'.
    int? AlarmId = null,
    /// The instant it is due, where the caller knows it: Delay counts from the caller's now, and a
    /// busy machine can put a second between that and the scheduler's.
    DateTimeOffset? DueUtc = null)
{
    public const int SnoozeAlarmId = 0;
}

/// The platform's local-notification service.
public interface INotificationService
{
    /// A fresh identifier for the next notification.
    int NextId();
    /// Schedules one notification; it must fire even when the app has been closed by then.
    void Schedule(LocalNotification notification);
    /// Cancels every notification the app has scheduled.
    void CancelAll();
    /// Sets one notification per alarm (by AlarmId) and withdraws those of every alarm left out;
    /// an alarm whose ring is unchanged keeps its timer as it is.
    void ScheduleAlarms(IReadOnlyList<LocalNotification> alarms)
    {
        CancelAll();
        foreach (var alarm in alarms) Schedule(alarm);
    }
    /// Withdraws one alarm's notification; the others' stay.
    void Cancel(int alarmId) => CancelAll();
    /// False when this machine can only ring while the app is open (no scheduler or no session bus).
    bool CanFireWhileClosed { get; }
    /// True where the timer starts the program inside a build folder rather than an installed
    /// app: the alarm rings with the app closed only while that folder exists.
    bool DependsOnBuildFolder => false;
}
