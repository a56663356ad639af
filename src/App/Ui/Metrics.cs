using System.Numerics;

namespace CharaAlarm.App.Ui;

/// Sizes shared by the menus, so that every sheet, card and row lines up with its neighbours.
public static class Metrics
{
    /// A menu out of view below the screen, and in view.
    public static readonly Vector3 MenuClosed = new(0, -1300, 0);
    public static readonly Vector3 MenuOpen = Vector3.Zero;
    public const double SlideSeconds = 0.3;
    public const double ZoomSeconds = 0.2;

    /// A sheet's insets in the canvas: left, bottom, right, top (the top leaves room for the title pill).
    public static readonly Vector4 SheetInsets = new(20, 20, 20, 84);
    /// A sheet's content area inside the sheet: below the title and the back button.
    public static readonly Vector4 SheetContentInsets = new(28, 28, 28, 136);
    public const float SheetRadius = 48;
    public static readonly Vector2 TitlePill = new(400, 96);
    public const float TitleFont = 40;
    public const float CornerButton = 88;

    /// A full-width setting row, and a half-width entry card; gap between them.
    public static readonly Vector2 Row = new(624, 124);
    // entry cards a little lower than the rows, so five lines of them fit under the rows and hints
    public static readonly Vector2 Card = new(300, 100);
    public const float Gap = 12;
    public const float ColumnGap = 16;
    public const float CardRadius = 30;
    public const float CardIcon = 56;
    /// Space kept free between a label and the edge of its card.
    public const float LabelMargin = 12;

    /// The dark "Selected:" strip at the top of a panel.
    public static readonly Vector2 Strip = new(600, 64);
    public const float StripFont = 30;
}
