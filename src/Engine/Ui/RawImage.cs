using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Engine.Ui;

/// Shows a texture as it is (camera feeds, captures) or, without one, a plain colour (fade overlays).
public sealed class RawImage : Graphic
{
    ITexture? texture;

    public ITexture? Texture { get => texture; set { if (texture != value) { texture = value; SceneObject?.MarkVisualDirty(); } } }
    /// Part of the texture to show: x, y, width, height in 0..1 (v down).
    public (float X, float Y, float W, float H) UvRect { get; set; } = (0, 0, 1, 1);

    internal override void Draw(UiPainter painter) => painter.DrawRect(RectTransform, texture, DrawColor, false, UvRect);
}
