/*
 * Arrange counts the active children, derives columns and rows from that, may resize its own
 * rectangle, then gives each child its cell. Children's anchors, size and position are overwritten
 * on every run. Settings go through Set, so only a real change asks for a new layout.
 */
using CharaAlarm.Engine.Core;
using System.Numerics;

namespace CharaAlarm.Engine.Ui;

/// Lays the active children out in rows of fixed-size cells, left to right, top to bottom,
/// and (optionally) grows its own height to fit them, so a scroll view can scroll it.
public sealed class GridLayoutGroup : LayoutGroup
{
    Vector2 cellSize = new(160, 160), spacing = new(16, 16);
    Vector4 padding = new(16, 16, 16, 16);
    int columns;
    bool centerRows = true, fitHeight;

    public Vector2 CellSize { get => cellSize; set => Set(ref cellSize, value); }
    public Vector2 Spacing { get => spacing; set => Set(ref spacing, value); }
    /// Left, bottom, right, top.
    public Vector4 Padding { get => padding; set => Set(ref padding, value); }
    /// Columns; 0 = as many as fit.
    public int Columns { get => columns; set => Set(ref columns, value); }
    public bool CenterRows { get => centerRows; set => Set(ref centerRows, value); }
    public bool FitHeight { get => fitHeight; set => Set(ref fitHeight, value); }

    internal override void Arrange()
    {
        var rt = RectTransform;
        var (x, y, w, h) = rt.Rect;
        int n = 0;
        foreach (var c in rt.Children) if (c.SceneObject.ActiveSelf) n++;
        // One spacing is added to the width because the last column has none after it: at width
        // 900 with the defaults, (900 - 32 + 16) / 176 gives 5 columns.
        int cols = Columns > 0 ? Columns : Math.Max(1, (int)((w - Padding.X - Padding.Z + Spacing.X) / (CellSize.X + Spacing.X)));
        int rows = (n + cols - 1) / cols;
        if (FitHeight)
        {
            // Eleven children in 5 columns make 3 rows, so 32 + 480 + 32 = 544.
            var need = Padding.Y + Padding.W + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
            if (MathF.Abs(rt.Size.Y - need) > 0.5f)
            {
                rt.SizeDelta = new Vector2(rt.SizeDelta.X, rt.SizeDelta.Y + (need - rt.Size.Y));
                (x, y, w, h) = rt.Rect;
            }
        }
        float rowWidth = cols * CellSize.X + (cols - 1) * Spacing.X;
        // Centring uses the width of a full row, so a short last row still starts at the first
        // column.
        float left = CenterRows ? x + (w - rowWidth) / 2 : x + Padding.X;
        int i = 0;
        foreach (var c in rt.Children)
        {
            if (!c.SceneObject.ActiveSelf || c is not RectTransform child) continue;
            int col = i % cols, row = i / cols;
            child.AnchorMin = child.AnchorMax = new Vector2(0.5f, 0.5f);
            child.SizeDelta = CellSize;
            var cx = left + col * (CellSize.X + Spacing.X) + CellSize.X * child.Pivot.X;
            // Y grows upwards, so rows are subtracted from the top edge; the pivot term turns the
            // cell's top into the pivot's position.
            var cy = y + h - Padding.W - row * (CellSize.Y + Spacing.Y) - CellSize.Y * (1 - child.Pivot.Y);
            child.LocalPosition = new Vector3(cx, cy, 0);
            i++;
        }
    }
}
