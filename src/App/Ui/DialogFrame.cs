using System.Numerics;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Ui;
using Color = CharaAlarm.Engine.Platform.Color;

namespace CharaAlarm.App.Ui;

/// The frame every modal window of the app is drawn in: a root filling the dialog layer of the
/// active screen, a dimmed backdrop that takes every touch outside the panel, and the white
/// panel itself, which pops in. The window's own component sits on Root; what it holds goes on
/// Panel.
public sealed class DialogFrame
{
    public const float Radius = 40;
    const float PopFrom = 0.94f;
    const double PopSeconds = 0.12;

    readonly Button backdrop;

    DialogFrame(UiFactory ui, SceneObject root, Button backdrop, Graphic panel)
    {
        Ui = ui;
        Root = root;
        this.backdrop = backdrop;
        Panel = panel;
    }

    public UiFactory Ui { get; }
    public SceneObject Root { get; }
    public Graphic Panel { get; }

    /// Opens a frame named `name` on the dialog layer; its panel is `panelName` (name + "Panel"
    /// unless given) at `place` inside the whole canvas.
    public static DialogFrame Open(UiFactory ui, string name, Place place, string? panelName = null)
    {
        var layer = Layers.Dialogs.In(ui.Scene);
        var root = ui.Fill(name, layer.Transform);
        var dim = ui.Overlay(name + "Dim", root.Transform, Palette.DialogBackdrop);
        var backdrop = dim.SceneObject.AddComponent<Button>();
        backdrop.NormalTint = backdrop.HoverTint = backdrop.PressedTint = Color.White;
        var panel = Box(ui, root.Transform, panelName ?? name + "Panel", place);
        return new DialogFrame(ui, root, backdrop, panel);
    }

    /// The panel of a dialog alone, for a window that keeps its own backdrop.
    public static Graphic Box(UiFactory ui, Transform parent, string name, Place place) =>
        ui.Box(name, parent, "dialog", Color.White, place, Radius);

    /// What a touch beside the panel does (cancel, decline, close).
    public void OnOutside(Action action) => backdrop.AddListener(action);

    /// The title line across the top of the panel.
    public Text Title(string text, float fontSize = 34)
    {
        var width = Panel.RectTransform.SizeDelta.X;
        return Ui.Label(Root.Name + "Title", Panel.Transform, new TextOptions
        {
            Text = text, FontSize = fontSize, Color = Palette.Ink, Place = Place.At(Anchors.Top, new Vector2(width - 80, 50), y: -34),
        });
    }

    /// The panel grows into place from a little smaller.
    public void PopIn()
    {
        Panel.Transform.LocalScale = new Vector3(PopFrom, PopFrom, 1);
        Ui.Scene.Tweens.ScaleTo(Panel.Transform, Vector3.One, PopSeconds);
    }
}
