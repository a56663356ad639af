/*
 * Derives a character's whole skin, hair and face palette once, in the constructor, from the three
 * colours of its look. The properties have no setters, so an instance stays consistent however
 * many drawing steps read it, and a changed look needs a new instance.
 */
using SkiaSharp;

namespace CharaAlarm.ArtGen;

/// Derived colours of one character: line art, shades and highlights of skin and hair.
public sealed class Tones
{
    public Tones(CharacterLook look)
    {
        Skin = look.Skin;
        SkinShade = Ink.Mix(look.Skin, Ink.Hex(0xE59A8C), 0.55f);
        // Fixed like Mouth and Blush: these three ignore the look, so they are the same for each
        // character.
        SkinLine = Ink.Hex(0xA8605A);
        Hair = look.HairColor;
        HairShade = Ink.Darker(look.HairColor, 0.28f);
        HairLine = Ink.Darker(look.HairColor, 0.66f);
        HairLight = Ink.Lighter(look.HairColor, 0.42f);
        Eye = look.EyeColor;
        // Darkened first, then mixed with a fixed dark tone, so lashes keep a trace of the hair
        // colour.
        Lash = Ink.Mix(Ink.Darker(look.HairColor, 0.8f), Ink.Hex(0x2A1A22), 0.6f);
        Brow = Ink.Darker(look.HairColor, 0.45f);
        Mouth = Ink.Hex(0x7E2E36);
        Blush = Ink.Hex(0xFF7F8E);
    }

    public SKColor Skin { get; }
    public SKColor SkinShade { get; }
    public SKColor SkinLine { get; }
    public SKColor Hair { get; }
    public SKColor HairShade { get; }
    public SKColor HairLine { get; }
    public SKColor HairLight { get; }
    public SKColor Eye { get; }
    public SKColor Lash { get; }
    public SKColor Brow { get; }
    public SKColor Mouth { get; }
    public SKColor Blush { get; }
}
