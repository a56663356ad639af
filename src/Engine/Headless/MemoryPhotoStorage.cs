using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Engine.Headless;

/// Keeps written pictures in memory by path; Fail makes chosen writes throw as a full disk would.
public sealed class MemoryPhotoStorage : IPhotoStorage
{
    readonly object gate = new();

    public string CameraFolder { get; init; } = "/home/user/Pictures/CharaAlarm";
    public string DataFolder { get; init; } = "/home/user/.local/share/chara-alarm";
    public Dictionary<string, (int Width, int Height, byte[] Rgba)> Files { get; } = new();
    /// Every write in order, including overwrites.
    public List<string> Writes { get; } = new();
    public List<string> Scanned { get; } = new();
    public Func<string, bool> Fail { get; set; } = _ => false;

    public void WritePng(string path, int width, int height, byte[] rgba)
    {
        if (Fail(path)) throw new IOException("No space left on device");
        lock (gate)
        {
            Files[path] = (width, height, rgba.ToArray());
            Writes.Add(path);
        }
    }

    /// Done at once, so tests stay in step with the frame clock.
    public Task WritePngInBackground(string path, int width, int height, byte[] rgba)
    {
        try { WritePng(path, width, height, rgba); return Task.CompletedTask; }
        catch (IOException e) { return Task.FromException(e); }
    }

    public void ScanMedia(string path) => Scanned.Add(path);
}
