using CharaAlarm.Engine.Platform;

namespace CharaAlarm.App.Ui;

/// The app's colours, in one place: menus, cards, dialogs and the clock's overlays.
public static class Palette
{
    /// Text and glyphs on light cards.
    public static readonly Color Ink = Color.FromBytes(0x5A, 0x46, 0x60);
    /// Icons, headers and primary buttons.
    public static readonly Color Pink = Color.FromBytes(0xFF, 0x7F, 0xA0);
    /// Sheets and text on dark strips.
    public static readonly Color Cream = Color.FromBytes(0xFF, 0xF8, 0xF2);
    public static readonly Color Grey = Color.FromBytes(0xC9, 0xC2, 0xCE);
    public static readonly Color Sky = Color.FromBytes(0x6F, 0xB8, 0xF0);
    /// Secondary text: hints under a setting, captions of picker fields.
    public static readonly Color Hint = Color.FromBytes(0x9A, 0x7A, 0x8A);
    public static readonly Color Caption = Color.FromBytes(0x9A, 0x8A, 0xA0);
    /// The face of a picker field, and the same field while it has the keyboard.
    public static readonly Color Field = Color.FromBytes(0xF6, 0xF1, 0xF4);
    public static readonly Color FieldFocus = Color.FromBytes(0xFF, 0xF0, 0xF4);
    /// Digits typed into a picker field that its range does not hold (25 for an hour).
    public static readonly Color Wrong = Color.FromBytes(0xD8, 0x2C, 0x3C);
    public static readonly Color SwitchOn = new(0.49f, 0.83f, 0.63f);
    /// The dark strip behind a "Selected:" label or the alarm time.
    public static readonly Color Strip = new(0.35f, 0.27f, 0.38f, 0.85f);
    /// The shade behind a sliding menu, and behind a modal dialog.
    public static readonly Color MenuBackdrop = new(0.15f, 0.08f, 0.18f, 0.3f);
    public static readonly Color DialogBackdrop = new(0.1f, 0.06f, 0.12f, 0.4f);
    /// The faint shade behind the clock colour window, light enough to judge the preview.
    public static readonly Color PreviewBackdrop = new(0, 0, 0, 0.25f);
}
