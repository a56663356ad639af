using System.Globalization;
using CharaAlarm.App.Clock;
using CharaAlarm.Desktop.Text;
using CharaAlarm.Engine.Platform;
using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace CharaAlarm.Desktop.Tests.Text;

/// Scripts whose letters join, reorder or carry marks: the rasteriser draws them as HarfBuzz
/// shapes them, compared with a reference drawn here with HarfBuzz directly.
public sealed class TextShapingTests : IDisposable
{
    const float Size = 40;
    static readonly DateTime Wednesday = new(2024, 5, 1);
    readonly SkiaTextRasterizer text = new(BundledFonts.Directory);

    public void Dispose() => text.Dispose();

    static TextStyle Style => new(Size, Color.White, Color.Clear, 0, false, 1);

    [SkippableFact]
    public void TheArabicDateLineIsDrawnJoinedAndInReadingOrder()
    {
        var line = ClockTexts.Date(Wednesday, "yyyy年MM月dd日(ddd)", new CultureInfo("ar-SA"));
        Skip.IfNot(SystemFontFor('ع'), "no system font with Arabic letters");
        var drawn = text.Render(line, Style);

        var (shaped, separate) = References(line);
        Assert.Equal((shaped.Width, shaped.Height), (drawn.Width, drawn.Height));
        double toShaped = Difference(drawn, shaped), toSeparate = Difference(drawn, separate);
        Assert.True(toShaped < 0.01, $"differs from HarfBuzz's own rendering by {toShaped:P2}");
        // the fault this guards against, drawn the old way: isolated letters left to right
        Assert.True(toSeparate > 0.03, $"separate letters differ by only {toSeparate:P2}: the test would not see the fault");
    }

    [SkippableTheory]
    // days whose names the font's character map alone draws wrongly (checked against the old drawing)
    [InlineData("he-IL", 'א', 0)]   // reversed
    [InlineData("hi-IN", 'ब', 2)]   // शुक्रवार: a conjunct and a vowel sign below
    [InlineData("th-TH", 'พ', 3)]   // เสาร์: a mark placed above the consonant
    [InlineData("ar-EG", 'ع', 0)]   // joined
    public void AWeekdayNameIsDrawnAsHarfBuzzShapesIt(string culture, char letter, int days)
    {
        Skip.IfNot(SystemFontFor(letter), $"no system font for {culture}");
        var name = Wednesday.AddDays(days).ToString("dddd", new CultureInfo(culture));
        var drawn = text.Render(name, Style);
        var (shaped, _) = References(name);
        Assert.Equal((shaped.Width, shaped.Height), (drawn.Width, drawn.Height));
        Assert.True(Difference(drawn, shaped) < 0.01, $"{name} differs from HarfBuzz's own rendering by {Difference(drawn, shaped):P2}");
    }

    static bool SystemFontFor(char c)
    {
        using var face = SKFontManager.Default.MatchCharacter(c);
        return face != null && face.ContainsGlyph(c);
    }

    sealed record Picture(int Width, int Height, byte[] Alpha);

    /// The text drawn with the faces the rasteriser chose for its runs, in the order it lays them
    /// out: once shaped by HarfBuzz (its own direction for the script), once as separate glyphs.
    (Picture Shaped, Picture Separate) References(string line)
    {
        var runs = text.Runs(line);
        using var bundled = SKTypeface.FromFile(Path.Combine(BundledFonts.Directory, SkiaTextRasterizer.RegularFileName));
        var faces = runs.Select(r => r.Bundled ? bundled : SKFontManager.Default.MatchFamily(r.FamilyName)).ToList();
        // the runs come in drawing order; read order for the separate glyphs
        var logical = runs.Select((r, i) => (r, i)).OrderBy(x => x.r.Start).Select(x => x.i).ToList();
        var shaped = Draw(bundled, runs.Select((r, i) => (line.Substring(r.Start, r.Length), faces[i], true)).ToList());
        var separate = Draw(bundled, logical.Select(i => (line.Substring(runs[i].Start, runs[i].Length), faces[i], false)).ToList());
        foreach (var f in faces) if (!ReferenceEquals(f, bundled)) f.Dispose();
        return (shaped, separate);
    }

    // The rasteriser's own layout: a one-pixel margin, the pen on a whole pixel, the baseline at
    // the tallest ascent of the line's faces and of the bundled font.
    static Picture Draw(SKTypeface primary, List<(string Text, SKTypeface Face, bool Shape)> runs)
    {
        SKFont FontOf(SKTypeface face) => new(face, Size) { Edging = SKFontEdging.Antialias, Subpixel = true, Hinting = SKFontHinting.Slight };
        using var primaryFont = FontOf(primary);
        float ascent = -primaryFont.Metrics.Ascent, descent = primaryFont.Metrics.Descent, width = 0;
        var laid = new List<(SKFont Font, string Text, bool Shape, float Advance)>();
        foreach (var (t, face, shape) in runs)
        {
            var font = FontOf(face);
            float advance;
            if (shape) { using var shaper = new SKShaper(face); advance = shaper.Shape(t, font).Width; }
            else advance = font.MeasureText(t);
            laid.Add((font, t, shape, advance));
            width += advance;
            ascent = MathF.Max(ascent, -font.Metrics.Ascent);
            descent = MathF.Max(descent, font.Metrics.Descent);
        }
        int w = (int)MathF.Ceiling(width + 2), h = (int)MathF.Ceiling(ascent + descent + 2);
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { IsAntialias = true, Color = SKColors.White })
        {
            canvas.Clear(SKColors.Transparent);
            float x = MathF.Round(1f), baseline = MathF.Round(1 + ascent);
            foreach (var (font, t, shape, advance) in laid)
            {
                if (shape) { using var shaper = new SKShaper(font.Typeface); canvas.DrawShapedText(shaper, t, x, baseline, font, paint); }
                else canvas.DrawText(t, x, baseline, font, paint);
                x += advance;
                font.Dispose();
            }
        }
        var alpha = new byte[w * h];
        var pixels = bitmap.Bytes;
        for (int i = 0; i < alpha.Length; i++) alpha[i] = pixels[i * 4 + 3];
        return new Picture(w, h, alpha);
    }

    /// Mean difference of coverage over the larger of the two, 0 (same) to 1.
    static double Difference(TextBitmap drawn, Picture reference)
    {
        int w = Math.Max(drawn.Width, reference.Width), h = Math.Max(drawn.Height, reference.Height);
        double sum = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int a = x < drawn.Width && y < drawn.Height ? drawn.Rgba[(y * drawn.Width + x) * 4 + 3] : 0;
                int b = x < reference.Width && y < reference.Height ? reference.Alpha[y * reference.Width + x] : 0;
                sum += Math.Abs(a - b);
            }
        return sum / (255.0 * w * h);
    }
}
