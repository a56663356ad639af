namespace CharaAlarm.Engine.Core;

/// Whether the alarm's timer may wake the machine from sleep, as the scheduler last found out;
/// the settings show it. Kept in the store under Key.
public static class WakeFromSleep
{
    public const string Key = "WakeFromSleepKey";
    /// Not found out yet (no alarm set since this build).
    public const int Unknown = 0;
    public const int Allowed = 1;
    /// The system refused the wake-up timer.
    public const int Refused = -1;
    /// The alarm's timer is of a kind that cannot wake the machine (at, a transient timer, the app itself).
    public const int TimerCannot = -2;
}
