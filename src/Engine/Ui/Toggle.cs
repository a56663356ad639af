namespace CharaAlarm.Engine.Ui;

/// An on/off control. Its value-changed actions run whenever the value really changes, whether
/// by a click or by code; SetIsOnWithoutNotify changes it silently.
public sealed class Toggle : Selectable, IPointerClickHandler
{
    bool isOn;
    ToggleGroup? group;
    List<Action<bool>> onValueChanged = new();

    /// Shown while on (a check mark, a switch knob on the right …).
    public Graphic? Graphic { get; set; }
    /// Shown while off, if set.
    public Graphic? OffGraphic { get; set; }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group?.Unregister(this);
            group = value;
            group?.Register(this);
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void AddListener(Action<bool> a) => onValueChanged.Add(a);

    void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        if (!value && group is { AllowSwitchOff: false } && group.IsOnlyOn(this) && notify && clicking) return;
        isOn = value;
        if (value) group?.NotifyOn(this, notify);
        ShowState();
        if (notify) foreach (var a in onValueChanged.ToArray()) a(isOn);
    }

    bool clicking;

    public void OnPointerClick(PointerEvent e)
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        clicking = true;
        try { IsOn = !isOn; }
        finally { clicking = false; }
    }

    internal void ShowState()
    {
        Graphic?.SceneObject.SetActive(isOn);
        OffGraphic?.SceneObject.SetActive(!isOn);
        SceneObject?.MarkVisualDirty();
    }

    protected internal override void Awake()
    {
        base.Awake();
        ShowState();
        group?.Register(this);
    }

    protected internal override Core.Component CloneForCopy()
    {
        var t = (Toggle)base.CloneForCopy();
        t.onValueChanged = new List<Action<bool>>(onValueChanged);
        return t;
    }
}
