using System.Numerics;
using CharaAlarm.App.Content;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Scenes;

/// Small helpers the scene builders use to lay out elements, as an author would in an editor.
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

    public Sprite? Picture(string relativePath) => scene.Game.Assets.LoadSprite(content.Path(relativePath));

    public SceneObject Empty(string name, Transform parent) => scene.CreateUi(name, parent);

    /// A full-parent element.
    public SceneObject Fill(string name, Transform parent)
    {
        var o = scene.CreateUi(name, parent);
        o.RectTransform.Stretch();
        return o;
    }

    public Image Image(string name, Transform parent, Sprite? sprite, Vector2 anchor, Vector2 size, Vector2 offset, Vector2? pivot = null)
    {
        var o = scene.CreateUi(name, parent);
        o.RectTransform.Place(anchor, size, offset, pivot);
        var img = o.AddComponent<Image>();
        img.Sprite = sprite;
        if (sprite != null && sprite.Border != Vector4.Zero) img.Type = ImageType.Sliced;
        return img;
    }

    public Image FullImage(string name, Transform parent, Sprite? sprite)
    {
        var img = Fill(name, parent).AddComponent<Image>();
        img.Sprite = sprite;
        return img;
    }

    public RawImage Overlay(string name, Transform parent, Color color)
    {
        var raw = Fill(name, parent).AddComponent<RawImage>();
        raw.Color = color;
        return raw;
    }

    public Text Text(string name, Transform parent, string value, float size, Vector2 anchor, Vector2 rectSize, Vector2 offset,
        TextAnchor align = TextAnchor.MiddleCenter, Vector2? pivot = null, bool bold = true, Color? color = null,
        Color? outline = null, float outlineWidth = 0)
    {
        var o = scene.CreateUi(name, parent);
        o.RectTransform.Place(anchor, rectSize, offset, pivot);
        var t = o.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Alignment = align;
        t.Bold = bold;
        t.Color = color ?? Color.White;
        if (outline is { } oc) { t.OutlineColor = oc; t.OutlineWidth = outlineWidth; }
        return t;
    }

    /// A round icon button: the round base ("button_round", "button_round_white", "button_round_blue")
    /// with a white glyph on top. Glyphs are the catalogue's "icon_<name>" sprites: settings, camera,
    /// share, stamp, speak, bell, back, close, check, palette, background, photo, character, face,
    /// voice, announce, birthday, reset, swap, trash, edit, rotate, post, plus, dropdown, alarm, stop, next.
    public Button IconButton(string name, Transform parent, string icon, Vector2 anchor, Vector2 offset, float size = 112,
        string style = "button_round")
    {
        var img = Image(name, parent, UiSprite(style), anchor, new Vector2(size, size), offset);
        img.PreserveAspect = true;
        var glyph = Image(name + "Icon", img.Transform, UiSprite("icon_" + icon), new Vector2(0.5f, 0.5f), new Vector2(size * 0.56f, size * 0.56f), Vector2.Zero);
        glyph.PreserveAspect = true;
        glyph.RaycastTarget = false;
        var b = img.SceneObject.AddComponent<Button>();
        b.TargetGraphic = img;
        return b;
    }

    /// A pill-shaped text button ("button_pill", "button_pill_blue", "button_pill_white", "button_pill_grey").
    public Button TextButton(string name, Transform parent, string label, Vector2 anchor, Vector2 size, Vector2 offset,
        string style = "button_pill", Color? textColor = null, float fontSize = 34)
    {
        var img = Image(name, parent, UiSprite(style), anchor, size, offset);
        var t = Text(name + "Label", img.Transform, label, fontSize, new Vector2(0.5f, 0.5f), size, Vector2.Zero, color: textColor ?? Color.White);
        t.RaycastTarget = false;
        var b = img.SceneObject.AddComponent<Button>();
        b.TargetGraphic = img;
        return b;
    }
}
