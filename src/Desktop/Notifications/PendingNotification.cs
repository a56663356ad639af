namespace CharaAlarm.Desktop.Notifications;

/// The one notification waiting to fire, as kept in the settings store.
/// Due is an absolute UTC moment so a process started later can still judge it.
public sealed record PendingNotification(
    int Id,
    DateTimeOffset DueUtc,
    string Title,
    string Message,
    string SoundName,
    string LargeIcon,
    SchedulerKind Scheduler,
    int? AtJob = null);
