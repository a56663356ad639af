namespace CharaAlarm.Desktop.Scheduling;

/// The one notification waiting to fire, as kept in the settings store.
/// Due is an absolute UTC moment so a process started later can still judge it. DailyAt is the
/// alarm's local time of day, so the notify mode can set the next day's alarm itself. Snoozes
/// counts the snoozes before this ring, so a snoozed alarm offers no fourth. Program lets a
/// later start see that the timer's program is gone and set the timer again.
public sealed record PendingNotification(
    int Id,
    DateTimeOffset DueUtc,
    string Title,
    string Message,
    string SoundName,
    string LargeIcon,
    SchedulerKind Scheduler,
    int? AtJob = null,
    TimeSpan? DailyAt = null,
    string MissedMessage = "",
    int Snoozes = 0,
    /// The program the timer starts (null in entries of older versions).
    string? Program = null);
