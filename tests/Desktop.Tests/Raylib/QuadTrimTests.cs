using System.Numerics;
using CharaAlarm.Desktop.Raylib;

namespace CharaAlarm.Desktop.Tests.Raylib;

/// Quads trimmed to the visible part of their picture must draw the same pixels: every point of
/// the old quad whose uv falls in the visible part lies in the trimmed quad with the same uv.
public class QuadTrimTests
{
    [Fact]
    public void The_visible_part_is_the_not_clear_texels_with_one_to_spare()
    {
        var rgba = new byte[8 * 4 * 4];
        rgba[(1 * 8 + 2) * 4 + 3] = 1;     // (2, 1), barely there
        rgba[(2 * 8 + 5) * 4 + 3] = 255;   // (5, 2)
        rgba[(3 * 8 + 6) * 4] = 255;       // colour with no alpha is clear
        Assert.Equal(new VisibleUv(1 / 8f, 0, 7 / 8f, 1), VisibleUv.Of(rgba, 8, 4));
        Assert.True(VisibleUv.Of(new byte[16 * 4], 4, 4).IsEmpty);
        var opaque = Enumerable.Repeat((byte)255, 16 * 4).ToArray();
        Assert.True(VisibleUv.Of(opaque, 4, 4).IsWhole);
    }

    static QuadCorners Quad(Vector3 bl, Vector3 br, Vector3 tl, Vector2 uvBl, Vector2 uvBr, Vector2 uvTl) =>
        new(bl, br, br + tl - bl, tl, uvBl, uvBr, uvBr + uvTl - uvBl, uvTl);

    static readonly VisibleUv Face = new(0.3f, 0.15f, 0.65f, 0.35f);

    public static TheoryData<string, QuadCorners> Trimmed => new()
    {
        // the canvas: y up, row 0 of the picture at the top
        { "upright", Quad(new(10, 20, 0), new(650, 20, 0), new(10, 1044, 0), new(0, 1), new(1, 1), new(0, 0)) },
        { "mirrored", Quad(new(10, 20, 0), new(650, 20, 0), new(10, 1044, 0), new(1, 1), new(0, 1), new(1, 0)) },
        { "turned by a quarter", Quad(new(0, 0, 0), new(0, 300, 0), new(-200, 0, 0), new(0, 1), new(0, 0), new(1, 1)) },
        // the world: a figure turned towards the camera, with part of a picture
        { "tilted in depth, part of the picture", Quad(new(-0.73f, -0.08f, 2.406f), new(0.26f, -0.08f, 2.502f), new(-0.73f, 1.52f, 2.406f), new(0.2f, 0.9f), new(0.8f, 0.9f), new(0.2f, 0.1f)) },
    };

    [Theory]
    [MemberData(nameof(Trimmed))]
    public void A_trimmed_quad_samples_every_visible_point_as_before(string what, QuadCorners quad)
    {
        var t = quad;
        Assert.True(Face.Trim(ref t), what);
        Assert.True(Area(t) < Area(quad), $"{what}: not trimmed");
        for (int i = 0; i <= 40; i++)
            for (int j = 0; j <= 40; j++)
            {
                var (p, uv) = At(quad, i / 40f, j / 40f);
                if (uv.X < Face.U0 || uv.X > Face.U1 || uv.Y < Face.V0 || uv.Y > Face.V1) continue;
                var (s, r) = Params(t, p);
                Assert.True(s >= -1e-4f && s <= 1 + 1e-4f && r >= -1e-4f && r <= 1 + 1e-4f, $"{what}: a visible point at {i},{j} is cut off");
                var (_, uv2) = At(t, s, r);
                Assert.True(Vector2.Distance(uv, uv2) < 1e-4f, $"{what}: uv {uv} became {uv2}");
            }
    }

    public static TheoryData<string, QuadCorners, bool, bool> Kept => new()
    {
        // a trapezoid is drawn as two triangles of their own: trimming would move its texels
        { "not a parallelogram", new(new(0, 0, 0), new(100, 0, 0), new(80, 100, 0), new(20, 100, 0), new(0, 1), new(1, 1), new(1, 0), new(0, 0)), true, false },
        { "uvs not an upright rectangle", Quad(new(0, 0, 0), new(100, 0, 0), new(0, 100, 0), new(0, 1), new(1, 0.9f), new(0.1f, 0)), true, false },
        { "only the clear part of the picture", Quad(new(0, 0, 0), new(100, 0, 0), new(0, 100, 0), new(0, 1), new(0.2f, 1), new(0, 0)), false, false },
        { "within the visible part", Quad(new(0, 0, 0), new(100, 0, 0), new(0, 100, 0), new(0.4f, 0.3f), new(0.5f, 0.3f), new(0.4f, 0.2f)), true, false },
    };

    [Theory]
    [MemberData(nameof(Kept))]
    public void Quads_that_cannot_or_need_not_be_trimmed_are_kept_or_left_out(string what, QuadCorners quad, bool drawn, bool changed)
    {
        var t = quad;
        Assert.True(drawn == Face.Trim(ref t), what);
        if (drawn) Assert.True(changed == (t != quad), what);
    }

    // position and uv at (s, t) along the bottom and left edges
    static (Vector3, Vector2) At(in QuadCorners q, float s, float t) =>
        (q.BottomLeft + s * (q.BottomRight - q.BottomLeft) + t * (q.TopLeft - q.BottomLeft),
         q.UvBottomLeft + s * (q.UvBottomRight - q.UvBottomLeft) + t * (q.UvTopLeft - q.UvBottomLeft));

    // (s, t) of a point in the quad's plane
    static (float, float) Params(in QuadCorners q, Vector3 p)
    {
        var a = q.BottomRight - q.BottomLeft;
        var b = q.TopLeft - q.BottomLeft;
        var d = p - q.BottomLeft;
        float aa = Vector3.Dot(a, a), ab = Vector3.Dot(a, b), bb = Vector3.Dot(b, b), da = Vector3.Dot(d, a), db = Vector3.Dot(d, b);
        float det = aa * bb - ab * ab;
        return ((da * bb - db * ab) / det, (db * aa - da * ab) / det);
    }

    static float Area(in QuadCorners q) => Vector3.Cross(q.BottomRight - q.BottomLeft, q.TopLeft - q.BottomLeft).Length();
}
