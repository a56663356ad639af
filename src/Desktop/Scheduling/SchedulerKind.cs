namespace CharaAlarm.Desktop.Scheduling;

/// How a pending notification gets started while the app is closed.
public enum SchedulerKind
{
    /// Only while the app runs: an in-process timer.
    InProcess,
    /// A transient systemd user timer (in memory only: gone after a reboot or logout).
    SystemdUser,
    /// An at job.
    At,
    /// A systemd user timer unit of our own, written to the user's unit folder: survives a reboot.
    SystemdUnit,
}
