namespace CharaAlarm.Desktop.Scheduling;

/// How one backend's attempt to set a timer ended. Stored is the entry to keep when it
/// changed (an at job's number); TryNext says the next backend on the list may still serve,
/// where a plain failure leaves only the in-process timer.
public sealed record ScheduleResult(bool Done, PendingNotification? Stored = null, bool TryNext = false)
{
    public static ScheduleResult Scheduled(PendingNotification? stored = null) => new(true, stored);
    public static readonly ScheduleResult Failed = new(false);
    public static readonly ScheduleResult Next = new(false, TryNext: true);
}
