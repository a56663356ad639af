namespace CharaAlarm.Engine.Platform;

/// Keeps the machine from sleeping or idling while the user must hear something (a ringing or
/// snoozed alarm), and says when it woke up again.
public interface ISleepInhibitor
{
    /// Asks the system not to sleep or go idle until the returned hold is disposed. Never blocks
    /// and never fails: where the system offers no such lock the hold does nothing (logged once).
    IDisposable Hold(string why);

    /// Raised after the machine resumed from sleep, on a thread of the backend's.
    event Action? Resumed;
}
