using CharaAlarm.Desktop.Imaging;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Desktop.Photos;

/// Photos go to the user's Pictures folder (the XDG user folder, localised names included) in a
/// folder of the app's own; share pictures to the data folder. Writes are atomic: a temporary
/// file in the target folder, flushed, then renamed into place.
public sealed class DesktopPhotoStorage : IPhotoStorage
{
    public const string AppFolderName = "CharaAlarm";

    public DesktopPhotoStorage(string dataFolder, string? picturesFolder = null)
    {
        DataFolder = dataFolder;
        CameraFolder = Path.Combine(picturesFolder ?? PicturesFolder(), AppFolderName);
    }

    public string CameraFolder { get; }
    public string DataFolder { get; }

    /// The user's Pictures folder: what ~/.config/user-dirs.dirs names (a path is returned even
    /// when the folder does not exist yet), else ~/Pictures.
    public static string PicturesFolder()
    {
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures, Environment.SpecialFolderOption.DoNotVerify);
        if (!string.IsNullOrEmpty(pictures) && Path.IsPathFullyQualified(pictures)) return pictures;
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
    }

    public void WritePng(string path, int width, int height, byte[] rgba)
    {
        var png = SkiaImageCodec.EncodePng(width, height, rgba, zlibLevel: 1);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N")[..8] + ".part");
        try
        {
            using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                f.Write(png);
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    public Task WritePngInBackground(string path, int width, int height, byte[] rgba) =>
        Task.Run(() => WritePng(path, width, height, rgba));

    public void ScanMedia(string path) { }
}
