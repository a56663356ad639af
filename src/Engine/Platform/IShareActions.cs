namespace CharaAlarm.Engine.Platform;

/// The desktop's share facility. Every call returns at once: the work runs off the UI thread and
/// `done` is called on the UI thread (in a later frame) with the result, exactly once. Paths are
/// absolute; no argument ever passes through a shell.
public interface IShareActions
{
    /// What this machine offers, without running anything.
    ShareAvailability Availability(ShareAction action);

    /// The PNG file on the clipboard as image/png.
    void CopyImage(string pngPath, Action<ShareResult> done);

    void CopyText(string text, Action<ShareResult> done);

    /// Asks where to save (the suggested file name in the user's Pictures folder first), then
    /// copies the file there. A closed dialog ends as Cancelled.
    void SaveAs(string path, string suggestedName, Action<ShareResult> done);

    void ShowInFolder(string path, Action<ShareResult> done);

    /// The file in the user's default viewer.
    void Open(string path, Action<ShareResult> done);

    /// An http or https page in the browser; any other scheme ends as Error.
    void OpenUrl(string url, Action<ShareResult> done);
}
