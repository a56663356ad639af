namespace CharaAlarm.Engine.Core;

/// One alarm from its first ring until it is stopped or given up: ringing, snoozed (up to
/// RingSettings.MaxSnoozes times) and ringing again. It decides; the caller plays and shows.
/// Times are real instants, so a snooze across midnight or a change of the clocks lasts its
/// length on the watch, and the alarm's own next time of day is none of its business.
public sealed class RingSession
{
    public RingPhase Phase { get; private set; }
    /// When the current ring started (valid while ringing).
    public DateTimeOffset RingingSince { get; private set; }
    /// When a snoozed alarm rings again (valid while snoozed).
    public DateTimeOffset SnoozeDue { get; private set; }
    /// Snoozes taken since the first ring.
    public int Snoozes { get; private set; }

    public bool Ringing => Phase == RingPhase.Ringing;
    public bool Snoozed => Phase == RingPhase.Snoozed;
    public bool CanSnooze => Phase == RingPhase.Ringing && Snoozes < RingSettings.MaxSnoozes;

    /// Starts a ring: the first one, or the one after a snooze, which keeps the count.
    public void Ring(DateTimeOffset now)
    {
        if (Phase == RingPhase.Idle) Snoozes = 0;
        Phase = RingPhase.Ringing;
        RingingSince = now;
    }

    /// Silences the ring for `length`; false (and nothing changes) once no snooze is left.
    /// The wait ends on a whole second, where the clock's frames run.
    public bool Snooze(DateTimeOffset now, TimeSpan length)
    {
        if (!CanSnooze) return false;
        Snoozes++;
        SnoozeDue = WholeSecond(now) + length;
        Phase = RingPhase.Snoozed;
        return true;
    }

    /// Takes up a snooze kept from before (another process, an earlier start of the app).
    public void Restore(DateTimeOffset snoozeDue, int snoozes)
    {
        Phase = RingPhase.Snoozed;
        SnoozeDue = snoozeDue;
        Snoozes = Math.Clamp(snoozes, 0, RingSettings.MaxSnoozes);
    }

    /// Stopped by the user, or given up: the next ring starts a fresh count.
    public void End()
    {
        Phase = RingPhase.Idle;
        Snoozes = 0;
    }

    /// What is due at `now`: a ring left unanswered for `ringLength` (null: rings until stopped)
    /// ends, a snooze that has run out rings again.
    public RingStep Step(DateTimeOffset now, TimeSpan? ringLength) => Phase switch
    {
        RingPhase.Ringing when ringLength is { } l && now - RingingSince >= l => RingStep.Unanswered,
        RingPhase.Snoozed when now >= SnoozeDue => RingStep.RingAgain,
        _ => RingStep.None,
    };

    /// Whole seconds left of the snooze as the clock shows them: the full length in the second
    /// it was pressed, one less each second after, zero when it rings.
    public TimeSpan SnoozeLeft(DateTimeOffset now)
    {
        var left = SnoozeDue - WholeSecond(now);
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    static DateTimeOffset WholeSecond(DateTimeOffset t) =>
        new(t.UtcTicks / TimeSpan.TicksPerSecond * TimeSpan.TicksPerSecond, TimeSpan.Zero);
}

public enum RingPhase { Idle, Ringing, Snoozed }

public enum RingStep { None, Unanswered, RingAgain }
