/*
 * Builds the time picker, the date picker and the confirm dialog as scene objects; the answer
 * comes back through callbacks, not a return value. For a picker, Frame opens the dialog where
 * PanelTop places it and attaches a PickerWindow, Field adds the number columns and registers them
 * with that window, Compose is set to turn the fields into the result, and Finish connects the
 * callbacks and the two buttons. The confirm dialog instead gives its callbacks and focus rings to
 * a ConfirmWindow. This class keeps no dialog state; that lives in the window component and its
 * fields.
 */
using System.Drawing;
using System.Globalization;
using System.Numerics;
using CharaAlarm.App.Content;
using CharaAlarm.App.Scenes;
using CharaAlarm.App.Ui;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;
using Color = CharaAlarm.Engine.Platform.Color;

namespace CharaAlarm.App.Settings;

/// The pickers and the confirm dialog drawn in the window with our own UI, each in a dialog
/// frame: modal (a dimmed backdrop takes every touch; a touch on it cancels), anchored under (or
/// over) the element that asked, usable by mouse, wheel and keyboard.
public sealed class InWindowPickers : IPickers
{
    readonly Game game;
    readonly ContentCatalogue content;

    /// <summary>
    /// Both ends can be picked. An initial year outside them is moved to the nearer end when the
    /// date picker opens, so 1850 starts at 1900.
    /// </summary>
    public const int FirstYear = 1900;
    public const int LastYear = 2100;

    const float Gap = 16, Margin = 20;

    public InWindowPickers(Game game, ContentCatalogue content)
    {
        this.game = game;
        this.content = content;
    }

    public void ShowTimePicker(RectangleF anchor, DateTime initial, Action<long> onPicked, Action? onCancel = null)
    {
        var (ui, window, panel) = Frame("TimePicker", game.Texts["picker.time"], new Vector2(520, 540), anchor);
        // At 150 wide and 105 off centre, the two fields end 30 short of the middle on either
        // side, which leaves exactly the colon's 60.
        var hour = Field(ui, window, panel, new FieldSpec { Caption = game.Texts["picker.hour"], Name = "PickerHour", X = -105, Width = 150, Max = () => 23, Value = initial.Hour });
        ui.Label("PickerColon", panel.Transform, new TextOptions
        {
            Text = ":", FontSize = 72, Color = Palette.Ink, Place = Place.At(Anchors.Top, new Vector2(60, 120), y: -160),
        });
        var minute = Field(ui, window, panel, new FieldSpec { Caption = game.Texts["picker.minute"], Name = "PickerMinute", X = 105, Width = 150, Max = () => 59, Value = initial.Minute });
        // Runs when the window asks for the result, so it reads the fields and the clock's date at
        // that moment: 7 and 30 give that day at 07:30:00.
        window.Compose = () => PickerValue.ToSeconds(game.Clock.Now.Date + new TimeSpan(hour.Value, minute.Value, 0));
        Finish(ui, window, panel, onPicked, onCancel);
    }

    public void ShowDatePicker(RectangleF anchor, DateTime initial, Action<long> onPicked, Action? onCancel = null)
    {
        var (ui, window, panel) = Frame("DatePicker", game.Texts["picker.date"], new Vector2(640, 540), anchor);
        // the fields stand (and Tab and typed digits go) in the order the user's culture writes a date
        var culture = CultureInfo.CurrentCulture;
        var order = DateFieldOrder.For(culture);
        // These widths are repeated in the FieldSpecs below; change both together, or the spacing
        // no longer matches the fields.
        var widths = order.Select(f => f == DateFieldOrder.Year ? 220f : 130f).ToArray();
        const float FieldGap = 30;
        var xs = new float[3];
        // The row is centred on x = 0 and each entry of xs is a field's middle. For month, day,
        // year the row is 130 + 130 + 220 + 60 = 540 wide, so left starts at -270 and the middles
        // fall at -205, -45 and 160.
        float left = -(widths.Sum() + 2 * FieldGap) / 2;
        for (int i = 0; i < 3; i++) { xs[i] = left + widths[i] / 2; left += widths[i] + FieldGap; }
        float X(char f) => xs[Array.IndexOf(order, f)];

        // Declared ahead of the loop because the day's Max captures the variables, not their
        // values. In a day-first culture the day is built while year and month are still null, so
        // the initial date supplies the limit; later calls follow the live fields, giving 28 for
        // February 2023 and 29 for February 2024.
        PickerField? year = null, month = null, day = null;
        foreach (var f in order)
        {
            if (f == DateFieldOrder.Year)
                year = Field(ui, window, panel, new FieldSpec
                {
                    Caption = game.Texts["picker.year"], Name = "PickerYear", X = X(f), Width = 220, Min = FirstYear, Max = () => LastYear, Digits = 4,
                    Value = Math.Clamp(initial.Year, FirstYear, LastYear),
                    // "24" reads as the culture reads a two-digit year
                    Widen = y => culture.Calendar.ToFourDigitYear(y),
                });
            else if (f == DateFieldOrder.Month)
                month = Field(ui, window, panel, new FieldSpec { Caption = game.Texts["picker.month"], Name = "PickerMonth", X = X(f), Width = 130, Min = 1, Max = () => 12, Value = initial.Month });
            else
                day = Field(ui, window, panel, new FieldSpec
                {
                    Caption = game.Texts["picker.day"], Name = "PickerDay", X = X(f), Width = 130, Min = 1, Max = () => DateTime.DaysInMonth(year?.Value ?? initial.Year, month?.Value ?? initial.Month), Value = initial.Day,
                });
        }
        // DateFieldOrder.For returns all three letters, so no field is null here. The DateTime
        // constructor throws on a day past the month's end, so the day has to be within its Max
        // when this runs.
        window.Compose = () => PickerValue.ToSeconds(new DateTime(year!.Value, month!.Value, day!.Value));
        Finish(ui, window, panel, onPicked, onCancel);
    }

    public void ShowConfirmDialog(string message, string confirmLabel, string declineLabel, string dismissLabel,
        Action onConfirm, Action? onDecline = null)
    {
        var frame = DialogFrame.Open(new UiFactory(game.Scene, content), "ConfirmDialog",
            Place.At(Anchors.Center, new Vector2(660, 340), y: 60), "ConfirmPanel");
        var (ui, panel) = (frame.Ui, frame.Panel);
        var window = frame.Root.AddComponent<ConfirmWindow>();
        window.Confirmed = onConfirm;
        // May be null: declining then just closes the dialog. The backdrop, Esc and the decline
        // button all end in Decline, and the window's closed flag lets only the first answer
        // through.
        window.Declined = onDecline;
        frame.OnOutside(window.Decline);
        // left-aligned, so trailing blanks of a message do not push it off centre
        ui.Label("ConfirmMessage", panel.Transform, new TextOptions
        {
            Text = message, FontSize = 30, Align = TextAnchor.MiddleLeft, Color = Palette.Ink,
            Place = Place.At(Anchors.Top, new Vector2(560, 150), y: -50),
        });
        // The slots must match ConfirmWindow.ShowFocus: 0 is decline, 1 is confirm. It skips null
        // slots and DialogButton returns its ring hidden, so both must be filled before the
        // window's Start for the first ring to show.
        window.FocusRings[0] = DialogButton(ui, panel, "ConfirmNo", declineLabel, -135, primary: false, window.Decline);
        window.FocusRings[1] = DialogButton(ui, panel, "ConfirmYes", confirmLabel, 135, primary: true, window.Confirm);
        frame.PopIn();
    }

    // ---- building blocks ----------------------------------------------------------------------

    (UiFactory Ui, PickerWindow Window, Graphic Panel) Frame(string name, string title, Vector2 size, RectangleF anchor)
    {
        var frame = DialogFrame.Open(new UiFactory(game.Scene, content), name, new Place(Vector2.Zero, size, PanelTop(anchor, size), Anchors.Top));
        var window = frame.Root.AddComponent<PickerWindow>();
        frame.OnOutside(window.Cancel);
        frame.Title(title);
        frame.PopIn();
        return (frame.Ui, window, frame.Panel);
    }

    /// Where the panel's top centre goes: under the anchor if it fits, else over it, else centred;
    /// always inside the canvas.
    Vector2 PanelTop(RectangleF anchor, Vector2 size)
    {
        var canvas = game.Services.Renderer.CanvasSize;
        // no element to stand by (a page that opens the picker itself): the middle of the screen
        if (anchor.IsEmpty) return new Vector2(canvas.X / 2, (canvas.Y + size.Y) / 2);
        // The anchor's y grows downward from the top while the result is measured up from the
        // bottom, hence the subtraction from the canvas height. This is the panel's top edge when
        // under the anchor; the next value is its bottom edge when over it.
        float under = canvas.Y - (anchor.Y + anchor.Height) - Gap;
        float over = canvas.Y - anchor.Y + Gap;
        // With a canvas 1000 high and a panel of 540, an anchor at y 100, 50 high, gives under =
        // 834 and leaves 294 below, so the panel goes under. At y 700 under is only 234, so it
        // goes over: 316 + 540 = 856.
        float top = under - size.Y >= Margin ? under
            : over + size.Y <= canvas.Y - Margin ? over + size.Y
            : (canvas.Y + size.Y) / 2;
        // Centred on the anchor but kept Margin from both sides. Math.Clamp throws if its limits
        // cross, so the canvas must be at least the panel's width plus 40.
        float x = Math.Clamp(anchor.X + anchor.Width / 2, Margin + size.X / 2, canvas.X - Margin - size.X / 2);
        return new Vector2(x, top);
    }

    /// One number field of a picker: its caption, where it sits, its range and first value.
    sealed class FieldSpec
    {
        public required string Caption { get; init; }
        public required string Name { get; init; }
        public float X { get; init; }
        public float Width { get; init; }
        public int Min { get; init; }
        /// <summary>
        /// A function because the day's limit changes with the chosen month and year.
        /// </summary>
        public required Func<int> Max { get; init; }
        public int Digits { get; init; } = 2;
        public int Value { get; init; }
        public Func<int, int>? Widen { get; init; }
    }

    PickerField Field(UiFactory ui, PickerWindow window, Graphic panel, FieldSpec f)
    {
        var top = Anchors.Top;
        // Measured down from the panel's top, a column runs: up pill 98–150, number 160–280, down
        // pill 290–342, caption 350–384. Changing one height means moving what stands below it.
        var face = ui.Box(f.Name, panel.Transform, "card", Palette.Field, Place.At(top, new Vector2(f.Width, 120), f.X, -160), 24);
        var text = ui.Label(f.Name + "Value", face.Transform, new TextOptions { FontSize = 72, Color = Palette.Ink, Place = Place.Sized(f.Width, 120) });
        var field = face.SceneObject.AddComponent<PickerField>();
        field.Min = f.Min;
        field.Max = f.Max;
        field.Digits = f.Digits;
        field.ValueText = text;
        field.Face = face;
        field.FocusSprite = ui.HasSprite("card_selected") ? ui.UiSprite("card_selected") : null;
        field.NormalColor = face.Color;
        field.FocusColor = Palette.FieldFocus;
        field.TextColor = Palette.Ink;
        field.WrongColor = Palette.Wrong;
        field.Widen = f.Widen;
        field.Window = window;
        field.Value = f.Value;
        // The list takes the order of the Field calls, which is why the date picker creates its
        // fields in the culture's order.
        window.Fields.Add(field);

        var (up, _) = ui.Pill(f.Name + "Up", panel.Transform, "▲", Place.At(top, new Vector2(f.Width, 52), f.X, -98), "button_pill_white",
            Palette.Field, Palette.Pink, 28);
        // Focus moves first, so the keyboard goes on with the field whose arrow was just pressed.
        up.AddListener(() => { window.Focus(field); field.Step(1); });
        var (down, _) = ui.Pill(f.Name + "Down", panel.Transform, "▼", Place.At(top, new Vector2(f.Width, 52), f.X, -290), "button_pill_white",
            Palette.Field, Palette.Pink, 28);
        down.AddListener(() => { window.Focus(field); field.Step(-1); });
        ui.Label(f.Name + "Caption", panel.Transform, new TextOptions
        {
            Text = f.Caption, FontSize = 24, Bold = false, Color = Palette.Caption, Place = Place.At(top, new Vector2(f.Width, 34), f.X, -350),
        });
        return field;
    }

    void Finish(UiFactory ui, PickerWindow window, Graphic panel, Action<long> onPicked, Action? onCancel)
    {
        window.Picked = onPicked;
        window.Cancelled = onCancel;
        DialogButton(ui, panel, "PickerCancel", game.Texts["picker.cancel"], -120, primary: false, window.Cancel);
        DialogButton(ui, panel, "PickerOk", game.Texts["picker.ok"], 120, primary: true, window.Ok);
    }

    /// A pill at the panel's bottom with a focus ring behind it (hidden); returns the ring.
    static SceneObject DialogButton(UiFactory ui, Graphic panel, string name, string label, float x, bool primary, Action onClick)
    {
        var size = new Vector2(220, 88);
        // The ring is 14 larger than the button and sits 7 lower, so 7 shows on every side. It is
        // created before the button so that it lies behind it, and takes no touches of its own.
        var ring = ui.Box(name + "Focus", panel.Transform, "", Palette.Sky.WithAlpha(0.55f), Place.At(Anchors.Bottom, size + new Vector2(14, 14), x, 33), 50);
        ring.RaycastTarget = false;
        ring.SceneObject.SetActive(false);
        var (button, _) = ui.Pill(name, panel.Transform, label, Place.At(Anchors.Bottom, size, x, 40),
            primary ? "button_pill" : "button_pill_white", primary ? Palette.Pink : Color.White, primary ? Color.White : Palette.Ink);
        button.AddListener(onClick);
        return ring.SceneObject;
    }
}
