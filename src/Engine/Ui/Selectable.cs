using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Engine.Ui;

/// A control that can be pressed; tints its target graphic for hover, press and disabled.
public abstract class Selectable : Component
{
    bool interactable = true;

    public Graphic? TargetGraphic { get; set; }
    public bool Interactable
    {
        get => interactable;
        set { if (interactable != value) { interactable = value; SceneObject?.MarkVisualDirty(); } }
    }

    public Color NormalTint { get; set; } = Color.White;
    public Color HoverTint { get; set; } = new(0.94f, 0.94f, 0.94f, 1f);
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// The tint a painter multiplies into the target graphic's colour this frame.
    public Color CurrentTint =>
        !interactable ? DisabledTint
        : Game.Ui.PressedObject == SceneObject ? PressedTint
        : Game.Ui.Hovered == SceneObject ? HoverTint
        : NormalTint;

    protected internal override void Awake() => TargetGraphic ??= GetComponent<Graphic>();
}
