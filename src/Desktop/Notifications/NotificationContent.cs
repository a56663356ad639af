namespace CharaAlarm.Desktop.Notifications;

/// What one desktop notification shows. Paths are absolute; empty text means none. Buttons are
/// the action buttons besides "Open" (the default action), each a key and its label.
public sealed record NotificationContent(string Title, string Message, string IconPath, string SoundPath, bool AppPlaysSound,
    IReadOnlyList<(string Key, string Label)>? Buttons = null);
