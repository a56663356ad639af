using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Engine.Headless;

/// Records the screenshots asked for; writes nothing.
public sealed class RecordingScreenCapture : IScreenCapture
{
    public List<string> Requests { get; } = new();

    public void CaptureScreenshot(string fileName, Action<string, bool>? done = null) => Requests.Add(fileName);
}
