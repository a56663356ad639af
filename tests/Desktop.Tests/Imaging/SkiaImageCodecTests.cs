/*
 * Checks the picture codec on small pixel buffers whose right answers can be worked out by hand:
 * decoding, a PNG round trip, refusal of bad input and bilinear scaling. Buffers are RGBA with
 * straight alpha, four bytes a pixel, rows from the top. Starting from a PNG not made by the codec
 * keeps an error shared by encoder and decoder from hiding.
 */
using CharaAlarm.Desktop.Imaging;

namespace CharaAlarm.Desktop.Tests.Imaging;

public sealed class SkiaImageCodecTests
{
    // A 2 × 2 RGBA PNG written by hand (not by Skia): opaque red, half-transparent blue,
    // quarter-transparent (10,200,30), and a fully transparent pixel.
    const string HandMadePng =
        "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAF0lEQVR42mP4z8AAQg0MXCfkHDSMbBgAOFIFRGDrEPYAAAAASUVORK5CYII=";

    /// <summary>
    /// The last pixel keeps its colour (40, 50, 60) under alpha 0, which would be lost if the
    /// decoder went through premultiplied alpha.
    /// </summary>
    static readonly byte[] HandMadePixels = [255, 0, 0, 255, 0, 0, 255, 128, 10, 200, 30, 64, 40, 50, 60, 0];

    [Fact]
    public void DecodeGivesRgbaInStraightAlpha()
    {
        var image = SkiaImageCodec.Decode(Convert.FromBase64String(HandMadePng));

        Assert.NotNull(image);
        Assert.Equal((2, 2), (image.Width, image.Height));
        Assert.Equal(HandMadePixels, image.Rgba);
    }

    [Fact]
    public void PngRoundTripKeepsEveryByte()
    {
        // The low alphas are the hard cases: premultiplied by alpha 1, the colour 12, 34, 56 would
        // round to 0 and could not be recovered.
        byte[] pixels =
        [
            255, 0, 0, 255, 0, 255, 0, 200, 0, 0, 255, 128,
            12, 34, 56, 1, 250, 128, 7, 77, 40, 50, 60, 0,
        ];
        var png = SkiaImageCodec.EncodePng(3, 2, pixels);
        var back = SkiaImageCodec.Decode(png);

        Assert.NotNull(back);
        Assert.Equal((3, 2), (back.Width, back.Height));
        Assert.Equal(pixels, back.Rgba);
    }

    [Fact]
    public void DecodeRefusesWhatIsNotAPicture()
    {
        Assert.Null(SkiaImageCodec.Decode("not a picture"u8));
        Assert.Null(SkiaImageCodec.Decode(ReadOnlySpan<byte>.Empty));
        Assert.Null(SkiaImageCodec.Decode(Path.Combine(Path.GetTempPath(), "missing-" + Guid.NewGuid() + ".png")));
    }

    [Fact]
    public void EncodeRefusesABufferOfTheWrongSize()
    {
        // A 2 × 2 picture needs 2 × 2 × 4 = 16 bytes, so 15 is one short.
        Assert.Throws<ArgumentException>(() => SkiaImageCodec.EncodePng(2, 2, new byte[15]));
    }

    static byte[] Pixel(byte[] rgba, int width, int x, int y) => rgba.AsSpan((y * width + x) * 4, 4).ToArray();

    [Fact]
    public void BilinearScaleOfACheckerAveragesInTheMiddle()
    {
        byte[] checker = [255, 255, 255, 255, 0, 0, 0, 255, 0, 0, 0, 255, 255, 255, 255, 255];

        var scaled = SkiaImageCodec.ScaleBilinear(checker, 2, 2, 3, 3);

        Assert.Equal(3 * 3 * 4, scaled.Length);
        Assert.Equal([255, 255, 255, 255], Pixel(scaled, 3, 0, 0));
        Assert.Equal([0, 0, 0, 255], Pixel(scaled, 3, 2, 0));
        Assert.Equal([255, 255, 255, 255], Pixel(scaled, 3, 2, 2));
        // The middle lies equally far from all four source pixels, two white and two black, so it
        // is 510 / 4 = 127.5 and may round either way.
        var middle = Pixel(scaled, 3, 1, 1);
        Assert.All(middle[..3], c => Assert.InRange(c, 127, 128));
        Assert.Equal(255, middle[3]);
    }

    [Fact]
    public void BilinearScaleDoesNotBleedTheColourOfTransparentPixels()
    {
        // Opaque red beside transparent black: the blend is red at half alpha, not dark red.
        byte[] checker = [255, 0, 0, 255, 0, 0, 0, 0, 0, 0, 0, 0, 255, 0, 0, 255];

        var middle = Pixel(SkiaImageCodec.ScaleBilinear(checker, 2, 2, 3, 3), 3, 1, 1);

        // Weighting by alpha gives 2 × 255 × 255 / (2 × 255) = 255, where a plain average would
        // give about 127. The slack allows for rounding when the colour is divided by alpha again.
        Assert.InRange(middle[0], 253, 255);
        Assert.Equal(0, middle[1]);
        Assert.Equal(0, middle[2]);
        Assert.InRange(middle[3], 127, 128);
    }
}
