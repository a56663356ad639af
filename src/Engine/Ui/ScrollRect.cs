using System.Numerics;
using CharaAlarm.Engine.Core;

namespace CharaAlarm.Engine.Ui;

/// A scroll view: dragging moves its content along the enabled axes, and on release the content
/// glides on with the drag's velocity, slowing by DecelerationRate per second. The content is
/// not held inside any bounds (lists that serve any position need none). Frames run back to back
/// while it moves.
public class ScrollRect : Component, IDragHandler, IScrollHandler
{
    Vector2 velocity, dragStartContent, lastContentPosition;
    bool dragging, hasLast;
    IDisposable? frames;

    public RectTransform? Content { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public bool Inertia { get; set; } = true;
    /// Fraction of the velocity left after one second of gliding.
    public float DecelerationRate { get; set; } = 0.135f;
    /// Bounds of the content's anchored position per axis (min ≤ max), or null for none.
    public (Vector2 Min, Vector2 Max)? Limits { get; set; }
    /// Below this speed (canvas pixels per second) a glide stops.
    public const float StopSpeed = 1f;

    /// Canvas pixels per second, measured while dragging and decaying while gliding.
    public Vector2 Velocity { get => velocity; set => velocity = value; }
    public bool Dragging => dragging;

    public virtual void OnBeginDrag(PointerEvent e)
    {
        if (Content == null) return;
        dragging = true;
        velocity = Vector2.Zero;
        // the content follows the pointer from where the press began, not from the drag threshold
        dragStartContent = Content.AnchoredPosition;
        Move(e);
    }

    public virtual void OnDrag(PointerEvent e)
    {
        if (dragging) Move(e);
    }

    public virtual void OnEndDrag(PointerEvent e) => dragging = false;

    public virtual void OnScroll(PointerEvent e) { }

    void Move(PointerEvent e)
    {
        var d = e.Position - e.PressPosition;
        if (!Horizontal) d.X = 0;
        if (!Vertical) d.Y = 0;
        Content!.AnchoredPosition = Clamp(dragStartContent + d);
    }

    /// The position held inside Limits (unchanged without them).
    public Vector2 Clamp(Vector2 p) => Limits is { } l ? Vector2.Clamp(p, l.Min, l.Max) : p;

    protected internal override void Update()
    {
        if (Content == null) return;
        float dt = (float)Game.Clock.DeltaTime;
        var pos = Content.AnchoredPosition;
        if (dragging)
        {
            // smoothed like a finger: the last few frames count, not only the last one
            if (hasLast && dt > 0) velocity = Vector2.Lerp(velocity, (pos - lastContentPosition) / dt, Math.Min(1f, dt * 10));
        }
        else if (velocity != Vector2.Zero)
        {
            if (!Inertia) velocity = Vector2.Zero;
            else
            {
                velocity *= MathF.Pow(DecelerationRate, dt);
                if (velocity.Length() < StopSpeed) velocity = Vector2.Zero;
                if (!Horizontal) velocity.X = 0;
                if (!Vertical) velocity.Y = 0;
                var next = pos + velocity * dt;
                var held = Clamp(next);
                // a glide that reaches the end stops there
                if (held.X != next.X) velocity.X = 0;
                if (held.Y != next.Y) velocity.Y = 0;
                Content.AnchoredPosition = held;
            }
        }
        lastContentPosition = Content.AnchoredPosition;
        hasLast = true;
        HoldFrames(dragging || velocity != Vector2.Zero || KeepsMoving);
    }

    /// A subclass that still moves the content by itself (snapping) keeps frames coming.
    protected virtual bool KeepsMoving => false;

    void HoldFrames(bool on)
    {
        if (on) frames ??= Game.HoldContinuousFrames();
        else { frames?.Dispose(); frames = null; }
    }

    protected internal override void OnDisable()
    {
        dragging = false;
        velocity = Vector2.Zero;
        HoldFrames(false);
    }
}
