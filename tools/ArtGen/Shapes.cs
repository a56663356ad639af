using SkiaSharp;

namespace CharaAlarm.ArtGen;

/// Path builders for the recurring shapes: tapered limbs, blobs, stars, hearts, rounded boxes.
public static class Shapes
{
    /// A capsule from a to b whose half width goes from wa to wb, with round ends.
    public static SKPath Limb(SKPoint a, SKPoint b, float wa, float wb)
    {
        var d = b - a;
        var len = MathF.Max(0.001f, d.Length);
        var n = new SKPoint(-d.Y / len, d.X / len);
        var path = new SKPath();
        path.MoveTo(a + Scale(n, wa));
        path.LineTo(b + Scale(n, wb));
        path.LineTo(b - Scale(n, wb));
        path.LineTo(a - Scale(n, wa));
        path.Close();
        path.AddCircle(a.X, a.Y, wa);
        path.AddCircle(b.X, b.Y, wb);
        return Solid(path);
    }

    /// Two limbs joined at the elbow or knee, as one outline.
    public static SKPath Joint(SKPoint a, SKPoint b, SKPoint c, float wa, float wb, float wc)
    {
        using var first = Limb(a, b, wa, wb);
        using var second = Limb(b, c, wb, wc);
        return first.Op(second, SKPathOp.Union) ?? new SKPath(first);
    }

    /// Resolves overlaps so a stroke draws only the outer outline.
    public static SKPath Solid(SKPath path)
    {
        var s = path.Simplify() ?? new SKPath(path);
        path.Dispose();
        return s;
    }

    public static SKPath Union(params SKPath[] parts)
    {
        var acc = new SKPath(parts[0]);
        for (var i = 1; i < parts.Length; i++)
        {
            var next = acc.Op(parts[i], SKPathOp.Union) ?? new SKPath(acc);
            acc.Dispose();
            acc = next;
        }
        return acc;
    }

    public static SKPath Oval(float cx, float cy, float rx, float ry)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return p;
    }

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
        var s = size / 2f;
        var p = new SKPath();
        p.MoveTo(cx, cy + s * 0.95f);
        p.CubicTo(cx - s * 1.3f, cy + s * 0.1f, cx - s * 1.05f, cy - s * 1.05f, cx, cy - s * 0.45f);
        p.CubicTo(cx + s * 1.05f, cy - s * 1.05f, cx + s * 1.3f, cy + s * 0.1f, cx, cy + s * 0.95f);
        p.Close();
        return p;
    }

    public static SKPath Polygon(params SKPoint[] points)
    {
        var p = new SKPath();
        p.MoveTo(points[0]);
        for (var i = 1; i < points.Length; i++) p.LineTo(points[i]);
        p.Close();
        return p;
    }

    public static SKPoint Scale(SKPoint p, float s) => new(p.X * s, p.Y * s);

    public static SKPoint Lerp(SKPoint a, SKPoint b, float t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);

    public static SKPoint P(float x, float y) => new(x, y);
}
