using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Desktop.Raylib;

/// The window's screen capture for the app: the next drawn frame goes to a temporary name in the
/// target's folder and is renamed into place, so a crash never leaves half a PNG.
public sealed class RaylibScreenCapture : IScreenCapture
{
    readonly RaylibWindow window;
    readonly string folder;
    readonly ILog log;
    readonly Dictionary<string, (string Final, Action<string, bool>? Done)> pending = new();

    /// folder: where relative names go (the app's data folder).
    public RaylibScreenCapture(RaylibWindow window, string folder, ILog log)
    {
        this.window = window;
        this.folder = folder;
        this.log = log;
        window.ScreenshotSaved += OnSaved;
    }

    public void CaptureScreenshot(string fileName, Action<string, bool>? done = null)
    {
        var final = Path.GetFullPath(fileName, folder);
        // the writer picks the format by the extension: the temporary name keeps ".png"
        var temp = Path.Combine(Path.GetDirectoryName(final)!, "." + Path.GetFileNameWithoutExtension(final) + "-" +
            Guid.NewGuid().ToString("N")[..8] + ".tmp.png");
        pending[temp] = (final, done);
        window.SaveScreenshot(temp);
    }

    void OnSaved(string path, bool ok)
    {
        if (!pending.Remove(path, out var p)) return;
        if (ok)
        {
            try { File.Move(path, p.Final, overwrite: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Write("Error : screenshot: " + e.Message);
                ok = false;
            }
        }
        if (!ok) try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        p.Done?.Invoke(p.Final, ok);
    }
}
