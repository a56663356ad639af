using SkiaSharp;

namespace CharaAlarm.ArtGen;

/// Everything that makes one of the four characters recognisable, plus its four costumes.
public sealed record CharacterLook(
    string Key,
    string Name,
    HairStyle Hair,
    SKColor HairColor,
    SKColor EyeColor,
    SKColor Skin,
    SKColor Accent,
    bool Boy,
    Costume[] Costumes);
