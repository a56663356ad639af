using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Engine.Headless;

/// Keeps every share sheet opened, with the file's bytes as they were at that moment.
public sealed class RecordingShareSheet : IShareSheet
{
    public sealed record Opening(string Text, string ImagePath, byte[]? Bytes);

    public List<Opening> Openings { get; } = new();

    public void OpenShareSheet(string text, string imagePath) =>
        Openings.Add(new Opening(text, imagePath, File.Exists(imagePath) ? File.ReadAllBytes(imagePath) : null));
}
