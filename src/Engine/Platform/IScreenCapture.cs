namespace CharaAlarm.Engine.Platform;

/// Saves the window as it is shown to a PNG file, after the next drawn frame.
public interface IScreenCapture
{
    /// A relative name lands in the app's data folder. `done` runs on the UI thread with the
    /// full path and whether the file was written.
    void CaptureScreenshot(string fileName, Action<string, bool>? done = null);
}
