using System.Drawing;
using System.Numerics;
using CharaAlarm.App.Content;
using CharaAlarm.App.Scenes;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;
using Color = CharaAlarm.Engine.Platform.Color;

namespace CharaAlarm.App.Settings;

/// The pickers and the confirm dialog drawn in the window with our own UI, on the active screen's
/// dialog canvas: modal (a dimmed backdrop takes every touch; a touch on it cancels), anchored
/// under (or over) the element that asked, usable by mouse, wheel and keyboard.
public sealed class InWindowPickers : IPickers
{
    readonly Game game;
    readonly ContentCatalogue content;

    public const string CanvasName = "DialogCanvas";
    public const int CanvasSortOrder = 50;
    public const string OkLabel = "OK";
    public const string CancelLabel = "Cancel";
    public const int FirstYear = 1900;
    public const int LastYear = 2100;

    const float Gap = 16, Margin = 20;
    static readonly Color Backdrop = new(0.1f, 0.06f, 0.12f, 0.4f);
    static readonly Color Caption = Color.FromBytes(0x9A, 0x8A, 0xA0);
    static readonly Color FieldFocus = Color.FromBytes(0xFF, 0xF0, 0xF4);

    public InWindowPickers(Game game, ContentCatalogue content)
    {
        this.game = game;
        this.content = content;
    }

    public void ShowTimePicker(RectangleF anchor, DateTime initial, Action<long> onPicked, Action? onCancel = null)
    {
        var (ui, window, panel) = Frame("TimePicker", "Select time", new Vector2(520, 540), anchor);
        var hour = Field(ui, window, panel, "Hour", "PickerHour", -105, 150, 0, () => 23, 2, initial.Hour);
        ui.Text("PickerColon", panel.Transform, ":", 72, new Vector2(0.5f, 1f), new Vector2(60, 120), new Vector2(0, -160),
            pivot: new Vector2(0.5f, 1f), color: Surfaces.Ink);
        var minute = Field(ui, window, panel, "Minute", "PickerMinute", 105, 150, 0, () => 59, 2, initial.Minute);
        window.Compose = () => PickerValue.ToSeconds(game.Clock.Now.Date + new TimeSpan(hour.Value, minute.Value, 0));
        Finish(ui, window, panel, onPicked, onCancel);
    }

    public void ShowDatePicker(RectangleF anchor, DateTime initial, Action<long> onPicked, Action? onCancel = null)
    {
        var (ui, window, panel) = Frame("DatePicker", "Select date", new Vector2(640, 540), anchor);
        var year = Field(ui, window, panel, "Year", "PickerYear", -160, 220, FirstYear, () => LastYear, 4,
            Math.Clamp(initial.Year, FirstYear, LastYear));
        var month = Field(ui, window, panel, "Month", "PickerMonth", 40, 130, 1, () => 12, 2, initial.Month);
        var day = Field(ui, window, panel, "Day", "PickerDay", 200, 130, 1, () => DateTime.DaysInMonth(year.Value, month.Value), 2, initial.Day);
        window.Compose = () => PickerValue.ToSeconds(new DateTime(year.Value, month.Value, day.Value));
        Finish(ui, window, panel, onPicked, onCancel);
    }

    public void ShowConfirmDialog(string message, string confirmLabel, string declineLabel, string dismissLabel,
        Action onConfirm, Action? onDecline = null)
    {
        var (ui, root) = Modal("ConfirmDialog");
        var window = root.AddComponent<ConfirmWindow>();
        window.Confirmed = onConfirm;
        window.Declined = onDecline;
        Dim(ui, root, window.Decline);

        var size = new Vector2(660, 340);
        var panel = Surfaces.Box(ui, "ConfirmPanel", root.Transform, "dialog", Color.White, 40,
            new Vector2(0.5f, 0.5f), size, new Vector2(0, 60));
        // left-aligned, so trailing blanks of a message do not push it off centre
        ui.Text("ConfirmMessage", panel.Transform, message, 30, new Vector2(0.5f, 1f), new Vector2(560, 150), new Vector2(0, -50),
            TextAnchor.MiddleLeft, new Vector2(0.5f, 1f), color: Surfaces.Ink);
        window.FocusRings[0] = DialogButton(ui, panel, "ConfirmNo", declineLabel, -135, primary: false, window.Decline);
        window.FocusRings[1] = DialogButton(ui, panel, "ConfirmYes", confirmLabel, 135, primary: true, window.Confirm);
        PopIn(panel);
    }

    // ---- building blocks ----------------------------------------------------------------------

    (UiFactory Ui, SceneObject Root) Modal(string name)
    {
        var scene = game.Scene;
        var canvas = scene.Find(CanvasName) ?? Canvas.Create(scene, CanvasName, CanvasSortOrder);
        var ui = new UiFactory(scene, content);
        var root = ui.Fill(name, canvas.Transform);
        return (ui, root);
    }

    static void Dim(UiFactory ui, SceneObject root, Action onTouch)
    {
        var dim = ui.Overlay(root.Name + "Dim", root.Transform, Backdrop);
        var b = dim.SceneObject.AddComponent<Button>();
        b.NormalTint = b.HoverTint = b.PressedTint = Color.White;
        b.AddListener(onTouch);
    }

    (UiFactory Ui, PickerWindow Window, Graphic Panel) Frame(string name, string title, Vector2 size, RectangleF anchor)
    {
        var (ui, root) = Modal(name);
        var window = root.AddComponent<PickerWindow>();
        Dim(ui, root, window.Cancel);
        var panel = Surfaces.Box(ui, name + "Panel", root.Transform, "dialog", Color.White, 40,
            Vector2.Zero, size, Place(anchor, size), new Vector2(0.5f, 1f));
        ui.Text(name + "Title", panel.Transform, title, 34, new Vector2(0.5f, 1f), new Vector2(size.X - 80, 50), new Vector2(0, -34),
            pivot: new Vector2(0.5f, 1f), color: Surfaces.Ink);
        return (ui, window, panel);
    }

    /// Where the panel's top centre goes: under the anchor if it fits, else over it, else centred;
    /// always inside the canvas.
    Vector2 Place(RectangleF anchor, Vector2 size)
    {
        var canvas = game.Services.Renderer.CanvasSize;
        float under = canvas.Y - (anchor.Y + anchor.Height) - Gap;
        float over = canvas.Y - anchor.Y + Gap;
        float top = under - size.Y >= Margin ? under
            : over + size.Y <= canvas.Y - Margin ? over + size.Y
            : (canvas.Y + size.Y) / 2;
        float x = Math.Clamp(anchor.X + anchor.Width / 2, Margin + size.X / 2, canvas.X - Margin - size.X / 2);
        return new Vector2(x, top);
    }

    PickerField Field(UiFactory ui, PickerWindow window, Graphic panel, string caption, string name, float x, float width,
        int min, Func<int> max, int digits, int value)
    {
        var top = new Vector2(0.5f, 1f);
        var face = Surfaces.Box(ui, name, panel.Transform, "card", Color.FromBytes(0xF6, 0xF1, 0xF4), 24,
            top, new Vector2(width, 120), new Vector2(x, -160), top);
        var text = ui.Text(name + "Value", face.Transform, "", 72, new Vector2(0.5f, 0.5f), new Vector2(width, 120), Vector2.Zero,
            color: Surfaces.Ink);
        var field = face.SceneObject.AddComponent<PickerField>();
        field.Min = min;
        field.Max = max;
        field.Digits = digits;
        field.ValueText = text;
        field.Face = face;
        field.FocusSprite = ui.Content.UiSprites.ContainsKey("card_selected") ? ui.UiSprite("card_selected") : null;
        field.NormalColor = face.Color;
        field.FocusColor = FieldFocus;
        field.Window = window;
        field.Value = value;
        window.Fields.Add(field);

        var (up, _) = Surfaces.TextButton(ui, name + "Up", panel.Transform, "▲", "button_pill_white", Color.FromBytes(0xF6, 0xF1, 0xF4),
            Surfaces.Pink, 28, top, new Vector2(width, 52), new Vector2(x, -98), top);
        up.AddListener(() => { window.Focus(field); field.Step(1); });
        var (down, _) = Surfaces.TextButton(ui, name + "Down", panel.Transform, "▼", "button_pill_white", Color.FromBytes(0xF6, 0xF1, 0xF4),
            Surfaces.Pink, 28, top, new Vector2(width, 52), new Vector2(x, -290), top);
        down.AddListener(() => { window.Focus(field); field.Step(-1); });
        ui.Text(name + "Caption", panel.Transform, caption, 24, top, new Vector2(width, 34), new Vector2(x, -350), pivot: top,
            bold: false, color: Caption);
        return field;
    }

    void Finish(UiFactory ui, PickerWindow window, Graphic panel, Action<long> onPicked, Action? onCancel)
    {
        window.Picked = onPicked;
        window.Cancelled = onCancel;
        DialogButton(ui, panel, "PickerCancel", CancelLabel, -120, primary: false, window.Cancel);
        DialogButton(ui, panel, "PickerOk", OkLabel, 120, primary: true, window.Ok);
        PopIn(panel);
    }

    /// A pill at the panel's bottom with a focus ring behind it (hidden); returns the ring.
    static SceneObject DialogButton(UiFactory ui, Graphic panel, string name, string label, float x, bool primary, Action onClick)
    {
        var bottom = new Vector2(0.5f, 0f);
        var size = new Vector2(220, 88);
        var ring = Surfaces.Box(ui, name + "Focus", panel.Transform, "", Surfaces.Sky.WithAlpha(0.55f), 50,
            bottom, size + new Vector2(14, 14), new Vector2(x, 33), bottom);
        ring.RaycastTarget = false;
        ring.SceneObject.SetActive(false);
        var (button, _) = Surfaces.TextButton(ui, name, panel.Transform, label,
            primary ? "button_pill" : "button_pill_white", primary ? Surfaces.Pink : Color.White,
            primary ? Color.White : Surfaces.Ink, 34, bottom, size, new Vector2(x, 40), bottom);
        button.AddListener(onClick);
        return ring.SceneObject;
    }

    void PopIn(Graphic panel)
    {
        panel.Transform.LocalScale = new Vector3(0.94f, 0.94f, 1);
        game.Scene.Tweens.ScaleTo(panel.Transform, Vector3.One, 0.12);
    }
}
