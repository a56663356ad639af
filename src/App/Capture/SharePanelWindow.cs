using System.Globalization;
using CharaAlarm.App.App;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Capture;

/// The open share panel: runs the desktop's share actions on its picture and text, one at a
/// time, and shows how each ended. Esc, the close button or a click outside closes it; the
/// preview's texture goes with it.
public sealed class SharePanelWindow : Component, IEscapeHandler
{
    public string ImagePath = "";
    public string MessageText = "";
    public Text? ResultLine;
    public ITexture? Preview;
    /// The action buttons, by action; the ones this machine cannot do are shown disabled.
    public readonly Dictionary<ShareAction, Button> Buttons = new();

    bool busy;
    bool closed;

    public bool Busy => busy;
    public bool Closed => closed;

    public void Run(ShareAction action)
    {
        if (busy || closed) return;
        var share = Game.Services.Get<IShareActions>();
        if (share == null) { Show(ShareLabels.Failed(Game.Texts, action, Game.Texts["share.unavailable"])); return; }
        busy = true;
        Show(Game.Texts["share.working"]);
        Action<ShareResult> done = Finished;
        switch (action)
        {
            case ShareAction.CopyImage: share.CopyImage(ImagePath, done); break;
            case ShareAction.CopyText: share.CopyText(MessageText, done); break;
            case ShareAction.SaveAs: share.SaveAs(ImagePath, SuggestedName(), done); break;
            case ShareAction.ShowInFolder: share.ShowInFolder(ImagePath, done); break;
            case ShareAction.Open: share.Open(ImagePath, done); break;
            default: busy = false; Show(""); break;
        }
    }

    /// A name of its own for each save, so saving again does not offer to overwrite the last one:
    /// cap_clock-20240501-070500.png.
    string SuggestedName() =>
        Path.GetFileNameWithoutExtension(ImagePath) + "-" + Game.Clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)
        + Path.GetExtension(ImagePath);

    void Finished(ShareResult r)
    {
        busy = false;
        if (closed) return;
        Show(r.Outcome switch
        {
            ShareOutcome.Success => r.Action switch
            {
                ShareAction.CopyImage or ShareAction.CopyText => Game.Texts["share.copied"],
                ShareAction.SaveAs => Game.Texts.Format("share.saved", Path.GetFileName(r.Path ?? "")),
                ShareAction.ShowInFolder => Game.Texts["share.shown"],
                _ => Game.Texts["share.opened"],
            },
            ShareOutcome.Cancelled => "",
            _ => ShareLabels.Failed(Game.Texts, r.Action, r.Detail),
        });
    }

    void Show(string line)
    {
        if (ResultLine != null) ResultLine.Value = line;
    }

    public void Close()
    {
        if (closed) return;
        closed = true;
        if (Preview != null) Game.Services.Renderer.DestroyTexture(Preview);
        Preview = null;
        SceneObject.Destroy();
    }

    protected override void OnDestroy()
    {
        if (Preview != null) Game.Services.Renderer.DestroyTexture(Preview);
        Preview = null;
    }

    // above the menus and lists, below the pickers
    public int EscapePriority => 90;

    public bool OnEscape()
    {
        Close();
        return true;
    }
}
