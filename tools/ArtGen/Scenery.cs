/*
 * Draws skies, clouds, hills, plants and scattered particles straight onto a canvas that the
 * caller provides. The methods do not depend on one another, so the caller decides the layering by
 * the order of calls, with Sky first because it covers the whole w by h area. Scattered pieces
 * take a count and a seed and repeat exactly for the same arguments. Single objects take a
 * position, and the cloud and trees multiply their built-in measures by a scale s.
 */
using SkiaSharp;
using static CharaAlarm.ArtGen.Shapes;

namespace CharaAlarm.ArtGen;

/// Landscape pieces shared by the backgrounds and the sample photos.
public static class Scenery
{
    public static void Sky(SKCanvas canvas, float w, float h, params SKColor[] colors)
    {
        using var p = Ink.Vertical(0, h, colors);
        canvas.DrawRect(0, 0, w, h, p);
    }

    /// A fluffy cloud: overlapping puffs with a lighter top and a soft blue-grey belly.
    public static void Cloud(SKCanvas canvas, float x, float y, float s, SKColor light, SKColor shade)
    {
        // Offsets and radii are in units of s around the cloud's anchor point.
        var puffs = new (float dx, float dy, float r)[]
        {
            (-70, 10, 36), (-30, -16, 48), (22, -28, 56), (70, -6, 42), (104, 14, 30), (0, 18, 40), (50, 20, 36), (-94, 22, 24),
        };
        using var body = new SKPath();
        foreach (var (dx, dy, r) in puffs) body.AddCircle(x + dx * s, y + dy * s, r * s);
        // Merges the puffs into one outline; if Simplify gives null, a plain copy is used.
        using var solid = body.Simplify() ?? new SKPath(body);
        using var flat = new SKPath();
        // Cuts the cloud flat at y + 36 s. The box must enclose all that hangs below: the lowest
        // puff ends at 58 s and the widest at 134 s, within its 100 s and 200 s.
        flat.AddRect(new SKRect(x - 200 * s, y + 36 * s, x + 200 * s, y + 100 * s));
        using var cloud = solid.Op(flat, SKPathOp.Difference) ?? new SKPath(solid);
        using (var f = Ink.Vertical(y - 80 * s, y + 36 * s, light, Ink.Mix(light, shade, 0.25f), shade)) canvas.DrawPath(cloud, f);
        using var glow = Ink.Soft(Ink.Alpha(SKColors.White, 0.5f), 10 * s);
        canvas.Save();
        // Keeps the blurred highlight from spilling over the cloud's edge into the sky.
        canvas.ClipPath(cloud, antialias: true);
        canvas.DrawCircle(x + 10 * s, y - 40 * s, 46 * s, glow);
        canvas.Restore();
    }

    /// A rolling hill whose crest passes through the given points, filled down to `bottom`.
    public static void Hill(SKCanvas canvas, float w, float bottom, SKColor top, SKColor low, params SKPoint[] crest)
    {
        // The crest needs at least one point, and its points should run from left to right. The
        // shape starts and ends 20 outside the picture, so its side edges stay out of view.
        using var p = new SKPath();
        p.MoveTo(-20, bottom);
        p.LineTo(-20, crest[0].Y);
        var prev = new SKPoint(-20, crest[0].Y);
        foreach (var pt in crest)
        {
            // Both control points sit halfway across, one at each end's height, so the curve is
            // level at every crest point and joins without a kink. From (-20, 500) to (180, 400)
            // they are (80, 500) and (80, 400).
            p.CubicTo(prev.X + (pt.X - prev.X) * 0.5f, prev.Y, prev.X + (pt.X - prev.X) * 0.5f, pt.Y, pt.X, pt.Y);
            prev = pt;
        }
        p.CubicTo(prev.X + (w + 20 - prev.X) * 0.5f, prev.Y, prev.X + (w + 20 - prev.X) * 0.5f, prev.Y, w + 20, prev.Y);
        p.LineTo(w + 20, bottom);
        p.Close();
        // The smallest y is the highest point, and the curve does not rise above its points, so
        // the gradient starts at the top of the hill.
        var minY = crest.Min(c => c.Y);
        using var f = Ink.Vertical(minY, bottom, top, low);
        canvas.DrawPath(p, f);
    }

    public static void Stars(SKCanvas canvas, float w, float h, int count, int seed, SKColor color)
    {
        var rng = new Random(seed);
        for (var i = 0; i < count; i++)
        {
            var x = (float)rng.NextDouble() * w;
            // The exponent above 1 gathers stars near the top: a draw of 0.5 lands at about 0.38
            // h.
            var y = (float)Math.Pow(rng.NextDouble(), 1.4) * h;
            var r = 0.8f + (float)rng.NextDouble() * 2.2f;
            using var glow = Ink.Soft(Ink.Alpha(color, 0.35f), r * 2.5f);
            canvas.DrawCircle(x, y, r * 2.4f, glow);
            using var dot = Ink.Fill(Ink.Alpha(color, 0.7f + (float)rng.NextDouble() * 0.3f));
            canvas.DrawCircle(x, y, r, dot);
            // Every 17th star, starting with the first, also gets a sparkle, so a count of 40
            // gives three.
            if (i % 17 == 0)
                using (var sp = Sparkle(x, y, r * 6)) canvas.DrawPath(sp, dot);
        }
    }

    /// A round-topped broadleaf tree.
    public static void Tree(SKCanvas canvas, float x, float ground, float s, SKColor leaf, SKColor trunk)
    {
        // The trunk's top at 90 s lies inside the crown, which reaches down to 50 s above the
        // ground and hides the join.
        using var t = Polygon(P(x - 9 * s, ground), P(x - 6 * s, ground - 90 * s), P(x + 6 * s, ground - 90 * s), P(x + 9 * s, ground));
        using (var f = Ink.Fill(trunk)) canvas.DrawPath(t, f);
        using var crown = new SKPath();
        crown.AddCircle(x, ground - 130 * s, 52 * s);
        crown.AddCircle(x - 40 * s, ground - 100 * s, 38 * s);
        crown.AddCircle(x + 42 * s, ground - 102 * s, 40 * s);
        crown.AddCircle(x, ground - 90 * s, 40 * s);
        using var solid = crown.Simplify() ?? new SKPath(crown);
        using (var f = Ink.Vertical(ground - 190 * s, ground - 60 * s, Ink.Lighter(leaf, 0.25f), leaf, Ink.Darker(leaf, 0.25f)))
            canvas.DrawPath(solid, f);
    }

    /// A pine with snow resting on each tier.
    public static void Pine(SKCanvas canvas, float x, float ground, float s, SKColor needle, bool snow)
    {
        using (var trunk = Ink.Fill(Ink.Hex(0x6A4A3A)))
            canvas.DrawRect(x - 7 * s, ground - 30 * s, 14 * s, 30 * s, trunk);
        // Tiers go from the top down, each wider, darker and painted over the one above. Measured
        // in s above the ground they span 190 to 120, 150 to 70 and 110 to 20, so they overlap by
        // 30 and 40, and the last covers the trunk's top at 30.
        for (var i = 0; i < 3; i++)
        {
            var top = ground - (150 - i * 40) * s - 40 * s;
            var half = (44 + i * 18) * s;
            var bottom = top + (70 + i * 10) * s;
            using var tier = Polygon(P(x, top), P(x + half, bottom), P(x - half, bottom));
            using (var f = Ink.Fill(Ink.Darker(needle, i * 0.08f))) canvas.DrawPath(tier, f);
            if (!snow) continue;
            using var cap = new SKPath();
            cap.MoveTo(x, top);
            // Using 0.55 for both the half width and the height puts the cap's corners exactly on
            // the tier's slanted edges.
            cap.LineTo(x + half * 0.55f, top + (bottom - top) * 0.55f);
            cap.QuadTo(x + half * 0.2f, top + (bottom - top) * 0.45f, x, top + (bottom - top) * 0.55f);
            cap.QuadTo(x - half * 0.25f, top + (bottom - top) * 0.42f, x - half * 0.55f, top + (bottom - top) * 0.55f);
            cap.Close();
            using var f2 = Ink.Fill(Ink.Hex(0xFAFDFF));
            canvas.DrawPath(cap, f2);
        }
    }

    public static void Petals(SKCanvas canvas, float w, float h, int count, int seed, SKColor color)
    {
        // Each petal uses five draws, so raising the count adds petals without moving the earlier
        // ones.
        var rng = new Random(seed);
        for (var i = 0; i < count; i++)
        {
            var x = (float)rng.NextDouble() * w;
            var y = (float)rng.NextDouble() * h;
            var r = 6 + (float)rng.NextDouble() * 8;
            canvas.Save();
            // Turns about the petal's own centre; the save and restore keep the turn from adding
            // up over the loop.
            canvas.RotateDegrees((float)rng.NextDouble() * 360, x, y);
            using var petal = new SKPath();
            petal.MoveTo(x, y - r);
            petal.QuadTo(x + r * 0.9f, y - r * 0.2f, x, y + r);
            petal.QuadTo(x - r * 0.9f, y - r * 0.2f, x, y - r);
            petal.Close();
            using var f = Ink.Fill(Ink.Alpha(color, 0.65f + (float)rng.NextDouble() * 0.35f));
            canvas.DrawPath(petal, f);
            canvas.Restore();
        }
    }

    public static void Snow(SKCanvas canvas, float w, float h, int count, int seed)
    {
        var rng = new Random(seed);
        for (var i = 0; i < count; i++)
        {
            var x = (float)rng.NextDouble() * w;
            var y = (float)rng.NextDouble() * h;
            var r = 2 + (float)rng.NextDouble() * 5;
            // Blur grows with the radius, so the larger flakes look softer and closer.
            using var f = Ink.Soft(Ink.Alpha(SKColors.White, 0.9f), r * 0.5f);
            canvas.DrawCircle(x, y, r, f);
        }
    }

    /// Soft out-of-focus lights, for the photo-like pictures.
    public static void Bokeh(SKCanvas canvas, float w, float h, int count, int seed, params SKColor[] colors)
    {
        var rng = new Random(seed);
        for (var i = 0; i < count; i++)
        {
            var x = (float)rng.NextDouble() * w;
            var y = (float)rng.NextDouble() * h;
            var r = 20 + (float)rng.NextDouble() * 70;
            // At least one colour is needed, because each light picks one by index.
            var c = colors[rng.Next(colors.Length)];
            using var f = Ink.Soft(Ink.Alpha(c, 0.18f + (float)rng.NextDouble() * 0.3f), 4 + r * 0.08f);
            canvas.DrawCircle(x, y, r, f);
        }
    }

    public static void Glow(SKCanvas canvas, float x, float y, float r, SKColor color)
    {
        // Fades to the same colour at zero alpha, right at the circle's radius, so no rim shows.
        using var p = Ink.Radial(new SKPoint(x, y), r, color, Ink.Alpha(color, 0));
        canvas.DrawCircle(x, y, r, p);
    }
}
