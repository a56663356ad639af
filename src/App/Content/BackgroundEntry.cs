namespace CharaAlarm.App.Content;

/// A built-in background picture; `Id` equals its position in the catalogue.
public sealed record BackgroundEntry(int Id, string Name, string Picture);
