namespace CharaAlarm.Desktop.Notifications;

/// What one desktop notification shows. Paths are absolute; empty text means none. Buttons are
/// the action buttons besides "Open" (the default action), each a key and its label. SoundName
/// is a sound of the server's own theme to ask for (none: empty).
public sealed record NotificationContent(string Title, string Message, string IconPath, string SoundPath, bool AppPlaysSound,
    IReadOnlyList<(string Key, string Label)>? Buttons = null, string SoundName = "");
