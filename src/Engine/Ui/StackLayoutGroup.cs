using System.Numerics;
using CharaAlarm.Engine.Core;

namespace CharaAlarm.Engine.Ui;

/// Where children sit across a stack's axis.
public enum StackAlign { Start, Center, End, Stretch }

/// Lays the active children out one after another along one axis, each at its own size, in
/// sibling order: first child at the top (vertical) or at the left (horizontal). Optionally grows
/// its own length to fit them, so a stack can sit inside another stack or a scroll view.
public abstract class StackLayoutGroup : LayoutGroup
{
    float spacing;
    Vector4 padding;
    StackAlign align = StackAlign.Center;
    bool fitSize;

    public float Spacing { get => spacing; set => Set(ref spacing, value); }
    /// Left, bottom, right, top.
    public Vector4 Padding { get => padding; set => Set(ref padding, value); }
    /// Across the axis: start is the left (vertical) or the top (horizontal) edge.
    public StackAlign Align { get => align; set => Set(ref align, value); }
    /// Grow or shrink the group's own length along the axis to its content.
    public bool FitSize { get => fitSize; set => Set(ref fitSize, value); }

    protected abstract bool Vertical { get; }

    internal override void Arrange()
    {
        var rt = RectTransform;
        int axis = Vertical ? 1 : 0, cross = 1 - axis;
        float padStart = Vertical ? padding.W : padding.X, padEnd = Vertical ? padding.Y : padding.Z;
        float crossStart = Vertical ? padding.X : padding.W, crossEnd = Vertical ? padding.Z : padding.Y;

        if (fitSize)
        {
            float need = padStart + padEnd, n = 0;
            foreach (var c in rt.Children)
                if (c.SceneObject.ActiveSelf && c is RectTransform child) { need += Axis(child.Size, axis); n++; }
            need += Math.Max(0, n - 1) * spacing;
            var d = need - Axis(rt.Size, axis);
            if (MathF.Abs(d) > 0.5f) rt.SizeDelta += Vertical ? new Vector2(0, d) : new Vector2(d, 0);
        }

        var (x, y, w, h) = rt.Rect;
        float crossLength = (Vertical ? w : h) - crossStart - crossEnd;
        // the cursor runs down from the top edge, or right from the left edge
        float cursor = Vertical ? y + h - padStart : x + padStart;
        foreach (var c in rt.Children)
        {
            if (!c.SceneObject.ActiveSelf || c is not RectTransform child) continue;
            var size = child.Size;
            if (align == StackAlign.Stretch) size = Vertical ? new Vector2(crossLength, size.Y) : new Vector2(size.X, crossLength);
            // a point anchor keeps the child's size whatever its anchors were
            child.AnchorMin = child.AnchorMax = new Vector2(0.5f, 0.5f);
            child.SizeDelta = size;
            var pivot = child.Pivot;

            float along = Vertical ? cursor - size.Y * (1 - pivot.Y) : cursor + size.X * pivot.X;
            float crossMin = Vertical ? x + crossStart : y + h - crossStart;   // start edge across
            float crossSize = Axis(size, cross), crossPivot = Vertical ? pivot.X : 1 - pivot.Y;
            float offset = align switch
            {
                StackAlign.End => crossLength - crossSize,
                StackAlign.Center => (crossLength - crossSize) / 2,
                _ => 0,
            } + crossSize * crossPivot;
            child.LocalPosition = Vertical
                ? new Vector3(crossMin + offset, along, child.LocalPosition.Z)
                : new Vector3(along, crossMin - offset, child.LocalPosition.Z);
            cursor += Vertical ? -(size.Y + spacing) : size.X + spacing;
        }
    }

    static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}
