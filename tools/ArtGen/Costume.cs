using SkiaSharp;

namespace CharaAlarm.ArtGen;

/// One body (costume) of a character. Main is the top's colour, Second the collar, trim or
/// lining, Accent a ribbon, tie or obi, Lower the skirt or trousers.
public sealed record Costume(
    string Name,
    TopKind Top,
    LowerKind Lower,
    SKColor Main,
    SKColor Second,
    SKColor Accent,
    SKColor LowerColor,
    LegWear Legs,
    SKColor Sock,
    ShoeKind Shoes,
    SKColor Shoe,
    bool LongSleeves,
    bool Pattern = false);
