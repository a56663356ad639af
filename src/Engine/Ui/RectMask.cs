using System.Numerics;
using CharaAlarm.Engine.Core;

namespace CharaAlarm.Engine.Ui;

/// Clips what its object's descendants draw, and where they catch the pointer, to its own
/// rectangle. UI rectangles are axis-aligned, so the clip is a plain rectangle in canvas space.
public sealed class RectMask : Component
{
    /// The canvas rectangle (min, max) of the nearest enabled mask above `rt`, if any.
    internal static bool TryGetClip(RectTransform rt, out Vector2 min, out Vector2 max)
    {
        for (var t = rt.Parent; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not RectMask { Enabled: true } || t is not RectTransform mrt) continue;
                Span<Vector2> c = stackalloc Vector2[4];
                mrt.GetWorldCorners(c);
                min = Vector2.Min(c[0], c[2]);
                max = Vector2.Max(c[0], c[2]);
                return true;
            }
        }
        min = max = default;
        return false;
    }

    /// Whether a canvas point lies inside every mask that clips `rt` (the nearest one is enough,
    /// as masks are meant to sit inside each other).
    internal static bool Allows(RectTransform rt, Vector2 point) =>
        !TryGetClip(rt, out var min, out var max)
        || point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y;

    /// Cuts an axis-aligned quad (canvas corners and uv) down to the mask; false when nothing is left.
    /// A rotated quad is left as it is.
    internal static bool Clip(RectTransform rt, ref Platform.Quad q)
    {
        if (!TryGetClip(rt, out var min, out var max)) return true;
        if (q.BottomLeft.Y != q.BottomRight.Y || q.BottomLeft.X != q.TopLeft.X) return true;
        float x0 = q.BottomLeft.X, x1 = q.BottomRight.X, y0 = q.BottomLeft.Y, y1 = q.TopLeft.Y;
        if (x1 <= x0 || y1 <= y0) return true;
        float nx0 = MathF.Max(x0, min.X), nx1 = MathF.Min(x1, max.X);
        float ny0 = MathF.Max(y0, min.Y), ny1 = MathF.Min(y1, max.Y);
        if (nx1 <= nx0 || ny1 <= ny0) return false;
        if (nx0 == x0 && nx1 == x1 && ny0 == y0 && ny1 == y1) return true;

        var src = q;
        Vector2 Uv(float x, float y)
        {
            float fx = (x - x0) / (x1 - x0), fy = (y - y0) / (y1 - y0);
            var bottom = Vector2.Lerp(src.UvBottomLeft, src.UvBottomRight, fx);
            var top = Vector2.Lerp(src.UvTopLeft, src.UvTopRight, fx);
            return Vector2.Lerp(bottom, top, fy);
        }

        q = new Platform.Quad(
            new Vector2(nx0, ny0), new Vector2(nx1, ny0), new Vector2(nx1, ny1), new Vector2(nx0, ny1),
            Uv(nx0, ny0), Uv(nx1, ny0), Uv(nx1, ny1), Uv(nx0, ny1));
        return true;
    }
}
