using System.Numerics;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Capture;

/// Scrolls a list's content up and down inside its viewport (this object) by wheel and drag.
/// The content's top sits at the viewport's top at offset 0; both are pivoted at the top.
public sealed class StampScroll : Component, IScrollHandler, IDragHandler, IRevealsChildren
{
    public SceneObject? Content;
    /// Canvas pixels per wheel step.
    public float WheelStep = 120;

    public float Offset => Content?.Transform.LocalPosition.Y ?? 0;

    /// Measured after the layout has settled: entries shown or hidden this frame count already.
    public float MaxOffset
    {
        get
        {
            if (Content == null) return 0;
            Game.LayoutNow();
            return MathF.Max(0, Content.RectTransform.Size.Y - RectTransform.Size.Y);
        }
    }

    public void ScrollTo(float offset)
    {
        if (Content == null) return;
        var p = Content.Transform.LocalPosition;
        Content.Transform.LocalPosition = new Vector3(p.X, Math.Clamp(offset, 0, MaxOffset), p.Z);
        Game.MarkDirty();
    }

    public void OnScroll(PointerEvent e) => ScrollTo(Offset - e.Wheel * WheelStep);

    /// Scrolls just far enough that the entry lies inside the viewport (the keyboard's way down the list).
    public void Reveal(SceneObject child)
    {
        if (child.Transform is not RectTransform item) return;
        Span<Vector2> c = stackalloc Vector2[4];
        item.GetWorldCorners(c);
        float itemBottom = MathF.Min(c[0].Y, c[2].Y), itemTop = MathF.Max(c[0].Y, c[2].Y);
        RectTransform.GetWorldCorners(c);
        float viewBottom = MathF.Min(c[0].Y, c[2].Y), viewTop = MathF.Max(c[0].Y, c[2].Y);
        float scale = MathF.Max(1e-3f, MathF.Abs(RectTransform.LossyScale.Y));
        if (itemBottom < viewBottom) ScrollTo(Offset + (viewBottom - itemBottom) / scale);
        else if (itemTop > viewTop) ScrollTo(Offset - (itemTop - viewTop) / scale);
    }
    public void OnBeginDrag(PointerEvent e) { }
    public void OnDrag(PointerEvent e) => ScrollTo(Offset + e.Delta.Y);
    public void OnEndDrag(PointerEvent e) { }
}
