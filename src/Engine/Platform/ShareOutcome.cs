namespace CharaAlarm.Engine.Platform;

/// How a share action ended. The first three keep the numbers a post result is reported with
/// (success 0, not available 1, error 2).
public enum ShareOutcome
{
    Success = 0,
    /// The tool or service it needs is not on this machine.
    NotAvailable = 1,
    Error = 2,
    /// The user closed a dialog without choosing.
    Cancelled = 3,
}
