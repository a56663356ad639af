using System.Numerics;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Engine.Ui;

/// Moves the keyboard focus between the controls a touch could reach right now: Tab and
/// Shift+Tab in reading order (rows top to bottom, left to right within a row), the arrow keys
/// between the entries of a list or grid, Enter or Space presses the control as a click would.
/// What is covered (a menu under a dialog's backdrop, a screen under a sliding menu) or out of
/// view is not reachable, so the keys stay inside the top-most menu or dialog by themselves.
/// The focus ring shows from the first of these keys until the pointer is pressed.
public sealed class KeyboardNavigator
{
    readonly Game game;
    readonly UiEventSystem ui;
    readonly List<SceneObject> candidates = new();
    readonly List<SceneObject> history = new();
    readonly List<Graphic> scratch = new();
    readonly PointerEvent ev = new();

    internal KeyboardNavigator(Game game, UiEventSystem ui)
    {
        this.game = game;
        this.ui = ui;
    }

    /// Whether the focus ring is shown (the keyboard was used since the last press).
    public bool RingShown { get; private set; }

    /// The control the ring is drawn round, when shown and still reachable.
    public SceneObject? RingTarget => RingShown && ui.Focused is { } f && Reachable(f) ? f : null;

    internal void PointerPressed() => RingShown = false;

    /// Gives the keyboard to a control that has just appeared for the user to answer (a ringing
    /// alarm's Stop), with the ring shown so Enter presses it. A control a menu covers loses the
    /// focus again to what can be reached, as any covered focus does.
    public void FocusOn(SceneObject control) => Focus(control);

    internal void Process(Scene scene)
    {
        var input = game.Input;
        // wait for the slides to end: a closing menu uncovers the screen a piece at a time
        if (RingShown && scene.Tweens.Count == 0 && (ui.Focused is not { } f || !Focusable(f)))
            Refocus(scene);
        foreach (var stroke in input.Strokes.ToArray())
        {
            switch (stroke.Key)
            {
                case Key.Tab:
                    input.Consume(Key.Tab);
                    Tab(scene, stroke.Shift ? -1 : 1);
                    break;
                case Key.Enter or Key.Space when RingTarget is { } target:
                    input.Consume(stroke.Key);
                    Press(target);
                    break;
                case Key.Up or Key.Down or Key.Left or Key.Right when RingTarget is { } target && !ui.FocusTakesArrowKeys:
                    if (Arrow(scene, target, stroke.Key)) input.Consume(stroke.Key);
                    break;
            }
        }
    }

    void Tab(Scene scene, int by)
    {
        Collect(scene);
        if (candidates.Count == 0) return;
        int i = ui.Focused is { } f ? candidates.IndexOf(f) : -1;
        if (i < 0 && RingShown) { Refocus(scene); return; }
        i = i < 0 ? (by > 0 ? 0 : candidates.Count - 1) : ((i + by) % candidates.Count + candidates.Count) % candidates.Count;
        Focus(candidates[i]);
    }

    /// The focus was covered or went away (a menu opened over it, or closed with it): back to
    /// the latest control focused before that can still be reached, else the first one.
    void Refocus(Scene scene)
    {
        Collect(scene);
        if (candidates.Count == 0) return;
        for (int i = history.Count - 1; i >= 0; i--)
            if (candidates.Contains(history[i])) { Focus(history[i]); return; }
        Focus(candidates[0]);
    }

    void Focus(SceneObject o)
    {
        if (!Reachable(o)) RevealerOf(o)?.Reveal(o);
        ui.Focused = o;
        RingShown = true;
        history.Remove(o);
        history.Add(o);
        if (history.Count > 64) history.RemoveAt(0);
        game.MarkDirty();
    }

    void Press(SceneObject o)
    {
        ev.Position = ev.PressPosition = Center(o);
        ev.Delta = Vector2.Zero;
        foreach (var c in o.Components)
            if (c.Enabled && c is IPointerClickHandler h) { h.OnPointerClick(ev); break; }
        game.MarkDirty();
    }

    /// The nearest entry of the same list or grid in the arrow's direction; false (the key goes
    /// on to the screen) outside a list or at its edge.
    bool Arrow(Scene scene, SceneObject from, Key key)
    {
        var group = Group(from);
        if (group == null) return false;
        Collect(scene);
        var dir = key switch { Key.Up => new Vector2(0, 1), Key.Down => new Vector2(0, -1), Key.Left => new Vector2(-1, 0), _ => new Vector2(1, 0) };
        var here = Center(from);
        SceneObject? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in candidates)
        {
            if (c == from || Group(c) != group) continue;
            var d = Center(c) - here;
            float along = Vector2.Dot(d, dir);
            if (along < 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        if (best != null) Focus(best);
        return best != null;
    }

    static SceneObject? Group(SceneObject o)
    {
        for (var t = o.Transform.Parent; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<LayoutGroup>() is { Enabled: true }) return t.SceneObject;
        return null;
    }

    /// The reachable controls of the active scene in reading order.
    void Collect(Scene scene)
    {
        candidates.Clear();
        game.Painter.Layout(scene);
        game.Painter.CollectInDrawOrder(scene, scratch);
        // a control is what a visible graphic belongs to (itself or its nearest control parent);
        // an invisible touch zone (the character's head) has nothing to put a ring round
        foreach (var g in scratch)
        {
            if (g.Color.A <= 0f) continue;
            var o = ControlOf(g.SceneObject);
            if (o != null && !candidates.Contains(o) && Focusable(o)) candidates.Add(o);
        }
        candidates.Sort(ReadingOrder);
    }

    static SceneObject? ControlOf(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (IsControl(t.SceneObject)) return t.SceneObject;
        return null;
    }

    static bool IsControl(SceneObject o)
    {
        foreach (var c in o.Components)
        {
            if (!c.Enabled) continue;
            if (c is Selectable { Interactable: false }) return false;
            if (c is IPointerClickHandler or Slider) return true;
        }
        return false;
    }

    // rows from the top; within a row (centres closer than half the lower one's height) from the left
    static int ReadingOrder(SceneObject a, SceneObject b)
    {
        var (ca, sa) = Bounds(a);
        var (cb, sb) = Bounds(b);
        if (MathF.Abs(ca.Y - cb.Y) > MathF.Min(sa.Y, sb.Y) / 2) return cb.Y.CompareTo(ca.Y);
        return ca.X.CompareTo(cb.X);
    }

    /// A control is reachable when a touch at one of a few points inside it would land on it:
    /// active, inside the window, not masked away and not covered. Full-window catchers (a
    /// dialog's backdrop, a touch guard) are never focused.
    bool Reachable(SceneObject o)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy || o.Transform is not RectTransform || !IsControl(o)) return false;
        var canvas = game.Services.Renderer.CanvasSize;
        var (center, size) = Bounds(o);
        if (size.X < 2 || size.Y < 2 || size.X >= canvas.X * 0.9f && size.Y >= canvas.Y * 0.9f) return false;
        ReadOnlySpan<Vector2> at = [new(0, 0), new(-0.3f, 0), new(0.3f, 0), new(0, 0.3f), new(0, -0.3f)];
        foreach (var p in at)
        {
            var point = center + p * size;
            if (point.X < 0 || point.Y < 0 || point.X > canvas.X || point.Y > canvas.Y) continue;
            if (ui.HandlerAt(point) == o) return true;
        }
        return false;
    }

    /// Reachable now, or an entry of a scrolling list in view that can bring it into view.
    bool Focusable(SceneObject o)
    {
        if (Reachable(o)) return true;
        if (o.IsDestroyed || !o.ActiveInHierarchy || !IsControl(o) || RevealerOf(o) is not Component list) return false;
        // the list itself must be reachable: a touch on it lands on it or on one of its entries
        var (center, _) = Bounds(list.SceneObject);
        for (var t = ui.HandlerAt(center)?.Transform; t != null; t = t.Parent)
            if (t == list.Transform) return true;
        return false;
    }

    static IRevealsChildren? RevealerOf(SceneObject o)
    {
        for (var t = o.Transform.Parent; t != null; t = t.Parent)
            foreach (var c in t.SceneObject.Components)
                if (c.Enabled && c is IRevealsChildren r) return r;
        return null;
    }

    static Vector2 Center(SceneObject o) => Bounds(o).Center;

    /// The control's box on the canvas (centre and size), as drawn.
    internal static (Vector2 Center, Vector2 Size) Bounds(SceneObject o)
    {
        if (o.Transform is not RectTransform rt) return (Vector2.Zero, Vector2.Zero);
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetWorldCorners(c);
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return ((min + max) / 2, max - min);
    }
}
