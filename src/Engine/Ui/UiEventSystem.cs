using System.Numerics;
using CharaAlarm.Engine.Core;

namespace CharaAlarm.Engine.Ui;

/// Routes the primary pointer to UI controls: the top-most raycast target under the pointer gets it,
/// so a full-screen touch guard swallows every touch meant for what lies below.
public sealed class UiEventSystem
{
    const float DragThreshold = 8f;
    readonly Game game;
    readonly List<Graphic> order = new();
    readonly PointerEvent ev = new();
    SceneObject? pressed;
    IDragHandler? dragging;
    bool pressActive;
    IDragHandler? dragTarget;

    internal UiEventSystem(Game game)
    {
        this.game = game;
        Navigator = new KeyboardNavigator(game, this);
    }

    /// Tab, the arrows, Enter and Space for the controls (and the focus ring).
    public KeyboardNavigator Navigator { get; }

    /// The control under the pointer when it was last pressed, for hover and press tints.
    public SceneObject? PressedObject => pressActive ? pressed : null;
    public SceneObject? Hovered { get; private set; }
    /// The control pressed last (keyboard focus); a press elsewhere clears it.
    public SceneObject? Focused { get; set; }

    /// A focused slider, or an open list, owns the arrow keys.
    public bool FocusTakesArrowKeys =>
        KeyboardFocus is Component { IsActiveAndEnabled: true } ||
        Focused is { IsDestroyed: false } f && f.ActiveInHierarchy && f.GetComponent<Slider>() is { Enabled: true, Interactable: true };

    /// Gets the keys first while set; cleared by its owner, or when its component is gone.
    public IKeyboardHandler? KeyboardFocus { get; set; }

    /// Whether the pointer is over any UI element that catches touches.
    public bool IsPointerOverControl() => HitTest(game.Input.PointerPosition) != null;

    /// The top-most raycast target under a canvas point.
    public Graphic? HitTest(Vector2 point) => game.Input.PointerInside ? HitTestAt(point) : null;

    /// The control a touch at a canvas point would reach (the keyboard's test of what is covered).
    internal SceneObject? HandlerAt(Vector2 point) => HandlerObject(HitTestAt(point)?.SceneObject);

    Graphic? HitTestAt(Vector2 point)
    {
        var scene = game.Scenes.Active;
        if (scene == null) return null;
        game.Painter.Layout(scene);
        game.Painter.CollectInDrawOrder(scene, order);
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var g = order[i];
            if (!g.RaycastTarget || g.Color.A <= 0f && g is not Image) continue;
            if (g.SceneObject.Transform is RectTransform rt && rt.Contains(point) && RectMask.Allows(rt, point)) return g;
        }
        return null;
    }

    /// The handler of type T for a wheel turn or drag at a point: the top-most element's, or,
    /// where that element lets them pass, the next one's below it.
    T? FindThrough<T>(Vector2 point) where T : class
    {
        var scene = game.Scenes.Active;
        if (scene == null || !game.Input.PointerInside) return null;
        game.Painter.Layout(scene);
        game.Painter.CollectInDrawOrder(scene, order);
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var g = order[i];
            if (!g.RaycastTarget || g.Color.A <= 0f && g is not Image) continue;
            if (g.SceneObject.Transform is not RectTransform rt || !rt.Contains(point) || !RectMask.Allows(rt, point)) continue;
            if (FindUp<T>(g.SceneObject) is { } handler) return handler;
            if (!g.PassesWheelAndDrag) return null;
        }
        return null;
    }

    static T? FindUp<T>(SceneObject? o) where T : class
    {
        for (var t = o?.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
                if (c is T h && c.Enabled) return h;
        }
        return null;
    }

    static SceneObject? HandlerObject(SceneObject? o)
    {
        for (var t = o?.Transform; t != null; t = t.Parent)
            foreach (var c in t.SceneObject.Components)
                if (c.Enabled && (c is IPointerClickHandler || c is IPointerDownHandler || c is IPointerUpHandler || c is IDragHandler))
                    return t.SceneObject;
        return null;
    }

    internal void Process(Scene scene)
    {
        var input = game.Input;
        var pos = input.PointerPosition;
        ev.Delta = pos - ev.Position;
        ev.Position = pos;
        ev.Button = 0;

        if (KeyboardFocus is Component { IsActiveAndEnabled: false }) KeyboardFocus = null;
        KeyboardFocus?.OnKeys(input);
        // a control that has the keyboard (an open list, a dialog's own keys) hears them alone
        if (KeyboardFocus == null) Navigator.Process(scene);

        bool needHit = input.GetButtonDown(0) || input.Wheel != 0 || !pressActive;
        var hit = needHit && (input.GetButtonDown(0) || input.Wheel != 0 || ev.Delta != Vector2.Zero) ? HitTest(pos)?.SceneObject : null;
        if (!pressActive && (ev.Delta != Vector2.Zero || input.GetButtonDown(0)))
        {
            var h = HandlerObject(hit);
            if (h != Hovered) { Hovered = h; game.MarkDirty(); }
        }

        if (input.Wheel != 0)
        {
            ev.Wheel = input.Wheel;
            FindThrough<IScrollHandler>(pos)?.OnScroll(ev);
        }

        if (input.GetButtonDown(0))
        {
            pressActive = true;
            ev.PressPosition = pos;
            pressed = HandlerObject(hit);
            Focused = pressed;
            Navigator.PointerPressed();
            dragging = null;
            dragTarget = FindThrough<IDragHandler>(pos);
            FindUp<IPointerDownHandler>(pressed)?.OnPointerDown(ev);
            game.MarkDirty();
        }
        else if (pressActive && input.GetButton(0))
        {
            if (dragging == null && dragTarget != null && Vector2.Distance(pos, ev.PressPosition) > DragThreshold)
            {
                dragging = dragTarget;
                dragging.OnBeginDrag(ev);
            }
            if (dragging != null && ev.Delta != Vector2.Zero) dragging.OnDrag(ev);
        }

        if (pressActive && (input.GetButtonUp(0) || !input.GetButton(0)))
        {
            pressActive = false;
            var up = pressed;
            FindUp<IPointerUpHandler>(up)?.OnPointerUp(ev);
            if (dragging != null) dragging.OnEndDrag(ev);
            else if (up != null && !up.IsDestroyed && HandlerObject(HitTest(pos)?.SceneObject) == up)
                FindUp<IPointerClickHandler>(up)?.OnPointerClick(ev);
            dragging = null;
            dragTarget = null;
            pressed = null;
            game.MarkDirty();
        }
    }

}
