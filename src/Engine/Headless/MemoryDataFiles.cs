using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Engine.Headless;

/// The data folder kept in memory: each write by its full path, the last one winning.
public sealed class MemoryDataFiles : IDataFiles
{
    readonly object gate = new();

    public string DataFolder { get; init; } = "/home/user/.local/share/chara-alarm";
    public Dictionary<string, byte[]> Files { get; } = new();

    public string WriteAllBytes(string fileName, ReadOnlySpan<byte> bytes)
    {
        var path = Path.IsPathRooted(fileName) ? fileName : Path.Combine(DataFolder, fileName);
        lock (gate) Files[path] = bytes.ToArray();
        return path;
    }
}
