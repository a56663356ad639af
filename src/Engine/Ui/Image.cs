/*
 * Draws one picture or plain rectangle through the painter. Draw picks the active sprite, then the
 * path: no sprite, 9-slice, or a stretched texture. Setters mark the visuals dirty so that a
 * change gets drawn.
 */
using System.Numerics;

namespace CharaAlarm.Engine.Ui;

public enum ImageType { Simple, Sliced }

/// Shows a sprite; an override sprite, when set, is shown instead. No sprite draws a plain rectangle.
public sealed class Image : Graphic
{
    Sprite? sprite, overrideSprite;
    ImageType type;
    bool preserveAspect;

    public Sprite? Sprite { get => sprite; set { if (sprite != value) { sprite = value; SceneObject?.MarkVisualDirty(); } } }
    public Sprite? OverrideSprite { get => overrideSprite; set { if (overrideSprite != value) { overrideSprite = value; SceneObject?.MarkVisualDirty(); } } }
    public Sprite? ActiveSprite => overrideSprite ?? sprite;
    public ImageType Type { get => type; set { type = value; SceneObject?.MarkVisualDirty(); } }
    public bool PreserveAspect { get => preserveAspect; set { preserveAspect = value; SceneObject?.MarkVisualDirty(); } }

    /// Sizes the layout rectangle to the sprite's pixel size.
    public void SetNativeSize()
    {
        if (ActiveSprite is { } s) RectTransform.SizeDelta = new Vector2(s.Width, s.Height);
    }

    internal override void Draw(UiPainter painter)
    {
        var s = ActiveSprite;
        if (s == null) { painter.DrawRect(RectTransform, null, DrawColor); return; }
        // Slicing needs a non-zero border; a Sliced image without one is drawn as a simple one.
        // PreserveAspect counts only on the simple path, since a sliced image fills its whole
        // rectangle.
        if (type == ImageType.Sliced && s.Border != Vector4.Zero) painter.DrawSliced(RectTransform, s, DrawColor);
        else painter.DrawRect(RectTransform, s.Texture, DrawColor, preserveAspect);
    }
}
