using System.Numerics;
using CharaAlarm.App.Settings;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Background;

/// A list that serves any item position with a fixed set of item objects: an object that falls
/// more than two items behind moves to the other end and is given a new item number. Remembers
/// the scroll position across restarts.
public sealed class InfiniteScroll : Component
{
    public enum Direction { Vertical = 0, Horizontal = 1 }

    public RectTransform? itemPrototype;
    public Image?[] PageUpImage = new Image?[4];
    public Image?[] PageDownImage = new Image?[4];
    public int instantateItemCount = 9;
    public Direction direction = Direction.Horizontal;
    /// Raised when a reused object gets a new item number.
    public event Action<int, SceneObject>? onUpdateItem;
    public LinkedList<RectTransform> itemList = new();
    public float diffPreFramePosition;
    public int currentItemNo;
    RectTransform? _rectTransform;
    float _itemScale = -1;
    readonly List<IInfiniteScrollSetup> setups = new();
    float lastStored = float.NaN;
    float lastFrameX = float.NaN;

    RectTransform Rect => _rectTransform ??= RectTransform;

    /// The extent of one item along the axis, taken from the prototype on first use.
    public float itemScale
    {
        get
        {
            if (itemPrototype != null && _itemScale == -1)
                _itemScale = direction == Direction.Vertical ? itemPrototype.Size.Y : itemPrototype.Size.X;
            return _itemScale;
        }
    }

    /// The content's position along the axis.
    public float Position
    {
        get => direction == Direction.Horizontal ? Rect.AnchoredPosition.X : -Rect.AnchoredPosition.Y;
        set => Rect.AnchoredPosition = direction == Direction.Horizontal ? new Vector2(value, 0) : new Vector2(0, -value);
    }

    protected override void Start()
    {
        setups.Clear();
        foreach (var c in SceneObject.Components)
            if (c is IInfiniteScrollSetup s) setups.Add(s);

        for (var t = Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<ScrollRect>() is not { } view) continue;
            view.Horizontal = direction == Direction.Horizontal;
            view.Vertical = direction == Direction.Vertical;
            view.Content = Rect;
            break;
        }

        if (itemPrototype == null) return;
        itemPrototype.SceneObject.SetActive(false);
        for (int i = 0; i < instantateItemCount; i++)
        {
            var copy = SceneObject.Instantiate(itemPrototype.SceneObject, Transform);
            copy.Name = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var rect = copy.RectTransform;
            Place(rect, i);
            itemList.AddLast(rect);
            copy.SetActive(true);
            foreach (var s in setups) s.OnUpdateItem(i, copy);
        }
        foreach (var s in setups) s.OnPostSetupItems();

        var x = Game.Settings.GetFloat(SettingsKeys.ScrollPos, SettingsKeys.ScrollPosDefault);
        var world = Transform.Position;
        Transform.Position = new Vector3(x, world.Y, world.Z);
        lastStored = x;
        lastFrameX = x;
    }

    void Place(RectTransform item, int n)
    {
        float s = itemScale;
        item.AnchoredPosition = direction == Direction.Horizontal ? new Vector2(s * n, 0) : new Vector2(0, -s * n);
    }

    protected override void Update()
    {
        float s = itemScale;
        if (s <= 0 || itemList.Count == 0) return;
        float p = Position;
        while (ScrollerMath.ReuseForward(p, diffPreFramePosition, s))
        {
            diffPreFramePosition -= s;
            var first = itemList.First!;
            itemList.RemoveFirst();
            itemList.AddLast(first);
            int n = instantateItemCount + currentItemNo;
            Place(first.Value, n);
            onUpdateItem?.Invoke(n, first.Value.SceneObject);
            currentItemNo++;
        }
        while (ScrollerMath.ReuseBack(p, diffPreFramePosition))
        {
            diffPreFramePosition += s;
            var last = itemList.Last!;
            itemList.RemoveLast();
            itemList.AddFirst(last);
            currentItemNo--;
            Place(last.Value, currentItemNo);
            onUpdateItem?.Invoke(currentItemNo, last.Value.SceneObject);
        }
        // written once it has come to rest where it moved to: a swipe costs one write, not one a
        // frame; a still list costs no store call, and a reset's cleared store stays clear
        float x = Transform.Position.X;
        bool moving = x != lastFrameX;
        lastFrameX = x;
        if (!moving) Store(x);
    }

    void Store(float x)
    {
        if (x == lastStored) return;
        lastStored = x;
        Game.Settings.SetFloat(SettingsKeys.ScrollPos, x);
    }

    // quitting in the middle of a swipe keeps where it was
    protected override void OnApplicationQuit()
    {
        if (!float.IsNaN(lastFrameX)) Store(lastFrameX);
    }

    protected override Component CloneForCopy()
    {
        var c = (InfiniteScroll)base.CloneForCopy();
        c.itemList = new();
        return c;
    }
}
