using System.Numerics;
using CharaAlarm.App.Scenes;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Ui;
using Color = CharaAlarm.Engine.Platform.Color;

namespace CharaAlarm.App.Settings;

/// Panels, cards and pills of the settings and dialogs: the UI art's picture where the catalogue
/// has it, else a plain rounded box in a matching colour, so a missing picture never leaves a hole.
public static class Surfaces
{
    public static readonly Color Ink = Color.FromBytes(0x5A, 0x46, 0x60);
    public static readonly Color Pink = Color.FromBytes(0xFF, 0x7F, 0xA0);
    public static readonly Color Cream = Color.FromBytes(0xFF, 0xF8, 0xF2);
    public static readonly Color Grey = Color.FromBytes(0xC9, 0xC2, 0xCE);
    public static readonly Color Sky = Color.FromBytes(0x6F, 0xB8, 0xF0);

    public static Graphic Box(UiFactory ui, string name, Transform parent, string sprite, Color fallback, float radius,
        Vector2 anchor, Vector2 size, Vector2 offset, Vector2? pivot = null)
    {
        if (ui.Content.UiSprites.ContainsKey(sprite))
            return ui.Image(name, parent, ui.UiSprite(sprite), anchor, size, offset, pivot);
        var o = ui.Empty(name, parent);
        o.RectTransform.Place(anchor, size, offset, pivot);
        var box = o.AddComponent<RoundedBox>();
        box.Radius = radius;
        box.Color = fallback;
        return box;
    }

    /// A box filling its parent with insets (left, bottom, right, top).
    public static Graphic Fill(UiFactory ui, string name, Transform parent, string sprite, Color fallback, float radius,
        float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var g = Box(ui, name, parent, sprite, fallback, radius, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        g.RectTransform.Stretch(left, bottom, right, top);
        return g;
    }

    /// A pressable box with a centred label; the label is the button's child "<name>Label".
    public static (Button Button, Text Label) TextButton(UiFactory ui, string name, Transform parent, string label,
        string sprite, Color fallback, Color textColor, float fontSize, Vector2 anchor, Vector2 size, Vector2 offset, Vector2? pivot = null)
    {
        var g = Box(ui, name, parent, sprite, fallback, size.Y / 2, anchor, size, offset, pivot);
        var t = ui.Text(name + "Label", g.Transform, label, fontSize, new Vector2(0.5f, 0.5f), size, Vector2.Zero, color: textColor);
        var b = g.SceneObject.AddComponent<Button>();
        b.TargetGraphic = g;
        return (b, t);
    }

    /// An on/off switch from the "toggle_on" / "toggle_off" art (or drawn boxes), starting off.
    public static Toggle Switch(UiFactory ui, string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 offset, Vector2? pivot = null)
    {
        var o = ui.Empty(name, parent);
        o.RectTransform.Place(anchor, size, offset, pivot);
        var on = SwitchFace(ui, name + "On", o.Transform, "toggle_on", new Color(0.49f, 0.83f, 0.63f), size, knobRight: true);
        var off = SwitchFace(ui, name + "Off", o.Transform, "toggle_off", Grey, size, knobRight: false);
        var toggle = o.AddComponent<Toggle>();
        toggle.Graphic = on;
        toggle.OffGraphic = off;
        return toggle;
    }

    static Graphic SwitchFace(UiFactory ui, string name, Transform parent, string sprite, Color track, Vector2 size, bool knobRight)
    {
        var face = Box(ui, name, parent, sprite, track, size.Y / 2, new Vector2(0.5f, 0.5f), size, Vector2.Zero);
        if (face is RoundedBox)
        {
            var k = size.Y - 10;
            var knob = Box(ui, name + "Knob", face.Transform, "", Color.White, k / 2,
                new Vector2(knobRight ? 1 : 0, 0.5f), new Vector2(k, k), new Vector2(knobRight ? -5 : 5, 0));
            knob.RaycastTarget = false;
        }
        return face;
    }
}
