/*
 * Selects the sock height that OutfitPainter.Leg cuts from the leg outline.
 */
namespace CharaAlarm.ArtGen;

public enum LegWear { Bare, AnkleSocks, KneeSocks }
