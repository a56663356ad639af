/*
 * Builds the share panel from scratch on each call and keeps no state of its own: what outlives
 * the call is held by a SharePanelWindow on the frame's root. That window receives the image path,
 * text, preview texture, buttons and result line, and a button press goes to its Run. One list of
 * actions drives the panel, first as availability answers, then as grid buttons, then as lines of
 * reasons. The children are added from top to bottom into a vertical layout.
 */
using System.Numerics;
using CharaAlarm.App.Content;
using CharaAlarm.App.Ui;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;
using Color = CharaAlarm.Engine.Platform.Color;

namespace CharaAlarm.App.Capture;

/// The share sheet drawn in the window: the picture, the text, and the desktop's own ways of
/// passing them on (copy the picture or the text, save as…, show in the folder, open). Ways this
/// machine lacks are shown disabled with the reason. Opens in a dialog frame, above the photo
/// preview it may be opened from.
public sealed class InWindowShareSheet(Game game, ContentCatalogue content) : IShareSheet
{
    /// <summary>
    /// Also the prefix of the names of the elements built here; the button for CopyImage, for
    /// instance, is "SharePanelCopyImage".
    /// </summary>
    public const string PanelName = "SharePanel";
    /// <summary>
    /// Two buttons and the gap between them fill the inner width exactly: 2 × 284 + 12 = 580.
    /// Change one and the others must follow.
    /// </summary>
    const float Inner = 580, ButtonW = 284, ButtonH = 84, Gap = 12;
    static readonly Vector2 PreviewSize = new(560, 470);

    public void OpenShareSheet(string text, string imagePath)
    {
        var scene = game.Scene;
        // one panel at a time: a new share replaces the old one
        foreach (var old in scene.FindObjectsOfType<SharePanelWindow>()) old.Close();

        // the panel grows to what it holds, from its centre
        var frame = DialogFrame.Open(new UiFactory(scene, content), PanelName, Place.At(Anchors.Center, new Vector2(Inner + 60, 400)), PanelName + "Box");
        var (ui, panel) = (frame.Ui, frame.Panel);
        // This component is also what the loop above searches for, so without it a later share
        // could not find this panel to close it.
        var window = frame.Root.AddComponent<SharePanelWindow>();
        window.ImagePath = imagePath;
        window.MessageText = text;
        frame.OnOutside(window.Close);

        var share = game.Services.Get<IShareActions>();
        // The order here is the order of the buttons. Empty text leaves out CopyText, giving four
        // actions instead of five.
        var actions = new List<ShareAction> { ShareAction.CopyImage };
        if (text.Length > 0) actions.Add(ShareAction.CopyText);
        actions.AddRange([ShareAction.SaveAs, ShareAction.ShowInFolder, ShareAction.Open]);
        // Asked once for each action as the panel opens. With no IShareActions service every
        // action counts as unavailable, so the panel still opens, with its buttons disabled.
        var offers = actions.ToDictionary(a => a, a => share?.Availability(a) ?? ShareAvailability.No(game.Texts["share.unavailable"]));

        var stack = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
        stack.Padding = new Vector4(30, 30, 30, 26);
        stack.Spacing = 16;
        stack.FitSize = true;

        var title = ui.Empty(PanelName + "TitleRow", panel.Transform, Place.Sized(Inner, 64));
        ui.Label(PanelName + "Title", title.Transform, new TextOptions
        {
            Text = game.Texts["share.title"], FontSize = 36, Color = Palette.Ink, Place = Place.Sized(400, 56),
        });
        ui.IconButton(PanelName + "Close", title.Transform, "close", Anchors.Right, new Vector2(8, 0), 76).AddListener(window.Close);

        window.Preview = game.Services.Renderer.LoadTexture(imagePath);
        var preview = ui.Image(PanelName + "Preview", panel.Transform, window.Preview != null ? new Sprite(window.Preview) : null,
            Place.Sized(PreviewSize), touchable: false, keepAspect: true);
        // Without a texture the image has no sprite, and a grey area stands in its place.
        if (window.Preview == null) preview.Color = Palette.Grey;

        if (text.Length > 0)
            ui.Label(PanelName + "Message", panel.Transform, new TextOptions
            {
                Text = text, FontSize = 24, Bold = false, Color = Palette.Ink, Place = Place.Sized(Inner, 40),
            });

        // Rounds up so an odd last button gets its own row: five actions give 3 rows, 3 × 84 + 2 ×
        // 12 = 276 high; four give 2 rows, 180 high.
        int rows = (actions.Count + 1) / 2;
        var grid = ui.Empty(PanelName + "Actions", panel.Transform, Place.Sized(Inner, rows * ButtonH + (rows - 1) * Gap));
        var cells = grid.AddComponent<GridLayoutGroup>();
        cells.Columns = 2;
        cells.CellSize = new Vector2(ButtonW, ButtonH);
        cells.Spacing = new Vector2(Gap, Gap);
        cells.Padding = Vector4.Zero;
        cells.CenterRows = false;
        foreach (var action in actions)
        {
            var (b, _) = ui.Pill(PanelName + action, grid.Transform, ShareLabels.Of(game.Texts, action), Place.Sized(ButtonW, ButtonH),
                "button_pill_blue", Palette.Sky, Color.White, 28);
            b.Interactable = offers[action].Available;
            // The loop variable is new in each pass, so each button runs its own action.
            b.AddListener(() => window.Run(action));
            window.Buttons[action] = b;
        }

        foreach (var (action, offer) in offers.Where(o => !o.Value.Available))
            ui.Label(PanelName + action + "Reason", panel.Transform, new TextOptions
            {
                Text = game.Texts.Format("share.unavailable_because", ShareLabels.Of(game.Texts, action), offer.Reason), FontSize = 20, Bold = false, Color = Palette.Hint,
                Place = Place.Sized(Inner, 28),
            });

        window.ResultLine = ui.Label(PanelName + "Result", panel.Transform, new TextOptions
        {
            Text = "", FontSize = 28, Color = Palette.Pink, Place = Place.Sized(Inner, 44),
        });
        frame.PopIn();
    }
}
