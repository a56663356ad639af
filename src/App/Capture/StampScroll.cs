using System.Numerics;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Capture;

/// Scrolls a list's content up and down inside its viewport (this object) by wheel and drag.
/// The content's top sits at the viewport's top at offset 0; both are pivoted at the top.
public sealed class StampScroll : Component, IScrollHandler, IDragHandler
{
    public SceneObject? Content;
    /// Canvas pixels per wheel step.
    public float WheelStep = 120;

    public float Offset => Content?.Transform.LocalPosition.Y ?? 0;

    public float MaxOffset => Content == null ? 0 : MathF.Max(0, Content.RectTransform.Size.Y - RectTransform.Size.Y);

    public void ScrollTo(float offset)
    {
        if (Content == null) return;
        var p = Content.Transform.LocalPosition;
        Content.Transform.LocalPosition = new Vector3(p.X, Math.Clamp(offset, 0, MaxOffset), p.Z);
        Game.MarkDirty();
    }

    public void OnScroll(PointerEvent e) => ScrollTo(Offset - e.Wheel * WheelStep);
    public void OnBeginDrag(PointerEvent e) { }
    public void OnDrag(PointerEvent e) => ScrollTo(Offset + e.Delta.Y);
    public void OnEndDrag(PointerEvent e) { }
}
