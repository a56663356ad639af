namespace CharaAlarm.Desktop.Scheduling;

/// The whole second an OS timer is set to: systemd and at count in whole seconds or minutes.
public static class TimerMoment
{
    /// How far ahead of its ring the OS timer starts the notify run: the program, its clip and
    /// the session bus take about a second to be ready, and it then waits for the second itself.
    public static readonly TimeSpan NotifyLead = TimeSpan.FromSeconds(3);

    /// When the OS timer starts the notify run for an alarm due at dueUtc.
    public static DateTimeOffset StartAt(DateTimeOffset dueUtc, DateTimeOffset now) => FireAt(dueUtc - NotifyLead, now);

    /// The due moment rounded up to its second, and never in the past.
    public static DateTimeOffset FireAt(DateTimeOffset dueUtc, DateTimeOffset now)
    {
        var fireAt = CeilingToSecond(dueUtc);
        return fireAt <= now ? CeilingToSecond(now) + TimeSpan.FromSeconds(1) : fireAt;
    }

    public static DateTimeOffset CeilingToSecond(DateTimeOffset moment)
    {
        var remainder = moment.UtcTicks % TimeSpan.TicksPerSecond;
        return remainder == 0 ? moment : moment.AddTicks(TimeSpan.TicksPerSecond - remainder);
    }

    /// Alarms fall on whole seconds; the caller's clock and ours read a moment apart.
    public static DateTimeOffset WholeSecond(DateTimeOffset due)
    {
        var nearest = new DateTimeOffset((due.UtcTicks + TimeSpan.TicksPerSecond / 2) / TimeSpan.TicksPerSecond * TimeSpan.TicksPerSecond, TimeSpan.Zero);
        return (due - nearest).Duration() < TimeSpan.FromMilliseconds(100) ? nearest : due;
    }
}
