using System.Numerics;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Engine.Ui;

/// A control showing one option of a list. A click opens the list over the whole window; a click
/// on an entry, or the arrow keys and Enter, picks it; Esc or a click outside closes it. The
/// value-changed actions get the option index whenever the value really changes.
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    List<string> options = new();
    List<Action<int>> onValueChanged = new();
    int value;
    DropdownList? list;

    /// Shows the chosen option's name; refreshed on every change.
    public Text? CaptionText { get; set; }

    // The look of the opened list; without sprites it draws plain rectangles in these colours.
    public Sprite? ListSprite { get; set; }
    public Sprite? ItemSprite { get; set; }
    public Color ListColor { get; set; } = new(0.98f, 0.97f, 0.99f, 1f);
    public Color ItemColor { get; set; } = new(1f, 1f, 1f, 0f);
    public Color HighlightColor { get; set; } = new(0.9f, 0.6f, 0.85f, 0.45f);
    public Color ItemTextColor { get; set; } = new(0.25f, 0.2f, 0.3f, 1f);
    public float ItemHeight { get; set; } = 64;
    public float ItemFontSize { get; set; } = 30;
    public int MaxVisibleItems { get; set; } = 6;
    /// Sort order of the canvas the list opens on: above the screen's controls.
    public int ListSortOrder { get; set; } = 150;
    /// How an option's name is set on the caption and in the list, given the width and font size
    /// it has there (a long name broken into two lines); null: as it is.
    public Func<string, float, float, string>? OptionLayout { get; set; }

    internal string Laid(int index, float width, float fontSize) =>
        OptionLayout is { } layout ? layout(options[index], width, fontSize) : options[index];

    public IReadOnlyList<string> Options => options;
    public bool IsExpanded => list != null;
    /// The opened list, while expanded.
    public DropdownList? OpenList => list;

    /// The chosen index; setting it clamps to the options and notifies when it changes.
    public int Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, notify: false);

    public void AddListener(Action<int> a) => onValueChanged.Add(a);
    public void RemoveAllListeners() => onValueChanged.Clear();

    public void ClearOptions()
    {
        options.Clear();
        Hide();
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<string> names)
    {
        options.AddRange(names);
        Hide();
        RefreshShownValue();
    }

    /// Shows the chosen option's name (empty when the index names no option).
    public void RefreshShownValue()
    {
        if (CaptionText != null)
            CaptionText.Value = value >= 0 && value < options.Count ? Laid(value, CaptionText.RectTransform.Size.X, CaptionText.FontSize) : "";
    }

    void Set(int v, bool notify)
    {
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        if (v == value) return;
        value = v;
        RefreshShownValue();
        SceneObject?.MarkVisualDirty();
        if (notify) foreach (var a in onValueChanged.ToArray()) a(value);
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        if (IsExpanded) Hide(); else Show();
    }

    /// Opens the list below the control, or above it where the window ends first.
    public void Show()
    {
        if (IsExpanded || options.Count == 0 || !IsActiveAndEnabled) return;
        Span<Vector2> c = stackalloc Vector2[4];
        RectTransform.GetWorldCorners(c);
        list = DropdownList.Open(this, Vector2.Min(c[0], c[2]), Vector2.Max(c[0], c[2]));
        Game.Ui.KeyboardFocus = list;
    }

    public void Hide()
    {
        if (list == null) return;
        var l = list;
        list = null;
        if (Game.Ui.KeyboardFocus == l) Game.Ui.KeyboardFocus = null;
        l.Close();
    }

    /// From the list: an entry was picked.
    internal void Pick(int index)
    {
        Hide();
        Value = index;
    }

    protected internal override void OnDisable() => Hide();
    protected internal override void OnDestroy() => Hide();

    protected internal override Core.Component CloneForCopy()
    {
        var d = (Dropdown)base.CloneForCopy();
        d.options = new List<string>(options);
        d.onValueChanged = new List<Action<int>>(onValueChanged);
        d.list = null;
        return d;
    }
}
