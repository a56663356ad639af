using System.Numerics;
using CharaAlarm.App.Content;
using CharaAlarm.App.Scenes;
using CharaAlarm.App.Settings;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;
using Color = CharaAlarm.Engine.Platform.Color;

namespace CharaAlarm.App.Capture;

/// The share sheet drawn in the window: the picture, the text, and the desktop's own ways of
/// passing them on (copy the picture or the text, save as…, show in the folder, open). Ways this
/// machine lacks are shown disabled with the reason. Opens on the active screen's dialog layer.
public sealed class InWindowShareSheet(Game game, ContentCatalogue content) : IShareSheet
{
    public const string PanelName = "SharePanel";
    const float Width = 640, ButtonW = 284, ButtonH = 84, Gap = 16;
    static readonly Vector2 PreviewSize = new(560, 470);
    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Color Backdrop = new(0.1f, 0.06f, 0.12f, 0.45f);
    static readonly Color ReasonInk = Color.FromBytes(0x9A, 0x7A, 0x8A);

    public void OpenShareSheet(string text, string imagePath)
    {
        var scene = game.Scene;
        // one panel at a time: a new share replaces the old one
        foreach (var old in scene.FindObjectsOfType<SharePanelWindow>()) old.Close();

        var layer = scene.Find(Screenshot.DialogLayer) ?? Canvas.Create(scene, Screenshot.DialogLayer, InWindowPickers.CanvasSortOrder);
        var ui = new UiFactory(scene, content);
        var root = ui.Fill(PanelName, layer.Transform);
        var window = root.AddComponent<SharePanelWindow>();
        window.ImagePath = imagePath;
        window.MessageText = text;

        var dim = ui.Overlay(PanelName + "Dim", root.Transform, Backdrop);
        var outside = dim.SceneObject.AddComponent<Button>();
        outside.NormalTint = outside.HoverTint = outside.PressedTint = Color.White;
        outside.AddListener(window.Close);

        var share = game.Services.Get<IShareActions>();
        var actions = new List<ShareAction> { ShareAction.CopyImage };
        if (text.Length > 0) actions.Add(ShareAction.CopyText);
        actions.AddRange([ShareAction.SaveAs, ShareAction.ShowInFolder, ShareAction.Open]);
        var missing = actions.Select(a => (Action: a, Offer: share?.Availability(a) ?? ShareAvailability.No("共有の機能がありません")))
            .Where(x => !x.Offer.Available).ToList();

        int rows = (actions.Count + 1) / 2;
        float textH = text.Length > 0 ? 80 : 0;
        float height = 110 + PreviewSize.Y + 24 + textH + rows * (ButtonH + Gap) + missing.Count * 34 + 80;
        var panel = Surfaces.Box(ui, PanelName + "Box", root.Transform, "dialog", Color.White, 40,
            new Vector2(0.5f, 0.5f), new Vector2(Width, height), Vector2.Zero);
        ui.Text(PanelName + "Title", panel.Transform, ShareLabels.Title, 36, Top, new Vector2(400, 56), new Vector2(0, -30), pivot: Top,
            color: Surfaces.Ink);
        ui.IconButton(PanelName + "Close", panel.Transform, "close", new Vector2(1f, 1f), new Vector2(-22, -22), 80).AddListener(window.Close);

        float y = -100;
        window.Preview = game.Services.Renderer.LoadTexture(imagePath);
        var preview = ui.Image(PanelName + "Preview", panel.Transform, window.Preview != null ? new Sprite(window.Preview) : null,
            Top, PreviewSize, new Vector2(0, y), Top);
        preview.PreserveAspect = true;
        preview.RaycastTarget = false;
        if (window.Preview == null) preview.Color = Surfaces.Grey;
        y -= PreviewSize.Y + 24;

        if (text.Length > 0)
        {
            ui.Text(PanelName + "Message", panel.Transform, text, 24, Top, new Vector2(Width - 60, textH - 10), new Vector2(0, y), pivot: Top,
                bold: false, color: Surfaces.Ink);
            y -= textH;
        }

        for (int i = 0; i < actions.Count; i++)
        {
            var action = actions[i];
            float x = actions.Count == 1 ? 0 : (i % 2 == 0 ? -(ButtonW + Gap) / 2 : (ButtonW + Gap) / 2);
            var (b, _) = Surfaces.TextButton(ui, PanelName + action, panel.Transform, ShareLabels.Of(action), "button_pill_blue", Surfaces.Sky,
                Color.White, 28, Top, new Vector2(ButtonW, ButtonH), new Vector2(x, y - i / 2 * (ButtonH + Gap)), Top);
            b.Interactable = missing.All(m => m.Action != action);
            b.AddListener(() => window.Run(action));
            window.Buttons[action] = b;
        }
        y -= rows * (ButtonH + Gap) + 4;

        foreach (var (action, offer) in missing)
        {
            ui.Text(PanelName + action + "Reason", panel.Transform, ShareLabels.Of(action) + ": " + offer.Reason, 18, Top,
                new Vector2(Width - 50, 30), new Vector2(0, y), pivot: Top, bold: false, color: ReasonInk);
            y -= 34;
        }

        window.ResultLine = ui.Text(PanelName + "Result", panel.Transform, "", 28, Top, new Vector2(Width - 60, 48), new Vector2(0, y - 8),
            pivot: Top, color: Surfaces.Pink);
        panel.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1);
        scene.Tweens.ScaleTo(panel.Transform, Vector3.One, 0.15);
    }
}
