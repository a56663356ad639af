/*
 * Checks that FrameDiff.Changed, given the quads of two frames in draw order, returns one pixel
 * rectangle around all that differs. The quads sit on a grid of 10-pixel cells, so the expected
 * rectangles can be written as cell ranges. Each case goes through the same theory, and equal
 * frames must give the empty rectangle.
 */
using System.Numerics;
using CharaAlarm.Desktop.Raylib;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Desktop.Tests.Raylib;

public class FrameDiffTests
{
    /// <summary>
    /// Size and name are the same for each instance and equality is by reference, so A and B can be
    /// told apart only as objects.
    /// </summary>
    sealed class Tex : ITexture
    {
        public int Width => 1;
        public int Height => 1;
        public string Name => "t";
    }

    static readonly Tex A = new(), B = new();

    // A quad whose bounds are the 10-pixel cell at column x, row y.
    static QueuedQuad Q(int x, int y, ITexture? tex = null, float alpha = 1)
    {
        var at = new Vector2(x * 10, y * 10);
        var quad = new Quad(at, at + new Vector2(10, 0), at + new Vector2(10, 10), at + new Vector2(0, 10),
            new(0, 1), new(1, 1), new(1, 0), new(0, 0));
        return new QueuedQuad(tex, 1, quad, Color.White.WithAlpha(alpha), new PixelRect(x * 10, y * 10, x * 10 + 10, y * 10 + 10));
    }

    /// <summary>
    /// Both corner cells are included: Cells(2, 2, 4, 2) is (20, 20) to (50, 30), which also takes
    /// in the unchanged cell (3, 2).
    /// </summary>
    static PixelRect Cells(int x0, int y0, int x1, int y1) => new(x0 * 10, y0 * 10, x1 * 10 + 10, y1 * 10 + 10);

    /// <summary>
    /// In the added and removed cases Q(9, 9) shifts by one index yet must not count as changed;
    /// comparing index by index would stretch the result to cell (9, 9).
    /// </summary>
    public static TheoryData<string, QueuedQuad[], QueuedQuad[], PixelRect> Cases => new()
    {
        { "same frame", [Q(0, 0), Q(1, 1, A)], [Q(0, 0), Q(1, 1, A)], PixelRect.Empty },
        { "a texture replaced in the middle", [Q(0, 0), Q(3, 3, A), Q(5, 5)], [Q(0, 0), Q(3, 3, B), Q(5, 5)], Cells(3, 3, 3, 3) },
        { "a quad moved: old and new place", [Q(0, 0), Q(2, 2)], [Q(0, 0), Q(4, 2)], Cells(2, 2, 4, 2) },
        { "a tint changed", [Q(1, 1, A, 1f)], [Q(1, 1, A, 0.5f)], Cells(1, 1, 1, 1) },
        { "two far apart changes", [Q(0, 0, A), Q(1, 1), Q(6, 6, A)], [Q(0, 0, B), Q(1, 1), Q(6, 6, B)], Cells(0, 0, 6, 6) },
        { "a quad added", [Q(0, 0), Q(9, 9)], [Q(0, 0), Q(4, 4), Q(9, 9)], Cells(4, 4, 4, 4) },
        { "a quad removed", [Q(0, 0), Q(4, 4), Q(9, 9)], [Q(0, 0), Q(9, 9)], Cells(4, 4, 4, 4) },
        { "draw order swapped", [Q(2, 2, A), Q(3, 3, B)], [Q(3, 3, B), Q(2, 2, A)], Cells(2, 2, 3, 3) },
        { "from nothing", [], [Q(1, 2)], Cells(1, 2, 1, 2) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_where_a_quad_differs_is_repainted(string name, QueuedQuad[] before, QueuedQuad[] after, PixelRect expected)
    {
        Assert.True(expected == FrameDiff.Changed(before, after), $"{name}: got {FrameDiff.Changed(before, after)}");
    }
}
