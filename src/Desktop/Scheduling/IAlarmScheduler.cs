namespace CharaAlarm.Desktop.Scheduling;

/// One way to start the notify mode at an alarm's due time. The notification service keeps
/// them in order of preference and walks that one list to schedule, cancel and report.
public interface IAlarmScheduler
{
    SchedulerKind Kind { get; }

    /// What it sets, for log lines ("systemd user timer", "at job").
    string Noun { get; }

    /// Null when it can start the notify mode on this machine, else why not.
    string? WhyNot();

    /// Sets the OS timer for the entry, which is already in the store under this kind. Each
    /// alarm (the entry's Slot) has a timer of its own; setting one leaves the others alone.
    ScheduleResult Schedule(PendingNotification pending, DateTimeOffset now);

    /// Withdraws the timer it set for the stored entry; pending is null to withdraw every timer
    /// of ours, also those no entry names (what a crash or a reset elsewhere left behind).
    void Cancel(PendingNotification? pending);

    /// What it holds for the entry, in words, or null when it holds nothing for it.
    string? Describe(PendingNotification pending);

    /// Drops what a failed attempt for the entry may have left behind, without running any program.
    void Abandon(PendingNotification pending);
}
