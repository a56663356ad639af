using SkiaSharp;

namespace CharaAlarm.ArtGen.Tests;

/// The clock character stands in the same place whatever is chosen: every figure fits its canvas
/// and stands on the same feet baseline.
public class FigureCanvasTests
{
    public static TheoryData<int, int> CharacterPoses() => FaceOverlayTests.CharacterPoses();

    [Theory]
    [MemberData(nameof(CharacterPoses))]
    public void EveryBodyStandsOnTheBaselineAndEveryLayerFitsTheCanvas(int c, int p)
    {
        var look = Cast.Characters[c];
        var pose = Cast.Poses[p];
        foreach (var costume in look.Costumes)
        {
            using var body = Render(cv => CharacterPainter.BodyLayer(cv, look, costume, pose));
            Assert.False(ContactSheet.TouchesEdge(body), $"{costume.Name}: the figure reaches the canvas edge");
            // The ground shadow is faint; the soles are the lowest solid pixels.
            var soles = LowestRow(body, 128);
            Assert.InRange(soles, CharacterSheet.FeetBaseline - 6, CharacterSheet.FeetBaseline + 6);
        }
        for (var f = 0; f < Cast.FaceCount(p); f++)
        {
            var e = (Expression)f;
            using var overlay = Render(cv => CharacterPainter.FaceOverlay(cv, look, pose, e));
            Assert.False(ContactSheet.TouchesEdge(overlay), $"face {f} reaches the canvas edge");
        }
    }

    // The edge check must see a figure that is cut off, or the test above passes for nothing.
    [Theory]
    [InlineData(0f, 500f, true)]
    [InlineData(639.5f, 20f, true)]
    [InlineData(320f, 1023.5f, true)]
    [InlineData(320f, 500f, false)]
    public void TheEdgeCheckSeesADotOnTheOutermostPixels(float x, float y, bool touches)
    {
        using var image = Render(cv =>
        {
            using var p = new SKPaint { Color = SKColors.Black, IsAntialias = true };
            cv.DrawCircle(x, y, 3, p);
        });
        Assert.Equal(touches, ContactSheet.TouchesEdge(image));
    }

    [Fact]
    public void TheContactSheetStaysUnder4000PixelsWide() =>
        Assert.InRange(ContactSheet.Width, 1000, 4000);

    static SKImage Render(Action<SKCanvas> draw)
    {
        using var surface = SKSurface.Create(new SKImageInfo(Figure.Width, Figure.Height, SKColorType.Rgba8888, SKAlphaType.Premul))!;
        surface.Canvas.Clear(SKColors.Transparent);
        draw(surface.Canvas);
        return surface.Snapshot();
    }

    static int LowestRow(SKImage image, byte alpha)
    {
        using var bitmap = SKBitmap.FromImage(image);
        var px = bitmap.GetPixelSpan();
        for (var y = bitmap.Height - 1; y >= 0; y--)
            for (var x = 0; x < bitmap.Width; x++)
                if (px[(y * bitmap.Width + x) * 4 + 3] > alpha) return y;
        return -1;
    }
}
