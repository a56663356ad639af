using System.Numerics;
using CharaAlarm.App.Ar;
using CharaAlarm.App.Settings;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Ui;
using Color = CharaAlarm.Engine.Platform.Color;

namespace CharaAlarm.App.Scenes;

/// The camera screen's edit window: three slider rows and the body, pose and face dropdowns, with
/// delete and close; the edit button and the blinking edit hint. The window always exists (its
/// controls are found by name); closed, it lies below the screen.
public static class ArEditWindowPart
{
    public const string Hint = "キャラを長押しすると編集できるよ";
    public static readonly string[] SliderLabels = ["おおきさ", "きょり", "むき"];
    public static readonly string[] SliderNames = ["ScaleSlider", "RadiusSlider", "AngleSlider"];
    public static readonly string[] DropdownLabels = ["衣装", "ポーズ", "表情"];
    public static readonly string[] DropdownNames = ["BodyChangeDropdown", "PodeChangeDropdown", "FaceChangeDropdown"];
    static readonly Vector2 Bottom = new(0.5f, 0f);
    static readonly Vector2 Left = new(0f, 0.5f);
    static readonly Color Outline = new(0.2f, 0.1f, 0.25f, 0.85f);

    public sealed record Parts(CallEditWindow Window, Transform[] SliderRows, Dropdown Body, Dropdown Pose, Dropdown Face,
        Button Delete, Button EditButton);

    public static Parts Build(UiFactory ui, Transform buttons, Transform hintParent, int sortOrder = 25)
    {
        var scene = ui.Scene;
        var guardCanvas = Canvas.Create(scene, "EditGuardCanvas", sortOrder - 1);
        var guard = ui.FullImage("EditTouchGuard", guardCanvas.Transform, null);
        guard.Color = new Color(0, 0, 0, 0);

        var canvas = Canvas.Create(scene, "AR_EditUI", sortOrder);
        var edit = canvas.AddComponent<CallEditWindow>();
        edit.falseUIimage = guard.SceneObject;
        var window = ui.Fill("EditWindow", canvas.Transform);
        edit.EditWindow = window;
        window.Transform.LocalPosition = CallEditWindow.ClosedPosition;
        var card = Surfaces.Box(ui, "EditWindowCard", window.Transform, "panel", Surfaces.Cream, 48, Bottom,
            new Vector2(700, 660), new Vector2(0, -40), Bottom);

        var rows = new Transform[3];
        for (int i = 0; i < 3; i++)
        {
            var row = ui.Empty(SliderNames[i] + "Row", card.Transform);
            row.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(640, 80), new Vector2(0, -80 - i * 86), new Vector2(0.5f, 1f));
            ui.Text(SliderNames[i] + "Label", row.Transform, SliderLabels[i], 30, Left, new Vector2(140, 80), Vector2.Zero,
                TextAnchor.MiddleLeft, new Vector2(0, 0.5f), color: Surfaces.Ink);
            rows[i] = row.Transform;
        }

        var dropdowns = new Dropdown[3];
        for (int i = 0; i < 3; i++)
        {
            var x = (i - 1) * 214f;
            ui.Text(DropdownNames[i] + "Label", card.Transform, DropdownLabels[i], 26, new Vector2(0.5f, 1f), new Vector2(200, 40),
                new Vector2(x, -352), pivot: new Vector2(0.5f, 1f), color: Surfaces.Ink);
            dropdowns[i] = Dropdown(ui, DropdownNames[i], card.Transform, new Vector2(x, -396));
        }

        var (delete, _) = Surfaces.TextButton(ui, "DeleteButton", card.Transform, "けす", "button_pill_white", Color.White, Surfaces.Ink, 30,
            Bottom, new Vector2(220, 84), new Vector2(-130, 60), Bottom);
        var (close, _) = Surfaces.TextButton(ui, "EditCloseButton", card.Transform, "とじる", "button_pill", Surfaces.Pink, Color.White, 30,
            Bottom, new Vector2(220, 84), new Vector2(130, 60), Bottom);
        close.AddListener(edit.OnClickEditButton);

        var editButton = ui.IconButton("EditButton", buttons, "edit", new Vector2(1f, 0f), new Vector2(-90, 90), 120);
        editButton.AddListener(edit.OnClickEditButton);

        edit.touchEdit = ui.Text("touchEdit", hintParent, Hint, 32, new Vector2(0.5f, 0f), new Vector2(700, 60), new Vector2(0, 250),
            color: Color.White, outline: Outline, outlineWidth: 4);
        edit.touchEdit.SceneObject.SetActive(false);
        return new Parts(edit, rows, dropdowns[0], dropdowns[1], dropdowns[2], delete, editButton);
    }

    /// A dropdown: the "dropdown" art with the chosen option's name on it.
    public static Dropdown Dropdown(UiFactory ui, string name, Transform parent, Vector2 offset)
    {
        var box = Surfaces.Box(ui, name, parent, "dropdown", Color.White, 24, new Vector2(0.5f, 1f), new Vector2(204, 76), offset,
            new Vector2(0.5f, 1f));
        var caption = ui.Text(name + "Caption", box.Transform, "", 26, Left, new Vector2(150, 70), new Vector2(16, 0),
            TextAnchor.MiddleLeft, new Vector2(0, 0.5f), bold: false, color: Surfaces.Ink);
        var dd = box.SceneObject.AddComponent<Dropdown>();
        dd.TargetGraphic = box;
        dd.CaptionText = caption;
        dd.ListSprite = ui.UiSprite("card");
        dd.ItemHeight = 64;
        dd.ItemFontSize = 28;
        dd.ItemTextColor = Surfaces.Ink;
        return dd;
    }
}
