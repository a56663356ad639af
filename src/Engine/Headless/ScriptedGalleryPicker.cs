using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Engine.Headless;

/// A picture chooser a test answers: a browse stays open until Choose, Cancel or Fail, as the
/// desktop's chooser does while the user looks; a second browse meanwhile is ignored.
public sealed class ScriptedGalleryPicker : IGalleryPicker
{
    public int Browses { get; private set; }
    public bool Busy { get; private set; }

    public event Action<string, ImageOrientation>? ImageSelected;
    public event Action<string, PictureHeader, ImageOrientation>? ImageLoaded;
    public event Action<string>? VideoSelected;
    public event Action<string, string>? Error;
    public event Action? Cancelled;
    public event Action<string>? Unavailable;

    public void BrowseImage(bool cropping, float aspect)
    {
        if (Busy) return;
        Busy = true;
        Browses++;
    }

    /// The user chose a picture whose header reads as given.
    public void Choose(string path, PictureHeader header, ImageOrientation orientation = ImageOrientation.Up)
    {
        Busy = false;
        ImageSelected?.Invoke(path, orientation);
        ImageLoaded?.Invoke(path, header, orientation);
    }

    public void ChooseVideo(string path)
    {
        Busy = false;
        VideoSelected?.Invoke(path);
    }

    public void Cancel()
    {
        Busy = false;
        Cancelled?.Invoke();
    }

    public void Fail(string message)
    {
        Busy = false;
        Error?.Invoke(message, message);
    }

    /// No chooser on this machine.
    public void SayUnavailable(string why)
    {
        Busy = false;
        Unavailable?.Invoke(why);
    }
}
