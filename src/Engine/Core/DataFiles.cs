using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Engine.Core;

/// A data folder on disk. Writes go to a hidden temporary file next to the target, flushed,
/// then renamed over it: readers see the old file or the new one, never a part.
public sealed class DataFiles : IDataFiles
{
    public DataFiles(string dataFolder)
    {
        if (string.IsNullOrEmpty(dataFolder)) throw new ArgumentException("no data folder", nameof(dataFolder));
        DataFolder = Path.GetFullPath(dataFolder);
    }

    public string DataFolder { get; }

    public string WriteAllBytes(string fileName, ReadOnlySpan<byte> bytes)
    {
        var path = Path.GetFullPath(fileName, DataFolder);
        WriteReplacing(path, bytes);
        return path;
    }

    /// Writes path through a temporary file in its own folder and a rename.
    public static void WriteReplacing(string path, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(path) ?? throw new IOException("no folder for " + path);
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        try
        {
            using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                f.Write(bytes);
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// Copies a file through a temporary file and a rename, as WriteReplacing does.
    public static void CopyReplacing(string source, string path)
    {
        var dir = Path.GetDirectoryName(path) ?? throw new IOException("no folder for " + path);
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        try
        {
            using (var from = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read))
            using (var to = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                from.CopyTo(to);
                to.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }
}
