/*
 * Tests which font draws which part of a text, the pixel format and colours of the bitmap, and the
 * agreement of measured and rendered sizes. Most tests use the one rasteriser in the text field,
 * made anew for each case; the size test and the missing-font test build their own, as one needs
 * an instance that has drawn nothing and the other a folder without fonts. Style fills in defaults
 * so that a test names only what it varies, and InkPixels shows that something was really drawn.
 */
using CharaAlarm.Desktop.Text;
using CharaAlarm.Engine.Platform;
using SkiaSharp;

namespace CharaAlarm.Desktop.Tests.Text;

public sealed class SkiaTextRasterizerTests : IDisposable
{
    static readonly Color Red = new(1, 0, 0);
    static readonly Color Blue = new(0, 0, 1);

    readonly SkiaTextRasterizer text = new(BundledFonts.Directory);

    public void Dispose() => text.Dispose();

    /// <summary>
    /// The colours are nullable because Color.White and Color.Black are not constants and cannot be
    /// default arguments; null picks white for the fill and black for the outline.
    /// </summary>
    static TextStyle Style(float size = 48, Color? fill = null, Color? outline = null, float outlineWidth = 0,
        bool bold = false, float scale = 1) =>
        new(size, fill ?? Color.White, outline ?? Color.Black, outlineWidth, bold, scale);

    /// <summary>
    /// Starts at byte 3 and steps by 4, so it looks at alpha alone: black text counts as ink, a
    /// fully transparent pixel does not.
    /// </summary>
    static int InkPixels(TextBitmap b)
    {
        int n = 0;
        for (int i = 3; i < b.Rgba.Length; i += 4)
            if (b.Rgba[i] > 0) n++;
        return n;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void JapaneseTextIsDrawnWithTheBundledFontAlone(bool bold)
    {
        Assert.True(text.HasBundledFonts);
        var runs = text.Runs("時間だよ！", bold);

        // A single run over all five characters means that none of them, the full-width
        // exclamation mark included, was taken from another font.
        var run = Assert.Single(runs);
        Assert.True(run.Bundled, $"drawn with {run.FamilyName}");
        Assert.Equal(SkiaTextRasterizer.BundledFamily, run.FamilyName);
        Assert.Equal((0, 5), (run.Start, run.Length));

        var bitmap = text.Render("時間だよ！", Style(bold: bold));
        Assert.Equal(bitmap.Width * bitmap.Height * 4, bitmap.Rgba.Length);
        // Five full-width glyphs at 48 px cover a good part of a 240 × 70 box.
        Assert.True(InkPixels(bitmap) > 1500, $"only {InkPixels(bitmap)} inked pixels");
    }

    [SkippableTheory]
    [InlineData("한")]  // Hangul: not in the subset
    [InlineData("𠀋")]  // CJK Extension B, a surrogate pair
    public void CharacterOutsideTheSubsetFallsBackToASystemFont(string missing)
    {
        // Checks the premise of the test first: if the bundled font had the character, no fallback
        // would happen. ConvertToUtf32 joins a surrogate pair into one code point.
        using (var bundled = SKTypeface.FromFile(Path.Combine(BundledFonts.Directory, SkiaTextRasterizer.RegularFileName)))
            Assert.False(bundled.ContainsGlyph(char.ConvertToUtf32(missing, 0)), "the test character is in the subset now");
        // Fallback needs an installed font with the character, which depends on the machine, so
        // the case is skipped rather than failed without one.
        using (var system = SKFontManager.Default.MatchCharacter(char.ConvertToUtf32(missing, 0)))
            Skip.If(system is null || !system.ContainsGlyph(char.ConvertToUtf32(missing, 0)),
                $"no system font has U+{char.ConvertToUtf32(missing, 0):X4}");

        // Bundled characters on both sides show that the fallback covers only the missing one and
        // that the bundled font takes over again after it.
        var runs = text.Runs("あ" + missing + "い");

        Assert.Equal(3, runs.Count);
        Assert.True(runs[0].Bundled && runs[2].Bundled);
        Assert.False(runs[1].Bundled);
        // Start and Length count UTF-16 units, so the middle run is 1 long for the Hangul syllable
        // and 2 for the surrogate pair.
        Assert.Equal((1, missing.Length), (runs[1].Start, runs[1].Length));
        Assert.True(InkPixels(text.Render(missing, Style())) > 200);
    }

    [Fact]
    public void OutlineIsDrawnUnderTheFillInStraightAlpha()
    {
        var b = text.Render("時間だよ！", Style(fill: Red, outline: Blue, outlineWidth: 6));

        bool sawFill = false, sawOutline = false;
        for (int i = 0; i < b.Rgba.Length; i += 4)
        {
            var (r, g, bl, a) = (b.Rgba[i], b.Rgba[i + 1], b.Rgba[i + 2], b.Rgba[i + 3]);
            if (a == 0) continue;
            Assert.True(g <= 1, $"green {g} at pixel {i / 4}");
            // Every pixel is a straight-alpha blend of full red and full blue, so red + blue stays
            // 255 at any alpha; premultiplied output would shrink it to the alpha.
            Assert.True(Math.Abs(r + bl - 255) <= 3, $"pixel {i / 4} is ({r},{g},{bl},{a})");
            // The faint outer fringe is outline only: a swapped byte order would make it red.
            if (a < 128)
                Assert.True(bl >= 253, $"fringe pixel {i / 4} is ({r},{g},{bl},{a})");
            // The checks above would also hold if only one colour were drawn, so a fully opaque
            // pixel of each pure colour has to turn up as well.
            sawFill |= (r, bl, a) == (255, 0, 255);
            sawOutline |= (r, bl, a) == (0, 255, 255);
        }
        Assert.True(sawFill, "no pixel of the fill colour");
        Assert.True(sawOutline, "no pixel of the outline colour");
    }

    [Fact]
    public void TranslucentFillKeepsItsColourAndAlpha()
    {
        // With a width of 0 the blue outline must leave no trace. The expected bytes are 0.2 × 255
        // = 51 for red, 255 for green and 0.4 × 255 = 102 for blue, each with about 3 levels of
        // slack below.
        var b = text.Render("時間", Style(fill: new Color(0.2f, 1f, 0.4f, 0.5f), outline: Blue, outlineWidth: 0));

        int maxAlpha = 0;
        for (int i = 0; i < b.Rgba.Length; i += 4)
        {
            int a = b.Rgba[i + 3];
            maxAlpha = Math.Max(maxAlpha, a);
            // Below that, 8-bit premultiplied drawing leaves too few levels to compare colours.
            if (a >= 100)
            {
                Assert.InRange(b.Rgba[i], 48, 54);
                Assert.InRange(b.Rgba[i + 1], 252, 255);
                Assert.InRange(b.Rgba[i + 2], 99, 105);
            }
        }
        // Half of 255 is 127.5, so full coverage gives 127 or 128. A higher alpha would mean the
        // fill was laid over itself.
        Assert.InRange(maxAlpha, 127, 129);
    }

    /// <summary>
    /// The cases vary what can move the size: outline, bold, several lines, scales above and below
    /// 1, and a text that is nothing but a line break.
    /// </summary>
    public static TheoryData<string, TextStyle> Sizes => new()
    {
        { "時間だよ！", Style(40) },
        { "2024年05月01日(水)", Style(32, outlineWidth: 3, bold: true, scale: 2) },
        { "表情1\n随机\n每5分钟", Style(28, outlineWidth: 2, scale: 1.5f) },
        { "AM", Style(20, scale: 0.75f) },
        { "\n", Style(20) },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void MeasureGivesTheRenderedSize(string s, TextStyle style)
    {
        // A new instance has seen no text, so the first Measure cannot lean on an earlier Render;
        // the second one, after Render, must give the same answer.
        using var fresh = new SkiaTextRasterizer(BundledFonts.Directory);
        var measuredCold = fresh.Measure(s, style);
        var bitmap = fresh.Render(s, style);
        var measuredWarm = fresh.Measure(s, style);

        // Canvas size is pixel size divided by scale, so a bitmap 300 pixels wide at scale 2
        // covers 150 canvas units.
        Assert.Equal(bitmap.Width / style.Scale, bitmap.CanvasWidth, 3);
        Assert.Equal(bitmap.Height / style.Scale, bitmap.CanvasHeight, 3);
        Assert.Equal((bitmap.CanvasWidth, bitmap.CanvasHeight), measuredCold);
        Assert.Equal(measuredCold, measuredWarm);
        Assert.Equal((bitmap.Width, bitmap.Height), (fresh.Render(s, style).Width, fresh.Render(s, style).Height));
    }

    [Fact]
    public void OutlineWidensTheBitmapByItsReach()
    {
        var plain = text.Measure("時間", Style(40));
        var outlined = text.Measure("時間", Style(40, outlineWidth: 8));
        // The outline width is added once to each dimension, not once per side: 8 makes the text 8
        // wider and 8 higher in total.
        Assert.Equal(plain.Width + 8, outlined.Width, 1);
        Assert.Equal(plain.Height + 8, outlined.Height, 1);
    }

    [Fact]
    public void LinesAreStackedAndCentredOnEachOther()
    {
        var one = text.Render("あ", Style(40));
        var two = text.Render("あああ\nあ", Style(40));

        Assert.InRange(two.Height, 2 * one.Height - 4, 2 * one.Height);
        // The lone glyph of the second line sits in the middle of the wide first line.
        double sumX = 0, count = 0;
        // Starts two rows below the middle to keep ink of the first line out of the sum.
        for (int y = two.Height / 2 + 2; y < two.Height; y++)
            for (int x = 0; x < two.Width; x++)
            {
                // Weighting x by alpha gives the centre of mass of the ink. In a bitmap 120 wide
                // it must fall within 57 to 63, while a left-aligned glyph would sit near 20.
                int a = two.Rgba[(y * two.Width + x) * 4 + 3];
                sumX += a * x;
                count += a;
            }
        Assert.InRange(sumX / count, two.Width / 2.0 - 3, two.Width / 2.0 + 3);
    }

    [Theory]
    [InlineData("時\u0007間")]
    [InlineData("時\t間")]
    [InlineData("時間\r")]
    public void ControlCharactersDrawNothing(string withControl)
    {
        var plain = text.Render("時間", Style());
        var b = text.Render(withControl, Style());

        // Equal size and equal bytes mean that a control character takes no width either: the tab
        // is no gap, and the carriage return starts no new line.
        Assert.Equal((plain.Width, plain.Height), (b.Width, b.Height));
        Assert.Equal(plain.Rgba, b.Rgba);
    }

    [Fact]
    public void EmptyTextIsOneTransparentPixelOfNoSize()
    {
        var b = text.Render("", Style());
        // The bitmap still has one real pixel, while the canvas size of zero keeps empty text from
        // taking room in a layout.
        Assert.Equal((1, 1, 0f, 0f), (b.Width, b.Height, b.CanvasWidth, b.CanvasHeight));
        Assert.Equal(new byte[4], b.Rgba);
        Assert.Equal((0f, 0f), text.Measure("", Style()));
    }

    [Fact]
    public void MissingBundledFontIsLoggedAndSystemFontsDraw()
    {
        var log = new ListLog();
        // The new GUID in the path makes sure that the folder does not exist.
        using var bare = new SkiaTextRasterizer(Path.Combine(Path.GetTempPath(), "no-fonts-" + Guid.NewGuid()), log);

        Assert.False(bare.HasBundledFonts);
        // The log has to name the missing file, so that the cause can be found although drawing
        // goes on.
        Assert.Contains(log.Lines, l => l.Contains(SkiaTextRasterizer.RegularFileName));
        // Latin letters and digits are used because practically any system font has them.
        Assert.True(InkPixels(bare.Render("AM 10:00", Style())) > 100);
    }
}
