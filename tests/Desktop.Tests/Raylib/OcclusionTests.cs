using System.Numerics;
using CharaAlarm.Desktop.Raylib;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Desktop.Tests.Raylib;

public class OcclusionTests
{
    // A quad over the pixel rectangle, opaque over `opaque` (empty: lets things through).
    static QueuedQuad Q(int x0, int y0, int x1, int y1, PixelRect opaque = default)
    {
        var quad = new Quad(new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1), new(0, 1), new(1, 1), new(1, 0), new(0, 0));
        // Bounds and opaque area are separate: the panels below span 0 to 60 but are opaque only
        // from 2 to 58, so their rim hides nothing.
        return new QueuedQuad(null, 1, quad, Color.White, new PixelRect(x0, y0, x1, y1), 0, opaque);
    }

    static readonly PixelRect Whole = new(0, 0, 100, 100);

    /// <summary>
    /// The repaint area clips first. Q(10, 10, 90, 40) reaches outside the panel, but within (20,
    /// 20) to (50, 50) only (20, 20) to (50, 40) is left, which the opaque part covers.
    /// </summary>
    public static TheoryData<string, QueuedQuad[], PixelRect, bool[]> Cases => new()
    {
        { "under an opaque panel", [Q(10, 10, 40, 40), Q(0, 0, 60, 60, new(2, 2, 58, 58))], Whole, [true, false] },
        { "reaching out of the panel", [Q(10, 10, 70, 40), Q(0, 0, 60, 60, new(2, 2, 58, 58))], Whole, [false, false] },
        { "under a see-through panel", [Q(10, 10, 40, 40), Q(0, 0, 60, 60)], Whole, [false, false] },
        { "above the panel", [Q(0, 0, 60, 60, new(2, 2, 58, 58)), Q(10, 10, 40, 40)], Whole, [false, false] },
        { "outside the panel but hidden where repainted", [Q(10, 10, 90, 40), Q(0, 0, 60, 60, new(2, 2, 58, 58))], new PixelRect(20, 20, 50, 50), [true, false] },
        { "the panel itself hidden by a later one", [Q(10, 10, 40, 40), Q(5, 5, 50, 50, new(7, 7, 48, 48)), Q(0, 0, 100, 100, new(0, 0, 100, 100))], Whole, [true, true, false] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_quad_is_left_out_only_where_a_later_opaque_quad_covers_all_it_would_repaint(string what, QueuedQuad[] quads, PixelRect repaint, bool[] expected)
    {
        // Hide writes its answers into this array, one per quad at the same index.
        var hidden = new bool[quads.Length];
        Occlusion.Hide(quads, repaint, hidden);
        Assert.True(expected.SequenceEqual(hidden), $"{what}: hidden {string.Join(",", hidden)}");
    }

    static QueuedQuad O(int x0, int y0, int x1, int y1) => Q(x0, y0, x1, y1, new(x0 + 3, y0 + 3, x1 - 3, y1 - 3));

    public static TheoryData<string, QueuedQuad[], int> Around => new()
    {
        // the plain background under the photo the swipe shows: painting around the background
        // would paint it under the photo as well
        { "a photo over the background", [O(0, 0, 100, 100), O(0, 0, 80, 100), Q(20, 20, 60, 60)], 1 },
        { "a small panel over the background", [O(0, 0, 100, 100), O(0, 0, 40, 40)], 0 },
        { "the background with nothing opaque over it", [O(0, 0, 100, 100), Q(0, 0, 80, 100)], 0 },
        { "nothing opaque covering a quarter", [Q(0, 0, 100, 100), O(0, 0, 40, 40)], -1 },
    };

    [Theory]
    [MemberData(nameof(Around))]
    public void The_repaint_is_split_around_the_topmost_large_opaque_quad(string what, QueuedQuad[] quads, int expected) =>
        Assert.True(expected == Occlusion.PaintAround(quads, new bool[quads.Length], Whole, 0), what);

    static readonly PixelRect Window = new(0, 0, 450, 800);

    public static TheoryData<string, QueuedQuad[], int> Above => new()
    {
        // a figure over the swiped photo: its opaque body is painted from the figure on
        { "a figure's body over the photo", [O(0, 0, 450, 800), Q(100, 0, 350, 600, new(150, 100, 300, 400))], 1 },
        { "the larger of two", [O(0, 0, 450, 800), Q(0, 0, 200, 200, new(0, 0, 150, 150)), Q(200, 0, 450, 600, new(250, 100, 400, 400))], 2 },
        { "a button's face is too small to split for", [O(0, 0, 450, 800), Q(10, 10, 110, 110, new(20, 20, 90, 90))], -1 },
        { "a body under the photo does not count", [Q(100, 0, 350, 600, new(150, 100, 300, 400)), O(0, 0, 450, 800)], -1 },
    };

    [Theory]
    [MemberData(nameof(Above))]
    public void A_region_under_the_photo_is_split_for_the_largest_opaque_quad_above_it(string what, QueuedQuad[] quads, int expected) =>
        Assert.True(expected == Occlusion.LargestAbove(quads, new bool[quads.Length], Window, Occlusion.PaintAround(quads, new bool[quads.Length], Window, 0)), what);

    [Fact]
    public void The_opaque_core_of_a_figure_is_its_largest_block_of_opaque_cells_a_texel_in()
    {
        // 64 × 48: opaque over texels x 8..40, y 16..40 (whole cells) and a thin opaque stripe
        // x 48..56 all the way down; one see-through texel inside the block's last cell row's
        // neighbour keeps a cell out
        var rgba = new byte[64 * 48 * 4];
        void Opaque(int x0, int y0, int x1, int y1)
        {
            for (int y = y0; y < y1; y++) for (int x = x0; x < x1; x++) rgba[(y * 64 + x) * 4 + 3] = 255;
        }
        Opaque(8, 16, 40, 40);
        Opaque(48, 0, 56, 48);
        Opaque(40, 16, 48, 24);
        rgba[(17 * 64 + 45) * 4 + 3] = 254;   // that cell is not opaque
        var core = OpaqueCells.Of(rgba, 64, 48)!.Core;
        Assert.Equal((9 / 64f, 17 / 48f, 39 / 64f, 39 / 48f), core);

        var scattered = new byte[64 * 48 * 4];
        for (int y = 0; y < 48; y++) for (int x = 0; x < 64; x++) scattered[(y * 64 + x) * 4 + 3] = (byte)((x + y) % 7 == 0 ? 0 : 255);
        Assert.Null(OpaqueCells.Of(scattered, 64, 48));   // no whole cell opaque at all
    }

    [Fact]
    public void Opaque_cells_answer_for_the_texels_a_uv_rectangle_samples()
    {
        // 32 × 32: opaque but for one translucent texel at (20, 4)
        var rgba = new byte[32 * 32 * 4];
        // Alpha is the fourth byte of each texel, so only those bytes are set.
        for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        rgba[(4 * 32 + 20) * 4 + 3] = 200;
        var cells = OpaqueCells.Of(rgba, 32, 32)!;
        Assert.True(cells.Covers(0, 0.5f, 1, 1));          // lower half
        Assert.True(cells.Covers(0, 0, 0.4f, 1));          // left part, clear of x 20 and its filter reach
        Assert.False(cells.Covers(0, 0, 1, 0.5f));         // upper half holds it
        // This spans texels 16 to 19.2 across and 0 to 3.2 down, just short of (20, 4). The answer
        // is still no, because Covers must err towards not opaque near a translucent texel.
        Assert.False(cells.Covers(0.5f, 0, 0.6f, 0.1f));
        Assert.Null(OpaqueCells.Of(new byte[16 * 16 * 4], 16, 16));   // all transparent
    }
}
