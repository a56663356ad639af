namespace CharaAlarm.Engine.Platform;

/// The platform's picture chooser. BrowseImage returns at once; the answer comes later through
/// the events, always on the UI thread. One browse is pending at a time: a second call while one
/// is open is ignored. Handlers attach and detach freely; an answer with no handler is dropped.
public interface IGalleryPicker
{
    /// Opens the chooser for one picture. cropping and aspect are hints a chooser may ignore.
    void BrowseImage(bool cropping, float aspect);

    /// Whether a browse is open.
    bool Busy { get; }

    /// A picture was chosen: its path and the orientation its file declares.
    event Action<string, ImageOrientation>? ImageSelected;
    /// The chosen picture's header was read: path, the header (size as stored), orientation.
    event Action<string, PictureHeader, ImageOrientation>? ImageLoaded;
    event Action<string>? VideoSelected;
    /// The chooser or the picked file failed: what went wrong in English (for the log), and as the user reads it.
    event Action<string, string>? Error;
    event Action? Cancelled;
    /// No chooser could be started on this machine; the text says why, for the user.
    event Action<string>? Unavailable;
}
