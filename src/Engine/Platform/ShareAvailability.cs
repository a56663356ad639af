namespace CharaAlarm.Engine.Platform;

/// Whether an action can be offered on this machine; Reason says what is missing when it cannot.
public readonly record struct ShareAvailability(bool Available, string Reason = "")
{
    public static readonly ShareAvailability Yes = new(true);
    public static ShareAvailability No(string reason) => new(false, reason);
}
