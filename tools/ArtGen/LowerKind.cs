/*
 * Selects which garment shape OutfitPainter.Lower paints over the finished legs.
 */
namespace CharaAlarm.ArtGen;

public enum LowerKind { Skirt, LongSkirt, Shorts, Pants, Robe }
