namespace CharaAlarm.App.Content;

/// One of the four characters; `Id` equals its position in the catalogue.
/// TouchZones: the parts of its figure that react to a touch, the same in every pose;
/// ItemOffsets: where its pictures sit in the dress-up panels' cards.
public sealed record CharacterEntry(int Id, string Name, string Portrait, BodyEntry[] Bodies, TouchZone[] TouchZones, ItemOffsets ItemOffsets);
