/*
 * Builds geometry only, and returns new paths that the caller must dispose. Limbs are made from a
 * tapered body and two round caps, merged by Union and then filtered by Clean; Joint merges two
 * such limbs and filters again. Ownership differs: Solid and Clean dispose the path they are
 * given, while Union leaves its inputs alone. The simple outlines, such as stars and hearts, skip
 * these steps.
 */
using SkiaSharp;

namespace CharaAlarm.ArtGen;

/// Path builders for the recurring shapes: tapered limbs, blobs, stars, hearts, rounded boxes.
public static class Shapes
{
    /// A capsule from a to b whose half width goes from wa to wb, with round ends.
    public static SKPath Limb(SKPoint a, SKPoint b, float wa, float wb)
    {
        var d = b - a;
        // The floor avoids dividing by zero when a and b coincide; the normal is then zero and
        // only the round caps give the limb its shape.
        var len = MathF.Max(0.001f, d.Length);
        // A unit vector square to the limb. From (0, 0) to (0, 100) it is (-1, 0), so wa = 20 puts
        // the first corners at x = -20 and x = 20.
        var n = new SKPoint(-d.Y / len, d.X / len);
        var path = new SKPath();
        path.MoveTo(a + Scale(n, wa));
        path.LineTo(b + Scale(n, wb));
        path.LineTo(b - Scale(n, wb));
        path.LineTo(a - Scale(n, wa));
        path.Close();
        // Unioned, not appended: the caps and the body may wind opposite ways, and overlapping
        // opposite windings would cancel into holes at the joints.
        using var capA = new SKPath();
        capA.AddCircle(a.X, a.Y, wa);
        using var capB = new SKPath();
        capB.AddCircle(b.X, b.Y, wb);
        var limb = Union(path, capA, capB);
        path.Dispose();
        return limb;
    }

    /// Two limbs joined at the elbow or knee, as one outline.
    public static SKPath Joint(SKPoint a, SKPoint b, SKPoint c, float wa, float wb, float wc)
    {
        // Both limbs have the radius wb at b, so their round ends coincide there and fill the
        // outside of the bend.
        using var first = Limb(a, b, wa, wb);
        using var second = Limb(b, c, wb, wc);
        return Clean(first.Op(second, SKPathOp.Union) ?? new SKPath(first));
    }

    /// Resolves overlaps so a stroke draws only the outer outline.
    public static SKPath Solid(SKPath path)
    {
        // Takes ownership: the path passed in is disposed and must not be used afterwards.
        var s = path.Simplify() ?? new SKPath(path);
        path.Dispose();
        return Clean(s);
    }

    /// Drops the hair-thin contours that boolean operations leave where two round ends touch;
    /// stroked, they would show as stray ticks at knees and elbows.
    public static SKPath Clean(SKPath path, float minLength = 24f)
    {
        // Copies the path contour by contour and then disposes the input. The fill type is carried
        // over so that holes are still read the same way.
        var result = new SKPath { FillType = path.FillType };
        var contour = new SKPath();
        void Flush()
        {
            if (!contour.IsEmpty)
            {
                using var measure = new SKPathMeasure(contour, true);
                var b = contour.Bounds;
                // A contour must pass all three tests. A sliver 30 long but 1 wide fails on width,
                // and a circle of radius 3 fails on length, at about 19 against 24, so very small
                // limbs vanish too.
                if (measure.Length >= minLength && b.Width > 3 && b.Height > 3) result.AddPath(contour);
            }
            contour.Reset();
        }
        using (var it = path.CreateRawIterator())
        {
            var pts = new SKPoint[4];
            SKPathVerb verb;
            while ((verb = it.Next(pts)) != SKPathVerb.Done)
            {
                switch (verb)
                {
                    // A move starts a new contour, so the finished one is judged first. For the
                    // other drawing verbs pts[0] is the current point, already in the contour, so
                    // they read from pts[1].
                    case SKPathVerb.Move: Flush(); contour.MoveTo(pts[0]); break;
                    case SKPathVerb.Line: contour.LineTo(pts[1]); break;
                    case SKPathVerb.Quad: contour.QuadTo(pts[1], pts[2]); break;
                    case SKPathVerb.Conic: contour.ConicTo(pts[1], pts[2], it.ConicWeight()); break;
                    case SKPathVerb.Cubic: contour.CubicTo(pts[1], pts[2], pts[3]); break;
                    case SKPathVerb.Close: contour.Close(); break;
                }
            }
        }
        // No move follows the last contour, so without this call it would be lost.
        Flush();
        contour.Dispose();
        path.Dispose();
        return result;
    }

    public static SKPath Union(params SKPath[] parts)
    {
        // Needs at least one part. Working on a copy keeps the caller's paths intact.
        var acc = new SKPath(parts[0]);
        for (var i = 1; i < parts.Length; i++)
        {
            // If the operation gives null, this part is left out and the merge goes on with what
            // it has.
            var next = acc.Op(parts[i], SKPathOp.Union) ?? new SKPath(acc);
            acc.Dispose();
            acc = next;
        }
        return Clean(acc);
    }

    public static SKPath Oval(float cx, float cy, float rx, float ry)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return p;
    }

    /// <summary>
    /// Here x and y are the top left corner, unlike the oval, star and heart, which take a centre.
    /// </summary>
    public static SKPath RoundBox(float x, float y, float w, float h, float r)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r);
        return p;
    }

    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5, float turnDegrees = -90)
    {
        var p = new SKPath();
        for (var i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            // Steps of 180 / points degrees alternate tip and notch. With five points and the
            // default turn, the first tip is at -90, straight up, and the first notch at -54.
            var a = (turnDegrees + i * 180f / points) * MathF.PI / 180f;
            var pt = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p;
    }

    /// A rounded four-point sparkle.
    public static SKPath Sparkle(float cx, float cy, float r)
    {
        var p = new SKPath();
        // Control points this close to the centre pull the sides inwards: the middle of a side
        // lies 0.34 r from each axis, where a straight edge would lie at 0.5 r.
        var k = r * 0.18f;
        p.MoveTo(cx, cy - r);
        p.QuadTo(cx + k, cy - k, cx + r, cy);
        p.QuadTo(cx + k, cy + k, cx, cy + r);
        p.QuadTo(cx - k, cy + k, cx - r, cy);
        p.QuadTo(cx - k, cy - k, cx, cy - r);
        p.Close();
        return p;
    }

    public static SKPath Heart(float cx, float cy, float size)
    {
        // The measures are fractions of half the size. For size 90, s is 45, the lower tip is
        // 42.75 below the centre and the notch 20.25 above it.
        var s = size / 2f;
        var p = new SKPath();
        p.MoveTo(cx, cy + s * 0.95f);
        p.CubicTo(cx - s * 1.3f, cy + s * 0.1f, cx - s * 1.05f, cy - s * 1.05f, cx, cy - s * 0.45f);
        p.CubicTo(cx + s * 1.05f, cy - s * 1.05f, cx + s * 1.3f, cy + s * 0.1f, cx, cy + s * 0.95f);
        p.Close();
        return p;
    }

    /// <summary>
    /// Needs at least one point. The close joins the last point to the first, so the first need not
    /// be repeated.
    /// </summary>
    public static SKPath Polygon(params SKPoint[] points)
    {
        var p = new SKPath();
        p.MoveTo(points[0]);
        for (var i = 1; i < points.Length; i++) p.LineTo(points[i]);
        p.Close();
        return p;
    }

    public static SKPoint Scale(SKPoint p, float s) => new(p.X * s, p.Y * s);

    /// <summary>
    /// The factor t is not clamped, so values outside 0 to 1 give points beyond a or b on the same
    /// line.
    /// </summary>
    public static SKPoint Lerp(SKPoint a, SKPoint b, float t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);

    public static SKPoint P(float x, float y) => new(x, y);
}
