namespace CharaAlarm.Desktop.Sharing;

/// How a call to a desktop service over the session bus ended.
public enum PortalOutcome
{
    Done,
    /// The user closed the dialog.
    Cancelled,
    /// The service answered with an error, or ended the interaction some other way.
    Failed,
    /// Nothing on the bus provides the service: time for the fallback.
    NoService,
    /// No session bus to talk to.
    NoBus,
    /// No answer within the time allowed.
    TimedOut,
}
