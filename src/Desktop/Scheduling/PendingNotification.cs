namespace CharaAlarm.Desktop.Scheduling;

/// The one notification waiting to fire, as kept in the settings store.
/// Due is an absolute UTC moment so a process started later can still judge it. DailyAt is the
/// alarm's local time of day, so the notify mode can set the next day's alarm itself. Snoozes
/// counts the snoozes before this ring, so a snoozed alarm offers no fourth. Program lets a
/// later start see that the timer's program is gone and set the timer again. AlarmId is the
/// alarm of the list it rings for (each has an entry and a timer of its own); null in the one
/// entry of versions that kept a single timer for the nearest alarm.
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
    string? Program = null,
    int? AlarmId = null)
{
    /// The entry's place in the store and the name of its timer: the first alarm's for an entry
    /// of a version that kept one timer.
    public int Slot => AlarmId ?? FirstSlot;
    public const int FirstSlot = 1;
}
