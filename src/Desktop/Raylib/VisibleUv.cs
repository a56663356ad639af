using System.Numerics;
using System.Runtime.InteropServices;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Desktop.Raylib;

/// The part of a picture that is not wholly transparent, as a uv rectangle (v down, as in the
/// picture) with one texel to spare all round, so bilinear sampling outside it reads only clear
/// texels. A quad trimmed to it draws the same pixels with fewer fragments: a character's face
/// layer is a few percent of its 640 × 1024 picture, and the software renderer pays for every
/// fragment of the quad, clear or not.
public readonly record struct VisibleUv(float U0, float V0, float U1, float V1)
{
    public bool IsEmpty => U1 <= U0 || V1 <= V0;
    public bool IsWhole => U0 <= 0 && V0 <= 0 && U1 >= 1 && V1 >= 1;

    /// Of RGBA pixels (top row first): empty when every texel is clear.
    public static VisibleUv Of(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var px = MemoryMarshal.Cast<byte, uint>(rgba[..(width * height * 4)]);
        uint alpha = BitConverter.IsLittleEndian ? 0xFF000000u : 0xFFu;
        int top = -1, bottom = -1, left = width, right = -1;
        for (int y = 0; y < height; y++)
        {
            var row = px.Slice(y * width, width);
            int first = 0;
            while (first < width && (row[first] & alpha) == 0) first++;
            if (first == width) continue;
            int last = width - 1;
            while ((row[last] & alpha) == 0) last--;
            if (top < 0) top = y;
            bottom = y;
            left = Math.Min(left, first);
            right = Math.Max(right, last);
        }
        if (top < 0) return new VisibleUv(0, 0, 0, 0);
        return new VisibleUv((left - 1f) / width, (top - 1f) / height, (right + 2f) / width, (bottom + 2f) / height);
    }

    /// Trims a flat quad (corners in drawing order bottom-left, bottom-right, top-right, top-left,
    /// with their uvs) to the part whose uvs lie in this rectangle. Only a parallelogram whose uvs
    /// form an upright rectangle is trimmed: there the uvs are an affine function of the position,
    /// so the pixels the trimmed quad covers are sampled exactly as before. Returns false when the
    /// quad shows nothing of the picture; the quad is left as it is where it cannot be trimmed.
    public bool Trim(ref QuadCorners q)
    {
        if (IsWhole) return true;
        var ds = q.BottomRight - q.BottomLeft;
        var dt = q.TopLeft - q.BottomLeft;
        var skew = q.BottomLeft + q.TopRight - q.BottomRight - q.TopLeft;
        if (skew.LengthSquared() > 1e-8f * (ds.LengthSquared() + dt.LengthSquared())) return true;
        var uvS = q.UvBottomRight - q.UvBottomLeft;
        var uvT = q.UvTopLeft - q.UvBottomLeft;
        if (q.UvTopRight != q.UvBottomRight + uvT) return true;

        // which quad direction u follows, and which v
        float s0, s1, t0, t1;
        if (uvT.X == 0 && uvS.Y == 0 && uvS.X != 0 && uvT.Y != 0)
        {
            (s0, s1) = Range(U0, U1, q.UvBottomLeft.X, uvS.X);
            (t0, t1) = Range(V0, V1, q.UvBottomLeft.Y, uvT.Y);
        }
        else if (uvS.X == 0 && uvT.Y == 0 && uvT.X != 0 && uvS.Y != 0)
        {
            (s0, s1) = Range(V0, V1, q.UvBottomLeft.Y, uvS.Y);
            (t0, t1) = Range(U0, U1, q.UvBottomLeft.X, uvT.X);
        }
        else return true;
        if (s0 >= s1 || t0 >= t1) return false;
        if (s0 == 0 && s1 == 1 && t0 == 0 && t1 == 1) return true;

        var o = q;
        Vector3 P(float s, float t) => o.BottomLeft + s * ds + t * dt;
        Vector2 Uv(float s, float t) => o.UvBottomLeft + s * uvS + t * uvT;
        q = new QuadCorners(P(s0, t0), P(s1, t0), P(s1, t1), P(s0, t1), Uv(s0, t0), Uv(s1, t0), Uv(s1, t1), Uv(s0, t1));
        return true;
    }

    /// The same for a canvas quad.
    public bool Trim(ref Quad q)
    {
        if (IsWhole) return true;
        var c = new QuadCorners(new(q.BottomLeft, 0), new(q.BottomRight, 0), new(q.TopRight, 0), new(q.TopLeft, 0),
            q.UvBottomLeft, q.UvBottomRight, q.UvTopRight, q.UvTopLeft);
        if (!Trim(ref c)) return false;
        static Vector2 Xy(Vector3 v) => new(v.X, v.Y);
        q = new Quad(Xy(c.BottomLeft), Xy(c.BottomRight), Xy(c.TopRight), Xy(c.TopLeft), c.UvBottomLeft, c.UvBottomRight, c.UvTopRight, c.UvTopLeft);
        return true;
    }

    // The part of 0..1 along a quad edge whose coordinate (from + k × step) lies in lo..hi.
    static (float, float) Range(float lo, float hi, float from, float step)
    {
        float a = (lo - from) / step, b = (hi - from) / step;
        return (Math.Max(0f, Math.Min(a, b)), Math.Min(1f, Math.Max(a, b)));
    }
}
