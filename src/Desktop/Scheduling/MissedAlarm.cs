namespace CharaAlarm.Desktop.Scheduling;

/// An alarm that reached the user neither as a sound nor as a notification (the session was
/// still starting, or had neither): its words wait in the store for the window's next start.
public sealed record MissedAlarm(string Title, string Words);
