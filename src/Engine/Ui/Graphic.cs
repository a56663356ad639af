using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Engine.Ui;

/// A UI element that draws into its layout rectangle.
public abstract class Graphic : Component
{
    Color color = Color.White;

    public Color Color
    {
        get => color;
        set { if (color != value) { color = value; SceneObject?.MarkVisualDirty(); } }
    }

    /// Whether the element catches the pointer (and so hides what is behind it from touches).
    public bool RaycastTarget { get; set; } = true;

    /// A wheel turn or a drag that starts on it goes on to what lies below (a zone that takes
    /// only taps, over a list that pages); its taps stay its own.
    public bool PassesWheelAndDrag { get; set; }

    /// The colour with the tint of a control that uses this graphic as its target.
    internal Color DrawColor
    {
        get
        {
            foreach (var c in SceneObject.components)
                if (c is Selectable s && s.TargetGraphic == this && s.Enabled)
                {
                    var t = s.CurrentTint;
                    return new Color(color.R * t.R, color.G * t.G, color.B * t.B, color.A * t.A);
                }
            return color;
        }
    }

    internal abstract void Draw(UiPainter painter);
}
