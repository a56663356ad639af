namespace CharaAlarm.Desktop.Notifications;

/// Knobs of the notify-only mode; the defaults are what the executable uses.
/// FindSessionBus defaults to the user's session bus; OpenApp runs when the user clicks the notification.
public sealed record NotifyModeOptions(
    Func<string?>? FindSessionBus = null,
    TimeSpan? RingFor = null,
    TimeSpan? BusTimeout = null,
    Action? OpenApp = null);
