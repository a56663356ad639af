namespace CharaAlarm.Desktop.Notifications;

/// How a shown notification ended, as the notification server reported it.
public enum NotificationEnd
{
    /// Closed: expired, dismissed by the user or closed by a call.
    Closed,
    /// The user clicked it (the default action).
    Clicked,
    /// The user pressed its snooze button.
    Snoozed,
    /// The user pressed its stop button.
    Stopped,
}
