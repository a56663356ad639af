using SkiaSharp;
using static CharaAlarm.ArtGen.Ink;

namespace CharaAlarm.ArtGen;

/// Sticker-style stamps, 320 × 320: a character's head with an expression, a word, and a white
/// die-cut border around the whole.
public static class StampPainter
{
    public const int Size = 320;

    public static readonly (string Name, int Character, Expression Face, string Word, uint Color)[] Stamps =
    {
        ("おはよう", 0, Expression.Joy, "おはよう！", 0xFF7F50),
        ("ありがとう", 1, Expression.Smile, "ありがとう", 0x4E86E0),
        ("OK", 2, Expression.Wink, "OK!", 0x39B36A),
        ("がんばって", 3, Expression.Joy, "がんばって！", 0x8C5AD6),
        ("おやすみ", 1, Expression.Shy, "おやすみ…", 0x6A6AC8),
        ("ごめんね", 0, Expression.Teary, "ごめんね", 0x5AA0E0),
        ("びっくり", 2, Expression.Surprise, "えっ!?", 0xF0A020),
        ("ぷんぷん", 3, Expression.Pout, "もう！", 0xE8384F),
    };

    public static void Draw(SKCanvas canvas, Lettering letters, int index)
    {
        var (_, character, face, word, color) = Stamps[index];
        var look = Cast.Characters[character];
        var info = new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var art = SKSurface.Create(info)!;
        var c = art.Canvas;
        c.Clear(SKColors.Transparent);
        // The head and shoulders, from the same drawing as the clock character.
        c.Save();
        // Round the bottom of the bust so the die-cut border runs all the way round.
        using (var bust = Shapes.RoundBox(16, -80, Size - 32, 376, 80)) c.ClipPath(bust, antialias: true);
        c.Translate(Size / 2f, 16);
        c.Scale(0.6f);
        c.Translate(-Figure.CenterX, 0);
        CharacterPainter.Composite(c, look, look.Costumes[0], Cast.Poses[0], face);
        c.Restore();
        letters.Draw(c, word, Size / 2f, 288, word.Length > 5 ? 50 : 60, SKColors.White, Hex(color), 7, -4, Darker(Hex(color), 0.4f));
        using var image = art.Snapshot();

        // Die-cut border: the picture's shape grown outwards, in white, under the picture.
        using var border = new SKPaint
        {
            ImageFilter = SKImageFilter.CreateDilate(9, 9),
            ColorFilter = SKColorFilter.CreateBlendMode(SKColors.White, SKBlendMode.SrcIn),
        };
        using var shadow = new SKPaint
        {
            ImageFilter = SKImageFilter.CreateDropShadowOnly(0, 4, 4, 4, Alpha(Hex(0x503850), 0.35f),
                SKImageFilter.CreateDilate(9, 9)),
        };
        canvas.DrawImage(image, 0, 0, shadow);
        canvas.DrawImage(image, 0, 0, border);
        canvas.DrawImage(image, 0, 0);
    }
}
