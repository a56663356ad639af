using CharaAlarm.Desktop.Bus;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Texts;

namespace CharaAlarm.Desktop.Gallery;

/// The gallery picker on the desktop: the portal's file chooser where one answers on the session
/// bus, else zenity, else the Unavailable answer. The chooser runs outside the frame loop; its
/// answer, with the picked file's header already read, is handed to the UI thread. Whatever the
/// answer (a picture, a file that is none, one that does not answer in time, a chooser that
/// failed), the picker is free again for the next browse.
public sealed class DesktopGalleryPicker : IGalleryPicker
{
    readonly UiThread ui;
    readonly IPictureFiles pictures;
    readonly ILog log;

    public DesktopGalleryPicker(UiThread ui, IPictureFiles pictures, ILog log, Func<TextTable>? texts = null)
    {
        this.ui = ui;
        this.pictures = pictures;
        this.log = log;
        if (texts != null) Texts = texts;
        Chooser = () => OpenDefault(SessionBus.FindAddress(), log, Texts()["photo.chooser_title"]);
    }

    /// The current language's texts (the chooser's title, the message when none opens).
    public Func<TextTable> Texts { get; init; } = () => TextTable.Empty;

    bool busy;

    /// The chooser that opens the dialog; replaceable for tests.
    public Func<Task<ChooserAnswer>> Chooser { get; init; }

    /// How long the picked file's header may take to read (a file on a stalled network share
    /// never answers); after that the pick counts as failed.
    public TimeSpan ProbeLimit { get; set; } = TimeSpan.FromSeconds(10);

    public bool Busy => busy;

    public event Action<string, ImageOrientation>? ImageSelected;
    public event Action<string, PictureHeader, ImageOrientation>? ImageLoaded;
    /// The chooser offers pictures only, so no video is ever selected here.
    public event Action<string>? VideoSelected { add { } remove { } }
    public event Action<string, string>? Error;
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
            Action report;
            try
            {
                var answer = await Chooser().ConfigureAwait(false);
                report = answer.Outcome switch
                {
                    ChooserOutcome.Cancelled => () => Cancelled?.Invoke(),
                    ChooserOutcome.NotAvailable => NoChooser(answer.Message),
                    ChooserOutcome.Failed => () => Error?.Invoke(answer.Message, Texts().Format("photo.chooser_failed", answer.Message)),
                    _ => Picked(answer.Path),
                };
            }
            catch (Exception e)
            {
                log.Write("Error : photo chooser: " + e.Message);
                var message = e.Message;
                var shown = Texts().Format("photo.chooser_failed", message);
                report = () => Error?.Invoke(message, shown);
            }
            ui.Post(() => { busy = false; report(); });
        });
    }

    // what the portal and zenity said (no session bus, cannot open display) tells a user nothing:
    // it goes to the log, the user reads what would help
    Action NoChooser(string why)
    {
        log.Write("Error : no photo chooser could be opened: " + why);
        return () => Unavailable?.Invoke(Texts().Format("photo.no_chooser", Texts()["photo.reason.needs_chooser"]));
    }

    /// Reads the picked file's header here, off the UI thread, for at most ProbeLimit; a read
    /// that never returns keeps only its own worker.
    Action Picked(string path)
    {
        var probe = Task.Run(() => pictures.Probe(path));
        try
        {
            if (!probe.Wait(ProbeLimit))
            {
                log.Write($"Error : the picked file did not answer within {ProbeLimit.TotalSeconds:0.#} s: {path}");
                var seconds = ProbeLimit.TotalSeconds.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture);
                var message = $"the file did not answer within {seconds} s: {path}";
                var shown = Texts().Format("photo.reason.not_answering", seconds, path);
                return () => Error?.Invoke(message, shown);
            }
            var header = probe.Result;
            return () =>
            {
                ImageSelected?.Invoke(path, header.Orientation);
                ImageLoaded?.Invoke(path, header, header.Orientation);
            };
        }
        catch (AggregateException e)
        {
            var inner = e.InnerException ?? e;
            if (inner is not PictureException) log.Write("Error : the picked file could not be read: " + path + ": " + inner.Message);
            var picture = inner as PictureException ?? new PictureException("photo.reason.unreadable", [path], "the file cannot be read: " + path);
            var shown = picture.For(Texts());
            return () => Error?.Invoke(picture.Message, shown);
        }
    }

    static async Task<ChooserAnswer> OpenDefault(string? busAddress, ILog log, string title)
    {
        var portal = await PortalFileChooser.OpenAsync(busAddress, title).ConfigureAwait(false);
        if (portal.Outcome != ChooserOutcome.NotAvailable) return portal;
        log.Write("file chooser portal: " + portal.Message + "; trying zenity");
        var zenity = await ZenityFileChooser.OpenAsync(title).ConfigureAwait(false);
        if (zenity.Outcome != ChooserOutcome.NotAvailable) return zenity;
        return ChooserAnswer.NotAvailable(portal.Message + "; " + zenity.Message);
    }
}
