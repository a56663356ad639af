/*
 * Covers the way from a camera's raw frame to a picture: CameraFrameConverter turns BMP, PNG and
 * JPEG bytes into RGBA, SyntheticFeed hands over the newest picture once, and
 * FlashCapCameraDevices lists cameras and picks a mode. Most format tests start from Expected, a 3
 * × 2 picture that Bmp and Encoded turn into frames and that the assertions read back as the
 * answer. The wide-frame test fills its pixels at random instead and compares them byte by byte
 * with the source.
 */
using CharaAlarm.Desktop.Camera;
using CharaAlarm.Engine.Platform;
using SkiaSharp;

namespace CharaAlarm.Desktop.Tests.Camera;

public class CameraFrameTests
{
    sealed class ListLog : ILog
    {
        public List<string> Lines { get; } = new();
        public void Write(string line) => Lines.Add(line);
    }

    [Fact]
    public void Listing_the_cameras_of_a_machine_without_one_gives_none_and_no_error()
    {
        var log = new ListLog();
        var devices = new FlashCapCameraDevices(FlashCapCameraDevices.DefaultVerticalViewAngle, log);
        // these machines have no video device; where one is plugged in it must be a V4L2 camera
        var list = devices.Devices;
        Assert.All(list, d => Assert.False(string.IsNullOrEmpty(d.Name)));
        // An empty list is demanded only if /dev shows no video node, so the test also holds on a
        // machine with a camera.
        if (!Directory.EnumerateFileSystemEntries("/dev", "video*").Any()) Assert.Empty(list);
        // Finding no camera is a normal result, so nothing may be logged for it.
        Assert.Empty(log.Lines);
        Assert.Equal(43f, devices.VerticalViewAngle);
    }

    // a 3 × 2 picture: top row red, green, blue; bottom row white, black, grey
    static readonly byte[][] Expected =
    [
        [255, 0, 0], [0, 255, 0], [0, 0, 255],
        [255, 255, 255], [0, 0, 0], [128, 128, 128],
    ];

    /// <summary>
    /// Builds an uncompressed BMP: 14 bytes of file header and 40 of info header make the 54 before
    /// the pixels. Fields not set here stay zero, among them the compression.
    /// </summary>
    static byte[] Bmp(int bits, bool bottomUp)
    {
        // Rounds a row up to a multiple of 4 bytes, as BMP requires: at 24 bits 3 × 3 = 9 becomes
        // 12, at 32 bits 12 stays 12.
        int bpp = bits / 8, stride = (3 * bpp + 3) & ~3;
        var f = new byte[54 + stride * 2];
        f[0] = (byte)'B'; f[1] = (byte)'M';
        BitConverter.TryWriteBytes(f.AsSpan(10), 54);
        BitConverter.TryWriteBytes(f.AsSpan(14), 40);
        BitConverter.TryWriteBytes(f.AsSpan(18), 3);
        // The sign of the height carries the row order: positive means the bottom row comes first,
        // negative the top row.
        BitConverter.TryWriteBytes(f.AsSpan(22), bottomUp ? 2 : -2);
        // The cast selects the two-byte overload; an int would write four bytes and run into the
        // bit depth at offset 28.
        BitConverter.TryWriteBytes(f.AsSpan(26), (short)1);
        BitConverter.TryWriteBytes(f.AsSpan(28), (short)bits);
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 3; x++)
            {
                var px = Expected[y * 3 + x];
                // In a bottom-up file the top row, y = 0, is stored second, as row 1.
                int row = bottomUp ? 1 - y : y;
                int i = 54 + row * stride + x * bpp;
                // BMP stores blue, green, red, while Expected holds red, green, blue.
                f[i] = px[2]; f[i + 1] = px[1]; f[i + 2] = px[0];
                if (bpp == 4) f[i + 3] = 0;   // an unused fourth byte must not make the picture transparent
            }
        return f;
    }

    // the same picture with each pixel a 16 × 16 block, as a camera's JPEG or PNG would hold it
    static byte[] Encoded(SKEncodedImageFormat format)
    {
        using var bmp = new SKBitmap(new SKImageInfo(48, 32, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 48; x++)
            {
                // Integer division maps a pixel to its block: x = 20, y = 17 gives 1 × 3 + 1 = 4,
                // the black one.
                var px = Expected[y / 16 * 3 + x / 16];
                bmp.SetPixel(x, y, new SKColor(px[0], px[1], px[2]));
            }
        // The quality of 95 matters for JPEG; PNG is lossless, hence its tolerance of 0 in Frames
        // against 12 for JPEG.
        using var data = bmp.Encode(format, 95);
        return data.ToArray();
    }

    /// <summary>
    /// Each row holds a name for the failure message, the frame, the pixels per side of a block,
    /// and the allowed error per channel.
    /// </summary>
    public static TheoryData<string, byte[], int, int> Frames => new()
    {
        { "BGR24 bottom-up, rows padded to 4 bytes", Bmp(24, true), 1, 0 },
        { "BGRX32 top-down", Bmp(32, false), 1, 0 },
        { "PNG", Encoded(SKEncodedImageFormat.Png), 16, 0 },
        { "JPEG", Encoded(SKEncodedImageFormat.Jpeg), 16, 12 },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Camera_frames_become_opaque_RGBA_rows_top_first(string name, byte[] frame, int cell, int tolerance)
    {
        var c = new CameraFrameConverter();
        Assert.True(c.Convert(frame), name);
        Assert.Equal((3 * cell, 2 * cell), (c.Width, c.Height));
        var rgba = c.Rgba;
        for (int i = 0; i < 6; i++)
        {
            // Sampling the middle avoids the block edges, where JPEG blurs colours. For i = 4 and
            // cell = 16 both row and column are 24, so the offset is (24 × 48 + 24) × 4 = 4704;
            // with cell = 1 the half is 0.
            int at = ((i / 3 * cell + cell / 2) * c.Width + i % 3 * cell + cell / 2) * 4;   // the block's middle
            for (int k = 0; k < 3; k++)
                Assert.True(Math.Abs(rgba[at + k] - Expected[i][k]) <= tolerance, $"{name}: block {i} channel {k} is {rgba[at + k]}");
            Assert.Equal(255, rgba[at + 3]);
        }
    }

    [Theory]
    [InlineData(24, 37)]   // rows padded; the wide path ends 16 bytes before a row's end, the rest one by one
    [InlineData(24, 1280)]
    [InlineData(32, 37)]
    public void Every_pixel_of_a_wide_frame_keeps_its_colour(int bits, int width)
    {
        // At 24 bits and 37 pixels a row is 111 bytes, padded to 112; at 1280 pixels it is 3840
        // and needs no padding.
        int bpp = bits / 8, stride = (width * bpp + 3) & ~3, height = 3;
        var f = new byte[54 + stride * height];
        f[0] = (byte)'B'; f[1] = (byte)'M';
        BitConverter.TryWriteBytes(f.AsSpan(10), 54);
        BitConverter.TryWriteBytes(f.AsSpan(18), width);
        BitConverter.TryWriteBytes(f.AsSpan(22), height);   // bottom-up
        BitConverter.TryWriteBytes(f.AsSpan(28), (short)bits);
        // The fixed seed gives the same pixels on each run, so a failure can be repeated. At 32
        // bits the unused fourth byte is random too, and the alpha must still come out as 255.
        new Random(7).NextBytes(f.AsSpan(54));
        var c = new CameraFrameConverter();
        Assert.True(c.Convert(f));
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // s is the pixel's place in the bottom-up file, d its place in the top-first
                // result: with 3 rows, y = 0 is read from file row 2.
                int s = 54 + (height - 1 - y) * stride + x * bpp, d = (y * width + x) * 4;
                Assert.True(c.Rgba[d] == f[s + 2] && c.Rgba[d + 1] == f[s + 1] && c.Rgba[d + 2] == f[s] && c.Rgba[d + 3] == 255, $"pixel {x},{y}");
            }
    }

    [Fact]
    public void Frames_it_does_not_understand_keep_the_last_picture()
    {
        var c = new CameraFrameConverter();
        Assert.True(c.Convert(Bmp(24, true)));
        // The whole header and 6 of the 24 pixel bytes, so the format looks right but the data
        // runs out.
        var truncated = Bmp(24, true)[..60];
        var huge = Bmp(24, true);
        // Claims a width of 100000 pixels for which the file has no data.
        BitConverter.TryWriteBytes(huge.AsSpan(18), 100000);
        foreach (var bad in new[] { new byte[] { 1, 2, 3, 4, 5 }, truncated, huge, Array.Empty<byte>() })
            Assert.False(c.Convert(bad));
        // Size and pixels are both still those of the good frame: a converter that stored the new
        // width before checking the data would fail here.
        Assert.Equal((3, 2), (c.Width, c.Height));
        Assert.Equal(255, c.Rgba[0]);
    }

    [Fact]
    public void The_frame_path_hands_each_new_picture_over_once_without_allocating()
    {
        var feed = new SyntheticFeed(1280, 720, 30);
        int seen = 0, lastW = 0, lastH = 0, lastLength = 0, lastAlpha = 0;
        // Created once, before the measurement: a capturing lambda written inside the loop would
        // allocate a delegate each time and spoil the count.
        FrameAction take = (rgba, w, h) =>
        {
            (lastW, lastH, lastLength, lastAlpha) = (w, h, rgba.Length, rgba[^1]);
            seen++;
        };
        Assert.False(feed.TakeFrame(take));       // nothing yet
        feed.Produce();
        feed.Produce();                           // two before a take: only the newest is handed over
        Assert.True(feed.TakeFrame(take));
        Assert.False(feed.TakeFrame(take));
        feed.Produce();
        Assert.True(feed.TakeFrame(take));        // warm: both buffers exist now

        // Counts this thread's allocations alone, so tests running in parallel do not disturb it.
        // The calls above have already created the buffers, which would otherwise be counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++)
        {
            feed.Produce();
            feed.TakeFrame(take);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Two takes succeeded before the loop and 30 in it.
        Assert.Equal(32, seen);
        Assert.Equal((1280, 720, 1280 * 720 * 4, 255), (lastW, lastH, lastLength, lastAlpha));
        Assert.Equal(0, allocated);
        // Three pictures were produced before the loop and 30 in it; the one replaced before
        // anybody took it was converted as well.
        Assert.Equal(33, feed.Converted);
    }

    /// <summary>
    /// A mode is width, height, frame rate and whether its pixel format is known; the last number
    /// is the index of the mode that must win. The good mode mostly stands second, so simply taking
    /// the first would fail.
    /// </summary>
    public static TheoryData<string, (int, int, double, bool)[], int> Modes => new()
    {
        { "the exact mode", [(640, 480, 30, true), (1280, 720, 30, true), (1920, 1080, 30, true)], 1 },
        { "the nearer size before the rate", [(640, 480, 60, true), (1280, 720, 15, true)], 1 },
        { "the same size at the nearer rate", [(1280, 720, 5, true), (1280, 720, 30, true)], 1 },
        { "the widescreen shape of about the size", [(1280, 960, 30, true), (1280, 720, 30, true), (1024, 576, 30, true)], 1 },
        { "a known format over an unknown one", [(1280, 720, 60, false), (640, 360, 30, true)], 1 },
        { "the only one there is", [(320, 240, 15, false)], 0 },
    };

    /// <summary>
    /// The request is 1280 × 720 at 60. A known format outranks size, so 640 × 360 beats an unknown
    /// format of the exact size and rate; size outranks rate, so 1280 × 720 at 15 beats 640 × 480
    /// at 60.
    /// </summary>
    [Theory]
    [MemberData(nameof(Modes))]
    public void The_camera_mode_nearest_to_the_request_is_chosen(string name, (int, int, double, bool)[] modes, int expected) =>
        Assert.True(expected == FlashCapCameraDevices.Nearest(modes, 1280, 720, 60), name);
}
