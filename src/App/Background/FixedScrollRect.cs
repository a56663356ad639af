using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Background;

/// The photo list's scroll view: on release it snaps the content to whole items and lights the
/// page dot of the item in view. The wheel and the Left/Right keys step one item at a time.
public sealed class FixedScrollRect : ScrollRect
{
    public const float POWER = ScrollerMath.Power;
    InfiniteScroll? _infinityScroll;
    public bool isDrag { get; private set; }
    RectTransform? _rectTransform;
    /// The item a wheel or key step goes to, until it is reached; null: the nearest one.
    int? stepTarget;
    /// The page dots, shown while the list is.
    public SceneObject? PageDots;
    /// Whether the keys act (the photo background is in view and no menu is over it).
    public Func<bool>? KeysAllowed;

    static readonly Color Dim = new(1, 1, 1, 0.4f);

    InfiniteScroll? List => _infinityScroll ??= SceneObject.GetComponentInChildren<InfiniteScroll>(includeInactive: true);
    RectTransform? ContentRect => _rectTransform ??= Transform.ChildCount > 0 ? Transform.GetChild(0) as RectTransform : null;

    protected override void OnEnable() => PageDots?.SetActive(true);

    protected override void OnDisable()
    {
        base.OnDisable();
        PageDots?.SetActive(false);
    }

    public override void OnBeginDrag(PointerEvent e)
    {
        base.OnBeginDrag(e);
        isDrag = true;
        stepTarget = null;
    }

    public override void OnEndDrag(PointerEvent e)
    {
        base.OnEndDrag(e);
        isDrag = false;
    }

    public override void OnScroll(PointerEvent e)
    {
        // wheel down or towards the user: the next photo
        if (e.Wheel != 0) Step(e.Wheel < 0 ? 1 : -1);
    }

    /// Moves one item forward (+1) or back (−1) from the item in view, within the limits.
    public void Step(int items)
    {
        if (List is not { } list || isDrag) return;
        float s = list.itemScale;
        if (s <= 0) return;
        int from = stepTarget ?? ScrollerMath.PageAt(list.Position, s);
        int to = from - items;
        var clamped = Clamp(new System.Numerics.Vector2(to * s, -to * s));
        to = ScrollerMath.PageAt(list.direction == InfiniteScroll.Direction.Horizontal ? clamped.X : -clamped.Y, s);
        stepTarget = to;
        Velocity = System.Numerics.Vector2.Zero;
    }

    protected override bool KeepsMoving
    {
        get
        {
            if (List is not { } list || list.itemScale <= 0) return false;
            float s = list.itemScale, p = list.Position;
            if (stepTarget is { } t) return true;
            return MathF.Abs(ScrollerMath.SnapStep(p, s, 1f / 60)) > 0.01f;
        }
    }

    protected override void Update()
    {
        if (KeysAllowed?.Invoke() ?? false)
        {
            if (Game.Input.GetKeyDown(Key.Right)) Step(1);
            if (Game.Input.GetKeyDown(Key.Left)) Step(-1);
        }
        base.Update();
        if (List is not { } list || ContentRect is not { } content) return;
        float s = list.itemScale;
        if (s <= 0) return;
        float v = list.direction == InfiniteScroll.Direction.Horizontal ? Velocity.X : -Velocity.Y;
        if (isDrag || MathF.Abs(v) > ScrollerMath.SnapSpeed) return;

        float p = list.Position;
        float dt = Game.Clock.DeltaTime;
        float next;
        if (stepTarget is { } target)
        {
            // a step glides to its item with the same gain as the snapping
            float goal = target * s;
            next = p + (goal - p) * Math.Min(1f, dt * POWER);
            if (MathF.Abs(goal - next) < 0.5f) { next = goal; stepTarget = null; }
        }
        else if (ScrollerMath.Rests(p, s, v))
        {
            next = s * MathF.Round(p / s);
            Velocity = System.Numerics.Vector2.Zero;
        }
        else next = p + ScrollerMath.SnapStep(p, s, dt);
        list.Position = next;

        int page = ScrollerMath.PageAt(next, s);
        foreach (var img in list.PageUpImage) if (img != null) img.Color = Dim;
        foreach (var img in list.PageDownImage) if (img != null) img.Color = Dim;
        var (up, k) = ScrollerMath.Indicator(page);
        var lit = up ? list.PageUpImage : list.PageDownImage;
        if (k < lit.Length && lit[k] is { } on) on.Color = Color.White;
    }
}
