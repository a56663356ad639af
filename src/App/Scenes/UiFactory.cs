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

    /// A round icon button from the UI art.
    public Button IconButton(string name, Transform parent, string spriteName, Vector2 anchor, Vector2 offset, float size = 112)
    {
        var img = Image(name, parent, UiSprite(spriteName), anchor, new Vector2(size, size), offset);
        img.PreserveAspect = true;
        var b = img.SceneObject.AddComponent<Button>();
        b.TargetGraphic = img;
        return b;
    }
}
