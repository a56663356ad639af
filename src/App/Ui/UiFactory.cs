using System.Numerics;
using CharaAlarm.App.Content;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Ui;

/// Builds the screens' elements as an author would place them in an editor: pictures from the
/// catalogue's UI art (a plain rounded box in a matching colour where the art lacks one, so a
/// missing picture never leaves a hole), texts, pills, switches, cards.
public sealed class UiFactory
{
    readonly Scene scene;
    readonly ContentCatalogue content;

    public UiFactory(Scene scene, ContentCatalogue content)
    {
        this.scene = scene;
        this.content = content;
    }

    public Scene Scene => scene;
    public ContentCatalogue Content => content;

    // ---- pictures -----------------------------------------------------------------------------

    /// A sprite from the catalogue's UI art by name, or null (with one log line) when it is not there.
    public Sprite? UiSprite(string name)
    {
        if (!content.UiSprites.TryGetValue(name, out var e))
        {
            scene.Game.Log.Write("data is null");
            return null;
        }
        var b = e.Border;
        return scene.Game.Assets.LoadSprite(content.Path(e.File), new Vector4(b[0], b[1], b[2], b[3]));
    }

    public bool HasSprite(string name) => content.UiSprites.ContainsKey(name);

    public Sprite? Picture(string relativePath) => scene.Game.Assets.LoadSprite(content.Path(relativePath));

    // ---- plain elements -----------------------------------------------------------------------

    public SceneObject Empty(string name, Transform parent) => scene.CreateUi(name, parent);

    public SceneObject Empty(string name, Transform parent, Place place)
    {
        var o = scene.CreateUi(name, parent);
        Apply(o, place);
        return o;
    }

    /// A full-parent element, with insets (left, bottom, right, top).
    public SceneObject Fill(string name, Transform parent, Vector4 insets = default)
    {
        var o = scene.CreateUi(name, parent);
        o.RectTransform.Stretch(insets.X, insets.Y, insets.Z, insets.W);
        return o;
    }

    public Image Image(string name, Transform parent, Sprite? sprite, Place place, bool touchable = true, bool keepAspect = false)
    {
        var img = Empty(name, parent, place).AddComponent<Image>();
        img.Sprite = sprite;
        if (sprite != null && sprite.Border != Vector4.Zero) img.Type = ImageType.Sliced;
        img.RaycastTarget = touchable;
        img.PreserveAspect = keepAspect;
        return img;
    }

    public Image FullImage(string name, Transform parent, Sprite? sprite)
    {
        var img = Fill(name, parent).AddComponent<Image>();
        img.Sprite = sprite;
        return img;
    }

    /// A full-parent element that catches every touch and shows nothing: a touch guard.
    public Image Catcher(string name, Transform parent)
    {
        var img = FullImage(name, parent, null);
        img.Color = Color.Clear;
        return img;
    }

    public RawImage Overlay(string name, Transform parent, Color color)
    {
        var raw = Fill(name, parent).AddComponent<RawImage>();
        raw.Color = color;
        return raw;
    }

    public Text Label(string name, Transform parent, TextOptions o)
    {
        var t = Empty(name, parent, o.Place).AddComponent<Text>();
        t.Value = o.Text;
        t.FontSize = o.FontSize;
        t.Alignment = o.Align;
        t.Bold = o.Bold;
        t.Color = o.Color;
        t.ShrinkToFit = true;
        if (o.Outline is { } oc) { t.OutlineColor = oc; t.OutlineWidth = o.OutlineWidth; }
        return t;
    }

    /// The UI art's picture, or a rounded box of the fallback colour when the art has none.
    public Graphic Box(string name, Transform parent, string sprite, Color fallback, Place place, float radius = Metrics.CardRadius)
    {
        if (HasSprite(sprite)) return Image(name, parent, UiSprite(sprite), place);
        var box = Empty(name, parent, place).AddComponent<RoundedBox>();
        box.Radius = radius;
        box.Color = fallback;
        return box;
    }

    /// A box filling its parent with insets (left, bottom, right, top).
    public Graphic FillBox(string name, Transform parent, string sprite, Color fallback, float radius, Vector4 insets)
    {
        var g = Box(name, parent, sprite, fallback, Place.Sized(0, 0), radius);
        g.RectTransform.Stretch(insets.X, insets.Y, insets.Z, insets.W);
        return g;
    }

    /// A tinted glyph from the UI art ("icon_" + name); left out when the art has none, rather than a blank square.
    public Image? Glyph(string name, Transform parent, string icon, Color tint, Place place)
    {
        if (!HasSprite("icon_" + icon)) return null;
        var img = Image(name, parent, UiSprite("icon_" + icon), place, touchable: false, keepAspect: true);
        img.Color = tint;
        return img;
    }

    // ---- controls -----------------------------------------------------------------------------

    /// A pressable pill with a centred label ("button_pill", "button_pill_blue", "button_pill_white",
    /// "button_pill_grey"); the label is the child "<name>Label".
    public (Button Button, Text Label) Pill(string name, Transform parent, string label, Place place, string style = "button_pill",
        Color? fallback = null, Color? ink = null, float fontSize = 34)
    {
        var g = Box(name, parent, style, fallback ?? Palette.Pink, place, place.Size.Y / 2);
        var t = Label(name + "Label", g.Transform, new TextOptions
        {
            Text = label, FontSize = fontSize, Place = Place.Sized(place.Size - new Vector2(2 * Metrics.LabelMargin, 0)),
            Color = ink ?? Color.White,
        });
        var b = g.SceneObject.AddComponent<Button>();
        b.TargetGraphic = g;
        return (b, t);
    }

    /// A round icon button: the round base ("button_round", "button_round_white", "button_round_blue")
    /// with a white glyph on top. Glyphs are the catalogue's "icon_<name>" sprites: settings, camera,
    /// share, stamp, speak, bell, back, close, check, palette, background, photo, character, face,
    /// voice, announce, birthday, reset, swap, trash, edit, rotate, post, plus, dropdown, alarm, stop, next.
    public Button IconButton(string name, Transform parent, string icon, Vector2 anchor, Vector2 offset, float size = 112,
        string style = "button_round")
    {
        var img = Image(name, parent, UiSprite(style), new Place(anchor, new Vector2(size, size), offset), keepAspect: true);
        Image(name + "Icon", img.Transform, UiSprite("icon_" + icon), Place.Sized(size * 0.56f, size * 0.56f), touchable: false, keepAspect: true);
        var b = img.SceneObject.AddComponent<Button>();
        b.TargetGraphic = img;
        return b;
    }

    /// An on/off switch from the "toggle_on" / "toggle_off" art (or drawn boxes), starting off.
    public Toggle Switch(string name, Transform parent, Place place)
    {
        var o = Empty(name, parent, place);
        var on = SwitchFace(name + "On", o.Transform, "toggle_on", Palette.SwitchOn, place.Size, knobRight: true);
        var off = SwitchFace(name + "Off", o.Transform, "toggle_off", Palette.Grey, place.Size, knobRight: false);
        var toggle = o.AddComponent<Toggle>();
        toggle.Graphic = on;
        toggle.OffGraphic = off;
        return toggle;
    }

    Graphic SwitchFace(string name, Transform parent, string sprite, Color track, Vector2 size, bool knobRight)
    {
        var face = Box(name, parent, sprite, track, Place.Sized(size), size.Y / 2);
        if (face is RoundedBox)
        {
            var k = size.Y - 10;
            var knob = Box(name + "Knob", face.Transform, "", Color.White,
                Place.At(new Vector2(knobRight ? 1 : 0, 0.5f), new Vector2(k, k), knobRight ? -5 : 5), k / 2);
            knob.RaycastTarget = false;
        }
        return face;
    }

    /// A card: glyph at the left, the title after it, then an optional value pill and switch at the
    /// right. The title gets what is left between them, so it never runs under either.
    public CardView Card(Transform parent, Card card, Place? place = null)
    {
        var size = card.Size;
        var box = Box(card.Name, parent, "card", Color.White, place ?? Place.Sized(size));
        float left = 24;
        if (card.Icon != null && Glyph(card.Name + "Icon", box.Transform, card.Icon, Palette.Pink,
                Place.At(Anchors.Left, new Vector2(card.IconSize, card.IconSize), 22)) != null)
            left = 22 + card.IconSize + 8;

        float right = size.X - Metrics.LabelMargin;
        Toggle? toggle = null;
        if (card.Switch is { } s)
        {
            toggle = Switch(s.Name, box.Transform, Place.At(Anchors.Right, s.Size, -s.RightMargin));
            right = size.X - s.RightMargin - s.Size.X - Metrics.LabelMargin;
        }
        Button? valueButton = null;
        Text? valueLabel = null;
        if (card.Value is { } v)
        {
            // the pill's right edge keeps a gap to the switch (or to the card's edge)
            float pillRight = right + Metrics.LabelMargin - 16;
            (valueButton, valueLabel) = Pill(v.Name, box.Transform, "", new Place(Anchors.Left, v.Size, new Vector2(pillRight - v.Size.X, 0)),
                "button_pill_white", Palette.Cream, Palette.Ink, v.FontSize);
            if (v.OnClick is { } click) valueButton.AddListener(click);
            right = pillRight - v.Size.X - 8;
        }
        var label = Label(card.Name + "Label", box.Transform, new TextOptions
        {
            Text = card.Title, FontSize = card.FontSize, Align = TextAnchor.MiddleLeft, Color = Palette.Ink,
            Place = new Place(Anchors.Left, new Vector2(right - left, 60), new Vector2(left, 0)),
        });

        Button? button = null;
        if (card.OnClick is { } onClick)
        {
            button = box.SceneObject.AddComponent<Button>();
            button.TargetGraphic = box;
            button.AddListener(onClick);
        }
        return new CardView(box, label, button, valueButton, valueLabel, toggle);
    }

    /// The dark strip with a centred label at the top of a panel ("Selected:" …).
    public Text Strip(string name, Transform parent, string text = "", float y = 0)
    {
        var back = Image(name + "Back", parent, UiSprite("label_dark"), new Place(Anchors.Top, Metrics.Strip, new Vector2(0, y)), touchable: false);
        return Label(name, back.Transform, new TextOptions
        {
            Text = text, FontSize = Metrics.StripFont, Color = Palette.Cream,
            Place = Place.Sized(Metrics.Strip.X - 2 * Metrics.LabelMargin, Metrics.Strip.Y - 8),
        });
    }

    static void Apply(SceneObject o, Place place) => o.RectTransform.Place(place.Anchor, place.Size, place.Offset, place.Pivot);
}
