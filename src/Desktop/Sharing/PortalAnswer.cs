namespace CharaAlarm.Desktop.Sharing;

/// A service's answer; Path is the file a save dialog chose.
public sealed record PortalAnswer(PortalOutcome Outcome, string Detail = "", string? Path = null)
{
    /// The fallback program should be tried.
    public bool TryFallback => Outcome is PortalOutcome.NoService or PortalOutcome.NoBus;
}
