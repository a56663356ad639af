using SkiaSharp;

namespace CharaAlarm.ArtGen.Tests;

/// The clock character is a body layer with a face overlay drawn over it in the same rectangle,
/// and one overlay serves all four bodies of a pose. These checks hold that together.
public class FaceOverlayTests
{
    // Every character in every pose; the body rotates so each costume kind is covered.
    public static TheoryData<int, int> CharacterPoses()
    {
        var data = new TheoryData<int, int>();
        for (var c = 0; c < Cast.Characters.Length; c++)
            for (var p = 0; p < Cast.Poses.Length; p++)
                data.Add(c, p);
        return data;
    }

    [Theory]
    [MemberData(nameof(CharacterPoses))]
    public void FirstFaceOverTheBodyLayerChangesNoPixel(int c, int p)
    {
        var look = Cast.Characters[c];
        var costume = look.Costumes[(c + p) % look.Costumes.Length];
        using var body = Render(cv => CharacterPainter.BodyLayer(cv, look, costume, Cast.Poses[p]));
        using var both = Render(cv =>
        {
            CharacterPainter.BodyLayer(cv, look, costume, Cast.Poses[p]);
            CharacterPainter.FaceOverlay(cv, look, Cast.Poses[p], Expression.Smile);
        });

        var (count, worst) = Differences(body, both);
        Assert.True(count == 0, $"{count} pixels differ (worst by {worst} levels): a seam around the face");
    }

    [Theory]
    [MemberData(nameof(CharacterPoses))]
    public void OverlaysChangeTheFaceAndStayOffTheCostume(int c, int p)
    {
        var look = Cast.Characters[c];
        var costume = look.Costumes[0];
        using var body = Render(cv => CharacterPainter.BodyLayer(cv, look, costume, Cast.Poses[p]));
        for (var f = 1; f < Cast.FaceCount(p); f++)
        {
            var e = (Expression)f;
            using var overlay = Render(cv => CharacterPainter.FaceOverlay(cv, look, Cast.Poses[p], e));
            using var both = Render(cv =>
            {
                CharacterPainter.BodyLayer(cv, look, costume, Cast.Poses[p]);
                CharacterPainter.FaceOverlay(cv, look, Cast.Poses[p], e);
            });
            var (count, _) = Differences(body, both);
            Assert.True(count > 300, $"face {f} changes only {count} pixels");
            // Below the chin lies the costume: an overlay that reached it would not fit the other bodies.
            Assert.Equal(0, OpaqueBelow(overlay, 340));
        }
    }

    static SKBitmap Render(Action<SKCanvas> draw)
    {
        var bitmap = new SKBitmap(new SKImageInfo(Figure.Width, Figure.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        draw(canvas);
        canvas.Flush();
        return bitmap;
    }

    static (int Count, int Worst) Differences(SKBitmap a, SKBitmap b)
    {
        var pa = a.GetPixelSpan();
        var pb = b.GetPixelSpan();
        int count = 0, worst = 0;
        for (var i = 0; i < pa.Length; i += 4)
        {
            var d = 0;
            for (var k = 0; k < 4; k++) d = Math.Max(d, Math.Abs(pa[i + k] - pb[i + k]));
            // One level of rounding in the blend is invisible.
            if (d > 1) count++;
            worst = Math.Max(worst, d);
        }
        return (count, worst);
    }

    static int OpaqueBelow(SKBitmap bitmap, int y0)
    {
        var px = bitmap.GetPixelSpan();
        var n = 0;
        for (var y = y0; y < bitmap.Height; y++)
            for (var x = 0; x < bitmap.Width; x++)
                if (px[(y * bitmap.Width + x) * 4 + 3] > 8) n++;
        return n;
    }
}
