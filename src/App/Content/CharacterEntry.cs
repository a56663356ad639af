namespace CharaAlarm.App.Content;

/// One of the four characters; `Id` equals its position in the catalogue.
public sealed record CharacterEntry(int Id, string Name, string Portrait, BodyEntry[] Bodies);
