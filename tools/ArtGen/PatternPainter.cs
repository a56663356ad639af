/*
 * Fills a clothing shape with a repeated print. The area methods share one path: save the canvas,
 * clip to the shape, walk a grid over its bounding box, then restore so the clip does not stay on
 * for later drawing. Flowers adds seeded jitter and hands each bloom to Flower, which sets no clip
 * and is also called alone by PhotoPainter.
 */
using SkiaSharp;

namespace CharaAlarm.ArtGen;

/// Fabric prints, laid on a grid with a fixed jitter so every render of a costume is identical.
public static class PatternPainter
{
    public static void Dots(SKCanvas canvas, SKPath area, SKColor color, float spacing = 30, float radius = 5.5f)
    {
        canvas.Save();
        canvas.ClipPath(area, antialias: true);
        var b = area.Bounds;
        using var p = Ink.Fill(color);
        var row = 0;
        // Odd rows shift by half a spacing, and rows sit 0.87 of a spacing apart, close to the
        // height of an equilateral triangle, so neighbouring dots are about equally far apart.
        for (var y = b.Top - spacing; y < b.Bottom + spacing; y += spacing * 0.87f, row++)
            for (var x = b.Left - spacing + (row % 2) * spacing / 2; x < b.Right + spacing; x += spacing)
                canvas.DrawCircle(x, y, radius, p);
        canvas.Restore();
    }

    public static void Flowers(SKCanvas canvas, SKPath area, SKColor petal, SKColor heart, float spacing = 64, int seed = 1)
    {
        canvas.Save();
        canvas.ClipPath(area, antialias: true);
        var b = area.Bounds;
        // The random draws run in grid order, so a change of bounds, spacing or draw order
        // reshuffles the blooms after it.
        var rng = new Random(seed);
        var row = 0;
        for (var y = b.Top - spacing / 2; y < b.Bottom + spacing; y += spacing * 0.8f, row++)
            for (var x = b.Left - spacing / 2 + (row % 2) * spacing / 2; x < b.Right + spacing; x += spacing)
            {
                var r = 9f + (float)rng.NextDouble() * 6f;
                Flower(canvas, x + (float)rng.NextDouble() * 14 - 7, y + (float)rng.NextDouble() * 14 - 7, r,
                    (float)rng.NextDouble() * 72, petal, heart);
            }
        canvas.Restore();
    }

    public static void Flower(SKCanvas canvas, float x, float y, float r, float turn, SKColor petal, SKColor heart)
    {
        using var p = Ink.Fill(petal);
        for (var i = 0; i < 5; i++)
        {
            // Petal centres lie 0.55 r out with radius 0.48 r, which leaves a small gap in the
            // middle; the heart, drawn last, covers it.
            var a = (turn + i * 72) * MathF.PI / 180f;
            canvas.DrawCircle(x + MathF.Cos(a) * r * 0.55f, y + MathF.Sin(a) * r * 0.55f, r * 0.48f, p);
        }
        using var h = Ink.Fill(heart);
        canvas.DrawCircle(x, y, r * 0.28f, h);
    }

    public static void Stripes(SKCanvas canvas, SKPath area, SKColor color, float spacing, float width)
    {
        canvas.Save();
        canvas.ClipPath(area, antialias: true);
        var b = area.Bounds;
        using var p = Ink.Fill(color);
        // Spacing is the loop step, so it must be above zero.
        for (var x = b.Left - spacing; x < b.Right + spacing; x += spacing)
            canvas.DrawRect(new SKRect(x, b.Top, x + width, b.Bottom), p);
        canvas.Restore();
    }

    /// Tartan for uniform skirts: two sets of translucent bands.
    public static void Plaid(SKCanvas canvas, SKPath area, SKColor line, SKColor thin)
    {
        canvas.Save();
        canvas.ClipPath(area, antialias: true);
        var b = area.Bounds;
        using var wide = Ink.Fill(Ink.Alpha(line, 0.35f));
        using var narrow = Ink.Stroke(Ink.Alpha(thin, 0.7f), 2);
        // The repeat is 44: a 14 wide band, then a thin line at 28. Bands at 0.35 opacity build up
        // to about 0.58 where they cross.
        for (var x = b.Left; x < b.Right; x += 44)
        {
            canvas.DrawRect(new SKRect(x, b.Top, x + 14, b.Bottom), wide);
            canvas.DrawLine(x + 28, b.Top, x + 28, b.Bottom, narrow);
        }
        for (var y = b.Top; y < b.Bottom; y += 44)
        {
            canvas.DrawRect(new SKRect(b.Left, y, b.Right, y + 14), wide);
            canvas.DrawLine(b.Left, y + 28, b.Right, y + 28, narrow);
        }
        canvas.Restore();
    }
}
