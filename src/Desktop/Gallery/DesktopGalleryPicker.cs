using CharaAlarm.Desktop.Bus;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Desktop.Gallery;

/// The gallery picker on the desktop: the portal's file chooser where one answers on the session
/// bus, else zenity, else the Unavailable answer. The chooser runs outside the frame loop; its
/// answer, with the picked file's header already read, is handed to the UI thread.
public sealed class DesktopGalleryPicker(UiThread ui, IPictureFiles pictures, ILog log) : IGalleryPicker
{
    public const string Title = "Choose a photo";
    bool busy;

    /// The chooser that opens the dialog; replaceable for tests.
    public Func<Task<ChooserAnswer>> Chooser { get; init; } = () => OpenDefault(SessionBus.FindAddress(), log);

    public bool Busy => busy;

    public event Action<string, ImageOrientation>? ImageSelected;
    public event Action<string, PictureHeader, ImageOrientation>? ImageLoaded;
    /// The chooser offers pictures only, so no video is ever selected here.
    public event Action<string>? VideoSelected { add { } remove { } }
    public event Action<string>? Error;
    public event Action? Cancelled;
    public event Action<string>? Unavailable;

    public void BrowseImage(bool cropping, float aspect)
    {
        if (busy)
        {
            log.Write("a photo chooser is already open");
            return;
        }
        busy = true;
        _ = Task.Run(async () =>
        {
            ChooserAnswer answer;
            try { answer = await Chooser().ConfigureAwait(false); }
            catch (Exception e) { answer = ChooserAnswer.Failed(e.Message); }
            Action report = answer.Outcome switch
            {
                ChooserOutcome.Cancelled => () => Cancelled?.Invoke(),
                ChooserOutcome.NotAvailable => () => Unavailable?.Invoke("No file chooser could be opened: " + answer.Message),
                ChooserOutcome.Failed => () => Error?.Invoke(answer.Message),
                _ => Picked(answer.Path),
            };
            ui.Post(() => { busy = false; report(); });
        });
    }

    /// Reads the picked file's header here, off the UI thread.
    Action Picked(string path)
    {
        try
        {
            var header = pictures.Probe(path);
            return () =>
            {
                ImageSelected?.Invoke(path, header.Orientation);
                ImageLoaded?.Invoke(path, header, header.Orientation);
            };
        }
        catch (PictureException e)
        {
            return () => Error?.Invoke(e.Message);
        }
    }

    static async Task<ChooserAnswer> OpenDefault(string? busAddress, ILog log)
    {
        var portal = await PortalFileChooser.OpenAsync(busAddress, Title).ConfigureAwait(false);
        if (portal.Outcome != ChooserOutcome.NotAvailable) return portal;
        log.Write("file chooser portal: " + portal.Message + "; trying zenity");
        var zenity = await ZenityFileChooser.OpenAsync(Title).ConfigureAwait(false);
        if (zenity.Outcome != ChooserOutcome.NotAvailable) return zenity;
        return ChooserAnswer.NotAvailable(portal.Message + "; " + zenity.Message);
    }
}
