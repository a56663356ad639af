/*
 * Checks DesktopPhotoStorage on real folders: where a photo lands, that a second write replaces
 * the first, and what a failed write leaves behind. The writing tests each work in a TempFolder
 * that serves as data and pictures folder. Written files are read back through SkiaImageCodec to
 * compare size and pixels.
 */
using CharaAlarm.Desktop.Imaging;
using CharaAlarm.Desktop.Photos;
using CharaAlarm.Desktop.Tests.Storage;

namespace CharaAlarm.Desktop.Tests.Photos;

public sealed class DesktopPhotoStorageTests
{
    /// <summary>
    /// Four opaque RGBA pixels for a 2 × 2 picture. Alpha is 255 in each, so the lossless PNG must
    /// give back these exact bytes.
    /// </summary>
    static readonly byte[] Pixels = [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 9, 8, 7, 255];

    [Fact]
    public void A_photo_lands_whole_in_the_app_folder_inside_Pictures_which_is_created_when_missing()
    {
        using var tmp = new TempFolder();
        var pictures = tmp.File("home/Bilder");         // a localised name that does not exist yet
        var storage = new DesktopPhotoStorage(tmp.File("data"), pictures);
        Assert.Equal(Path.Combine(pictures, "CharaAlarm"), storage.CameraFolder);

        var path = Path.Combine(storage.CameraFolder, "hofu1.png");
        storage.WritePng(path, 2, 2, Pixels);
        var back = SkiaImageCodec.Decode(path);
        Assert.NotNull(back);
        Assert.Equal(Pixels, back.Rgba);
        // Comparing the whole listing also catches a temporary file left beside the photo.
        Assert.Equal(new[] { "hofu1.png" }, Directory.GetFiles(storage.CameraFolder).Select(Path.GetFileName));

        storage.WritePng(path, 1, 1, [1, 2, 3, 255]);   // a rename over the old file, no leftovers
        Assert.Equal((1, 1), (SkiaImageCodec.Decode(path)!.Width, SkiaImageCodec.Decode(path)!.Height));
        Assert.Single(Directory.GetFiles(storage.CameraFolder));
        storage.ScanMedia(path);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_an_exception_and_leaves_nothing_behind()
    {
        using var tmp = new TempFolder();
        var pictures = tmp.File("Pictures");
        File.WriteAllText(pictures, "a file where the folder should be");
        var storage = new DesktopPhotoStorage(tmp.Path, pictures);
        Assert.ThrowsAny<IOException>(() => storage.WritePng(Path.Combine(storage.CameraFolder, "hofu2.png"), 2, 2, Pixels));

        var blocked = tmp.File("taken.png");
        Directory.CreateDirectory(blocked);              // the target name is a folder: the rename fails
        Assert.ThrowsAny<Exception>(() => storage.WritePng(blocked, 2, 2, Pixels));
        // GetFiles lists no folders, so taken.png is not expected here; a temporary file left by
        // the failed rename would appear as a second name.
        Assert.Equal(new[] { "Pictures" }, Directory.GetFiles(tmp.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void The_Pictures_folder_is_an_absolute_path()
    {
        Assert.True(Path.IsPathFullyQualified(DesktopPhotoStorage.PicturesFolder()));
    }
}
