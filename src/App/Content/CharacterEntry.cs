namespace CharaAlarm.App.Content;

/// One of the four characters; `Id` equals its position in the catalogue.
/// TouchZones: the parts of its figure that react to a touch, the same in every pose.
public sealed record CharacterEntry(int Id, string Name, string Portrait, BodyEntry[] Bodies, TouchZone[] TouchZones);
