/*
 * Builds the window that edits a placed character and returns its pieces as Parts for the caller
 * to finish. The slider rows come back with only their labels: CameraScene puts the sliders in and
 * connects the dropdowns and the delete button to RaycastAR. The edit and close buttons are wired
 * here, both to CallEditWindow, which also receives the touch guard, the window and the hint.
 * Labels and names are paired by index, and the rows and dropdowns in Parts keep that same order.
 */
using System.Numerics;
using CharaAlarm.App.Ar;
using CharaAlarm.App.Ui;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;
using Color = CharaAlarm.Engine.Platform.Color;

namespace CharaAlarm.App.Scenes;

/// The camera screen's edit window: three slider rows and the body, pose and face dropdowns, with
/// delete and close; the edit button and the blinking edit hint. The window always exists (its
/// controls are found by name); closed, it lies below the screen.
public static class ArEditWindowPart
{
    static readonly string[] SliderLabels = ["camera.edit.size", "camera.edit.distance", "camera.edit.angle"];
    /// <summary>
    /// CameraScene gives these names to the sliders it creates and binds them by position: 0 to
    /// scale, 1 to distance, 2 to angle. Reordering them means reordering SliderLabels and those
    /// bindings too.
    /// </summary>
    public static readonly string[] SliderNames = ["ScaleSlider", "RadiusSlider", "AngleSlider"];
    static readonly string[] DropdownLabels = ["character.costume", "character.pose", "character.face"];
    public static readonly string[] DropdownNames = ["BodyChangeDropdown", "PodeChangeDropdown", "FaceChangeDropdown"];

    public sealed record Parts(CallEditWindow Window, Transform[] SliderRows, Dropdown Body, Dropdown Pose, Dropdown Face,
        Button Delete, Button EditButton);

    public static Parts Build(UiFactory ui, Transform buttons, Transform hintParent)
    {
        var scene = ui.Scene;
        var guardCanvas = Layers.EditGuard.Create(scene);
        var guard = ui.Catcher("EditTouchGuard", guardCanvas.Transform);

        var canvas = Layers.EditWindow.Create(scene);
        var edit = canvas.AddComponent<CallEditWindow>();
        edit.falseUIimage = guard.SceneObject;
        var window = ui.Fill("EditWindow", canvas.Transform);
        edit.EditWindow = window;
        // The start position is taken from CallEditWindow, so the window as built agrees with what
        // that component counts as closed.
        window.Transform.LocalPosition = CallEditWindow.ClosedPosition;
        // The card hangs 40 below the bottom edge, so the offset of 60 on the two buttons at its
        // foot comes to only 20 above that edge.
        var card = ui.Box("EditWindowCard", window.Transform, "panel", Palette.Cream,
            new Place(Anchors.Bottom, new Vector2(700, 660), new Vector2(0, -40)), Metrics.SheetRadius);

        var rows = new Transform[3];
        for (int i = 0; i < 3; i++)
        {
            // Rows start 80, 166 and 252 below the card's top. Each is 80 high with a gap of 6, so
            // the last ends at 332, just above the dropdown labels at 352.
            var row = ui.Empty(SliderNames[i] + "Row", card.Transform, new Place(Anchors.Top, new Vector2(640, 80), new Vector2(0, -80 - i * 86)));
            // The label takes 140 of the row's 640. The slider added later is 460 wide with a
            // margin of 10 on the right, which leaves 30 between the two.
            ui.Label(SliderNames[i] + "Label", row.Transform, new TextOptions
            {
                Text = scene.Game.Texts[SliderLabels[i]], FontSize = 30, Align = TextAnchor.MiddleLeft, Color = Palette.Ink,
                Place = new Place(Anchors.Left, new Vector2(140, 80), Vector2.Zero, Anchors.Left),
            });
            rows[i] = row.Transform;
        }

        var dropdowns = new Dropdown[3];
        for (int i = 0; i < 3; i++)
        {
            // Columns at −214, 0 and 214; with dropdowns 204 wide that leaves gaps of 10 and a
            // total width of 632 on the 700 card.
            var x = (i - 1) * 214f;
            ui.Label(DropdownNames[i] + "Label", card.Transform, new TextOptions
            {
                Text = scene.Game.Texts[DropdownLabels[i]], FontSize = 26, Color = Palette.Ink,
                Place = new Place(Anchors.Top, new Vector2(200, 40), new Vector2(x, -352)),
            });
            dropdowns[i] = Dropdown(ui, DropdownNames[i], card.Transform, new Place(Anchors.Top, new Vector2(204, 76), new Vector2(x, -396)));
        }

        // Gets no listener here; it is returned in Parts and the caller attaches the deletion.
        var (delete, _) = ui.Pill("DeleteButton", card.Transform, scene.Game.Texts["camera.delete"], new Place(Anchors.Bottom, new Vector2(220, 84), new Vector2(-130, 60)),
            "button_pill_white", Palette.Cream, Palette.Ink, 30);
        var (close, _) = ui.Pill("EditCloseButton", card.Transform, scene.Game.Texts["camera.close"], new Place(Anchors.Bottom, new Vector2(220, 84), new Vector2(130, 60)),
            fontSize: 30);
        close.AddListener(edit.OnClickEditButton);

        var editButton = ui.IconButton("EditButton", buttons, "edit", Anchors.BottomRight, new Vector2(-90, 90), 120);
        editButton.AddListener(edit.OnClickEditButton);

        // in the top band where the guide's first line stood (the guide is gone once a character
        // stands), not across the near character's feet
        edit.touchEdit = ArGuidePart.Line(ui, "touchEdit", hintParent, scene.Game.Texts["camera.edit_hint"], -190);
        // Hidden at first, because the hint stands at the same −190 as the guide's first line and
        // the two would overlap.
        edit.touchEdit.SceneObject.SetActive(false);
        return new Parts(edit, rows, dropdowns[0], dropdowns[1], dropdowns[2], delete, editButton);
    }

    /// A dropdown: the "dropdown" art with the chosen option's name on it.
    public static Dropdown Dropdown(UiFactory ui, string name, Transform parent, Place place)
    {
        var box = ui.Box(name, parent, "dropdown", Color.White, place, 24);
        // The caption starts 16 from the left and is 60 narrower than the box, so 44 stay free on
        // the right; a box 204 wide gives it 144.
        var caption = ui.Label(name + "Caption", box.Transform, new TextOptions
        {
            Text = "", FontSize = 26, Bold = false, Align = TextAnchor.MiddleLeft, Color = Palette.Ink,
            Place = new Place(Anchors.Left, new Vector2(place.Size.X - 60, place.Size.Y - 6), new Vector2(16, 0), Anchors.Left),
        });
        var dd = box.SceneObject.AddComponent<Dropdown>();
        dd.TargetGraphic = box;
        dd.CaptionText = caption;
        dd.ListSprite = ui.UiSprite("card");
        // room for a costume's name in two lines
        dd.ItemHeight = 72;
        dd.ItemFontSize = 28;
        var measure = ui.Scene.Game.Services.Text;
        // Splits an option by its measured width at the size asked for, not by its character
        // count. The measuring style is plain, without outline or bold, and should match how the
        // list draws its items, or lines may break in the wrong place.
        dd.OptionLayout = (text, width, size) =>
            TwoLines.Fit(text, width, t => measure.Measure(t, new TextStyle(size, Palette.Ink, Color.Clear, 0, false)).Width);
        dd.ItemTextColor = Palette.Ink;
        // The opened list takes its sort order from its own layer instead of the edit window's.
        dd.ListSortOrder = Layers.DropdownList.Order;
        return dd;
    }
}
