namespace CharaAlarm.App.Capture;

/// How a post hand-over ended, as the share facility reports it.
public enum PostResult
{
    Success = 0,
    NotAvailable = 1,
    Error = 2,
}
