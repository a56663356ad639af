/*
 * Checks how far a picture may be shrunk while decoding, counted in sixteenths of its full size.
 * The first test goes from the area sampled and the area drawn to a step count, the second from a
 * step count to a pixel size, and the last decodes a real background to see that the file decoder
 * agrees.
 */
using CharaAlarm.Desktop.Imaging;

namespace CharaAlarm.Desktop.Tests.Imaging;

public sealed class DecodeScaleTests
{
    /// <summary>
    /// The more demanding axis decides, rounded up: 451 / 720 × 16 = 10.02 gives 11, and a width of
    /// 0 leaves 400 / 1280 × 16 = 5. Magnifying stops at 16, the full size.
    /// </summary>
    public static TheoryData<string, float, float, float, float, int> Shown => new()
    {
        { "background in a 720 × 1280 window", 720, 1280, 720, 1280, 16 },
        { "background in a 450 × 800 window", 720, 1280, 450, 800, 10 },
        { "figure in a 450 × 800 window", 640, 1024, 400, 640, 10 },
        { "a pixel more than 10/16", 720, 1280, 451, 800, 11 },
        { "the other axis asks for more", 720, 1280, 300, 800, 10 },
        { "half its size", 640, 1024, 320, 512, 8 },
        { "preview of a figure in a card", 640, 1024, 93.75f, 150, 3 },
        { "tiny icon", 720, 1280, 20, 30, DecodeScale.Coarsest },
        { "magnified", 720, 1280, 1000, 1800, 16 },
        { "collapsed to a line", 720, 1280, 0, 400, 5 },
        { "collapsed to nothing", 720, 1280, 0, 0, DecodeScale.Coarsest },
        { "no texels sampled", 0, 0, 100, 100, DecodeScale.Coarsest },
    };

    [Theory]
    [MemberData(nameof(Shown))]
    public void Pictures_are_decoded_at_the_coarsest_sixteenth_that_covers_every_pixel_shown(string what, float texelsW, float texelsH, float drawnW, float drawnH, int steps)
    {
        Assert.True(steps == DecodeScale.StepsFor(texelsW, texelsH, drawnW, drawnH), what);
    }

    /// <summary>
    /// 641 × 10 / 16 = 400.6 becomes 401, and 5 × 2 / 16 = 0.6 becomes 1, so a small picture keeps
    /// at least one pixel.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 16, 720, 1280)]
    [InlineData(720, 1280, 10, 450, 800)]
    [InlineData(640, 1024, 3, 120, 192)]
    [InlineData(641, 1025, 10, 401, 641)]
    [InlineData(7, 5, 2, 1, 1)]
    public void Decoded_sizes_round_up(int w, int h, int steps, int expectedW, int expectedH)
    {
        Assert.Equal((expectedW, expectedH), DecodeScale.Size(w, h, steps));
    }

    [Fact]
    public void A_picture_decodes_at_the_size_of_its_step()
    {
        // Climbs from the test output folder to the nearest ancestor that holds the backgrounds.
        var root = AppContext.BaseDirectory;
        while (!Directory.Exists(Path.Combine(root, "content/backgrounds"))) root = Path.GetDirectoryName(root)!;
        var bg = Path.Combine(root, "content/backgrounds/bg0.png");
        using var full = PictureFile.DecodePremultiplied(bg)!;
        using var shown = PictureFile.DecodePremultiplied(bg, 10)!;
        Assert.Equal((720, 1280), (full.Width, full.Height));
        Assert.Equal((450, 800), (shown.Width, shown.Height));
    }
}
