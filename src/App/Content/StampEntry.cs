namespace CharaAlarm.App.Content;

/// A stamp picture of the stamp list, each in a file of its own.
public sealed record StampEntry(string Name, string Picture);
