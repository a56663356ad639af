using System.Numerics;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Engine.Ui;

/// A horizontal slider between MinValue (left) and MaxValue (right). A press on the track jumps
/// the knob there and drags it; the wheel and, while the slider has the focus (it was pressed
/// last), the left and right arrow keys move it by a twentieth of its range. Its value-changed
/// actions run whenever the value really changes, whether by the user or by code;
/// SetValueWithoutNotify changes it silently.
public sealed class Slider : Selectable, IPointerDownHandler, IDragHandler, IScrollHandler
{
    float min, max = 1, value;
    List<Action<float>> onValueChanged = new();

    /// The fill stretched from the left end to the knob, and the knob; both children of the track.
    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public bool WholeNumbers { get; set; }

    public float MinValue { get => min; set { min = value; Set(this.value, notify: true); } }
    public float MaxValue { get => max; set { max = value; Set(this.value, notify: true); } }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// The value as a fraction of the range, 0 at the left.
    public float NormalizedValue
    {
        get => max == min ? 0 : (value - min) / (max - min);
        set => Value = min + (max - min) * value;
    }

    public float Step => WholeNumbers ? 1 : (max - min) / 20f;

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    public void AddListener(Action<float> a) => onValueChanged.Add(a);
    public void RemoveAllListeners() => onValueChanged.Clear();

    void Set(float v, bool notify)
    {
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        v = Math.Clamp(float.IsNaN(v) ? lo : v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        ShowValue(v);
        if (v == value) return;
        value = v;
        ShowValue(v);
        if (notify) foreach (var a in onValueChanged.ToArray()) a(v);
    }

    void ShowValue(float v)
    {
        float t = max == min ? 0 : Math.Clamp((v - min) / (max - min), 0, 1);
        if (FillRect != null) { FillRect.AnchorMin = new Vector2(0, 0); FillRect.AnchorMax = new Vector2(t, 1); }
        if (HandleRect != null) { HandleRect.AnchorMin = new Vector2(t, 0.5f); HandleRect.AnchorMax = new Vector2(t, 0.5f); }
    }

    bool Usable => Interactable && IsActiveAndEnabled;

    void MoveTo(Vector2 canvasPoint)
    {
        if (!Matrix4x4.Invert(RectTransform.LocalToWorld, out var inv)) return;
        var local = Vector2.Transform(canvasPoint, inv);
        var (x, _, w, _) = RectTransform.Rect;
        if (w <= 0) return;
        NormalizedValue = Math.Clamp((local.X - x) / w, 0, 1);
    }

    public void OnPointerDown(PointerEvent e) { if (Usable) MoveTo(e.Position); }
    public void OnBeginDrag(PointerEvent e) { if (Usable) MoveTo(e.Position); }
    public void OnDrag(PointerEvent e) { if (Usable) MoveTo(e.Position); }
    public void OnEndDrag(PointerEvent e) { }

    public void OnScroll(PointerEvent e)
    {
        if (Usable && e.Wheel != 0) Value = value + MathF.Sign(e.Wheel) * Step;
    }

    protected internal override void Awake()
    {
        base.Awake();
        ShowValue(value);
    }

    protected internal override void Update()
    {
        if (!Usable || Game.Ui.Focused != SceneObject) return;
        if (Game.Input.GetKeyDown(Key.Right)) { Value = value + Step; Game.Input.Consume(Key.Right); }
        if (Game.Input.GetKeyDown(Key.Left)) { Value = value - Step; Game.Input.Consume(Key.Left); }
    }

    protected internal override Component CloneForCopy()
    {
        var s = (Slider)base.CloneForCopy();
        s.onValueChanged = new List<Action<float>>(onValueChanged);
        return s;
    }
}
