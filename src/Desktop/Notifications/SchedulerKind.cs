namespace CharaAlarm.Desktop.Notifications;

/// How a pending notification gets started while the app is closed.
public enum SchedulerKind
{
    /// Only while the app runs: an in-process timer.
    InProcess,
    /// A transient systemd user timer.
    SystemdUser,
    /// An at job.
    At,
}
