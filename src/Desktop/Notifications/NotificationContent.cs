namespace CharaAlarm.Desktop.Notifications;

/// What one desktop notification shows. Paths are absolute; empty text means none.
public sealed record NotificationContent(string Title, string Message, string IconPath, string SoundPath, bool AppPlaysSound);
