/*
 * Checks the geometry of the share cut-out first as numbers, then on real pixels. `ShareCutOut.Of`
 * turns a picture size into a rectangle, and `ShareCutOut.Cut` copies that rectangle out of a
 * `PhotoPixels`, so the second test feeds the result of one into the other.
 */
using CharaAlarm.App.Capture;

namespace CharaAlarm.App.Tests.Capture;

public class ShareCutOutTests
{
    /// <summary>
    /// For 1080 × 1920 the height is 1920 · 3/4 = 1440, the width 1440 · 9/16 = 810, and the
    /// margins are (1080 − 810) / 2 = 135 and (1920 − 1440) / 2 = 240.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 135f, 240f, 810, 1440)]
    [InlineData(720, 1280, 90f, 160f, 540, 960)]
    [InlineData(1000, 1000, 289.0625f, 125f, 421, 750)]   // fractions: the picture drops them
    public void The_cut_out_is_a_centred_9_by_16_rectangle_three_quarters_of_the_height(int w, int h, float left, float bottom, int pw, int ph)
    {
        var r = ShareCutOut.Of(w, h);
        Assert.Equal(left, r.Left, 3);
        Assert.Equal(bottom, r.Bottom, 3);
        Assert.Equal((pw, ph), (r.PixelWidth, r.PixelHeight));
    }

    [Fact]
    public void The_cut_takes_the_middle_pixels_opaque_and_leaves_what_lies_outside_black()
    {
        // each pixel holds its own column and row (top row 0)
        static PhotoPixels Picture(int w, int h)
        {
            var rgba = new byte[w * h * 4];
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++) { int i = (y * w + x) * 4; rgba[i] = (byte)x; rgba[i + 1] = (byte)y; rgba[i + 3] = 10; }
            return new PhotoPixels(w, h, rgba);
        }

        var cut = ShareCutOut.Cut(Picture(72, 128), ShareCutOut.Of(72, 128));   // 54 × 96 from (9, 16)
        Assert.Equal((54, 96), (cut.Width, cut.Height));
        Assert.Equal(new byte[] { 9, 16, 0, 255 }, cut.Rgba[..4]);
        int last = (95 * 54 + 53) * 4;
        Assert.Equal(new byte[] { 62, 111, 0, 255 }, cut.Rgba[last..(last + 4)]);

        // Left is (40 − 54) / 2 = −7, so seven columns on each side have no source pixel.
        var narrow = ShareCutOut.Cut(Picture(40, 128), ShareCutOut.Of(40, 128)); // wider than the picture
        Assert.Equal(new byte[] { 0, 0, 0, 255 }, narrow.Rgba[..4]);
        int mid = (0 * 54 + 7) * 4;                                             // column 7 is picture column 0
        Assert.Equal(new byte[] { 0, 16, 0, 255 }, narrow.Rgba[mid..(mid + 4)]);
    }
}
