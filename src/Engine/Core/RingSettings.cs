using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Engine.Core;

/// How an alarm rings: the snooze length, how long a ring lasts unanswered, and whether it rises
/// from quiet. Read by the window and by the notify run, from the same store.
public sealed record RingSettings(int SnoozeMinutes, int RingMinutes, bool Rising)
{
    /// Integer: minutes of a snooze, 5, 10 or 15.
    public const string SnoozeKey = "SnoozeLengthKey";
    /// Integer: minutes a ring lasts when nobody answers it; 0 = until stopped.
    public const string RingLengthKey = "RingLengthKey";
    /// Integer, 1 = on: the ring starts quiet and rises to full volume.
    public const string RisingKey = "RisingVolumeKey";

    public static readonly int[] SnoozeChoices = [5, 10, 15];
    public static readonly int[] RingChoices = [0, 1, 5, 10, 15, 30];
    public const int SnoozeDefault = 10;
    public const int RingDefault = 0;
    /// After this many snoozes only stopping is left.
    public const int MaxSnoozes = 3;

    /// An alarm that nobody can answer (no window, no notification on screen) still ends: the
    /// longest choice, so an empty room is not rung at for hours.
    public static readonly TimeSpan UnansweredCeiling = TimeSpan.FromMinutes(30);

    public static RingSettings Default { get; } = new(SnoozeDefault, RingDefault, false);

    public TimeSpan SnoozeLength => TimeSpan.FromMinutes(SnoozeMinutes);
    /// Null: rings until stopped.
    public TimeSpan? RingLength => RingMinutes == 0 ? null : TimeSpan.FromMinutes(RingMinutes);

    /// The stored choices; a value this build does not offer (edited, or from a newer build) reads as the default.
    public static RingSettings Read(ISettingsStore store)
    {
        int snooze = store.GetInt(SnoozeKey, SnoozeDefault);
        int ring = store.GetInt(RingLengthKey, RingDefault);
        return new RingSettings(
            Array.IndexOf(SnoozeChoices, snooze) >= 0 ? snooze : SnoozeDefault,
            Array.IndexOf(RingChoices, ring) >= 0 ? ring : RingDefault,
            store.GetInt(RisingKey, -1) == 1);
    }
}
