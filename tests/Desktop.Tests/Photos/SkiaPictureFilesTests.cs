using CharaAlarm.Desktop.Imaging;
using CharaAlarm.Engine.Platform;
using SkiaSharp;
using static CharaAlarm.Desktop.Tests.Photos.PhotoFixtures;

namespace CharaAlarm.Desktop.Tests.Photos;

public sealed class SkiaPictureFilesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own empty directory and
    /// Dispose removes it. The exact file listing in the save test depends on that.
    /// </summary>
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("chara-pictures-");
    readonly SkiaPictureFiles files = new();

    public void Dispose() => dir.Delete(true);

    string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(dir.FullName, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// Where a side's band lies in an upright picture, as a sample point.
    static (int X, int Y) Point(RgbaPicture p, string side, float depth) => side switch
    {
        "top" => ((int)(p.Width * 0.6f), (int)(p.Height * depth)),
        "bottom" => ((int)(p.Width * 0.6f), (int)(p.Height * (1 - depth))),
        "left" => ((int)(p.Width * depth), (int)(p.Height * 0.6f)),
        _ => ((int)(p.Width * (1 - depth)), (int)(p.Height * 0.6f)),
    };

    // stored: 400 × 300, top half red, a green strip down the left edge
    [Theory]
    [InlineData(1, ImageOrientation.Up, 400, 300, "top", "left")]
    [InlineData(2, ImageOrientation.UpMirrored, 400, 300, "top", "right")]
    [InlineData(3, ImageOrientation.Down, 400, 300, "bottom", "right")]
    [InlineData(4, ImageOrientation.DownMirrored, 400, 300, "bottom", "left")]
    [InlineData(5, ImageOrientation.LeftMirrored, 300, 400, "left", "top")]
    [InlineData(6, ImageOrientation.Right, 300, 400, "right", "top")]
    [InlineData(7, ImageOrientation.RightMirrored, 300, 400, "right", "bottom")]
    [InlineData(8, ImageOrientation.Left, 300, 400, "left", "bottom")]
    public void The_exif_orientation_is_applied(ushort tag, ImageOrientation orientation, int w, int h, string red, string green)
    {
        var path = Write("o.jpg", Photo(400, 300, exifOrientation: tag));
        // Probe keeps the stored size beside the upright one. For tag 6 that is 400 × 300 stored
        // and 300 × 400 upright, as tags 5 to 8 swap the sides.
        var header = files.Probe(path);
        Assert.Equal((400, 300, orientation, w, h), (header.Width, header.Height, header.Orientation, header.UprightWidth, header.UprightHeight));

        // Load returns pixels already turned. For tag 6, red is sampled at (210, 240) and green at
        // (180, 12). Going 0.6 along the side keeps the red sample off both the middle line and
        // the green strip, which is a tenth of the stored width.
        var p = files.Load(path);
        Assert.Equal((w, h), (p.Width, p.Height));
        var (rx, ry) = Point(p, red, 0.3f);
        Assert.True(IsRed(At(p, rx, ry)), $"red expected at the {red} ({rx}, {ry}): {At(p, rx, ry)}");
        var (gx, gy) = Point(p, green, 0.03f);
        Assert.True(IsGreen(At(p, gx, gy)), $"green expected along the {green} ({gx}, {gy}): {At(p, gx, gy)}");
    }

    [Fact]
    public void A_photo_is_cut_to_cover_the_frame_never_stretched()
    {
        // 4:3 landscape into 720 × 1280: scaled to 1280 high, the middle 720 columns kept
        var path = Write("wide.jpg", Photo(800, 600));
        // The scale is 1280 / 600, about 2.13, which makes the picture some 1707 wide, so about
        // 493 columns go from each side.
        var p = files.LoadCovering(path, 720, 1280);
        Assert.Equal((720, 1280), (p.Width, p.Height));
        // the red/blue border stays in the middle, and the green strip (the left tenth) is cut away
        Assert.True(IsRed(At(p, 360, 600)) && IsBlue(At(p, 360, 680)));
        // Scaled, the strip is about 171 wide and falls wholly within the cut. Squeezing the whole
        // picture into 720 columns would leave it 72 wide at the left edge, and this sample would
        // be green.
        Assert.False(IsGreen(At(p, 2, 300)));
        // a circle would stay round: the border between red and blue is exactly at the middle row
        Assert.True(IsRed(At(p, 100, 620)) && IsBlue(At(p, 100, 660)));
    }

    [Fact]
    public void A_phone_photo_is_decoded_downscaled()
    {
        // Upright this is 3024 × 4032, and covering the frame needs a scale of 1280 / 4032, about
        // 0.32. JPEG decodes in eighths: 3/8 gives 1134 × 1512, still large enough, while 2/8
        // would be only 1008 high.
        var path = Write("phone.jpg", Photo(4032, 3024, exifOrientation: 6));
        long before = GC.GetAllocatedBytesForCurrentThread();
        var p = files.LoadCovering(path, 720, 1280);
        // Native memory is not in this count. A managed buffer for the full picture would take
        // about 49 MB and break the limit below.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal((720, 1280), (p.Width, p.Height));
        // stood upright: the stored top (red) is now the right half
        Assert.True(IsRed(At(p, 600, 640)) && IsBlue(At(p, 100, 640)));
        // the result (3.7 MB) and little else on the managed side; the native decode is at 3/8
        Assert.True(allocated < 12_000_000, $"{allocated} bytes allocated");
    }

    [Fact]
    public void A_big_png_is_reduced_and_still_covers_the_frame_the_right_way_round()
    {
        // 4:3, no smaller decode of its own: averaged five to one, then cut to cover
        var png = Photo(3000, 2250, SKEncodedImageFormat.Png);
        var p = files.LoadCovering(Write("big.png", png), 300, 400);
        Assert.Equal((300, 400), (p.Width, p.Height));
        Assert.True(IsRed(At(p, 150, 150)) && IsBlue(At(p, 150, 250)));
        Assert.False(IsGreen(At(p, 2, 200)));

        var cut = Assert.Throws<PictureException>(() => files.LoadCovering(Write("big-cut.png", png[..(png.Length / 2)]), 300, 400));
        Assert.Contains("incomplete", cut.Message);
    }

    /// <summary>
    /// Each row holds a file name, its bytes and a part of the expected message. The truncated
    /// files keep their start, so they are recognised as pictures and fail for missing data, not
    /// for their type.
    /// </summary>
    public static TheoryData<string, byte[], string> Refused => new()
    {
        { "truncated.png", Photo(300, 300, SKEncodedImageFormat.Png)[..600], "incomplete" },
        { "truncated.jpg", Photo(300, 300)[..900], "incomplete" },
        { "notes.png", "These are my notes, not a picture.\n"u8.ToArray(), "not a picture" },
        { "empty.png", [], "not a picture" },
        { "bomb.png", HugePngHeader(), "too large" },
        { "huge.png", HugePngHeader(6000, 5000), "too large" },    // 30 MP: above the full-decode cap
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Broken_or_oversized_files_are_refused_with_a_reason(string name, byte[] bytes, string reason)
    {
        var path = Write(name, bytes);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<PictureException>(() => files.LoadCovering(path, 720, 1280));
        Assert.Contains(reason, e.Message);
        // A 6000 × 5000 picture would need 120 MB as RGBA, so staying under 4 MB shows that no
        // full-size managed buffer was made before the refusal.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 4_000_000);
        Assert.Throws<PictureException>(() => files.Load(path));
    }

    /// What a chooser can hand over that is no file to read: each is refused at once, by probe
    /// and by load, instead of waiting for a writer or reading without end.
    [Theory]
    [InlineData("fifo")]
    [InlineData("link to a fifo")]
    [InlineData("folder")]
    [InlineData("device")]
    public async Task A_fifo_a_link_to_one_a_folder_or_a_device_is_refused_without_waiting(string kind)
    {
        var fifo = Path.Combine(dir.FullName, "photo.jpg");
        var path = kind switch
        {
            "fifo" => Fifo(fifo),
            "link to a fifo" => File.CreateSymbolicLink(Path.Combine(dir.FullName, "link.jpg"), Fifo(fifo)).FullName,
            "folder" => Directory.CreateDirectory(Path.Combine(dir.FullName, "album.jpg")).FullName,
            _ => "/dev/zero",
        };
        // a regression would block for ever: the verdict waits with a generous limit instead
        var (probe, load) = await Task.Run(() => (Record.Exception(() => files.Probe(path)), Record.Exception(() => files.Load(path))))
            .WaitAsync(TimeSpan.FromSeconds(30));
        Assert.IsType<PictureException>(probe);
        Assert.IsType<PictureException>(load);
        Assert.Contains("not a regular file", probe.Message);
    }

    static string Fifo(string path)
    {
        System.Diagnostics.Process.Start("mkfifo", [path]).WaitForExit();
        Assert.True(File.Exists(path), "mkfifo made no FIFO");
        return path;
    }

    [Fact]
    public void A_missing_file_is_refused()
    {
        var e = Assert.Throws<PictureException>(() => files.Probe(Path.Combine(dir.FullName, "gone.jpg")));
        Assert.Contains("does not exist", e.Message);
    }

    [Fact]
    public void Saving_replaces_the_file_whole_and_leaves_no_temporary_file()
    {
        // The old content is plain text, so the later Load can succeed only if the save really
        // replaced it.
        var path = Write("slot.png", "old"u8.ToArray());
        var pixels = files.LoadCovering(Write("p.jpg", Photo(720, 1280)), 720, 1280);
        files.SavePng(pixels, path);
        // GetFiles promises no order, hence the sort. Comparing the whole list makes any leftover
        // file fail the test.
        Assert.Equal(["p.jpg", "slot.png"], dir.GetFiles().Select(f => f.Name).Order());
        var back = files.Load(path);
        Assert.Equal((720, 1280), (back.Width, back.Height));
        Assert.True(IsRed(At(back, 360, 300)));
    }
}
