/*
 * Holds one leg's three joints, from which OutfitPainter builds limb outlines.
 */
using SkiaSharp;

namespace CharaAlarm.ArtGen;

public sealed record LegPose(SKPoint Hip, SKPoint Knee, SKPoint Ankle);
