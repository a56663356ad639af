using System.Numerics;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Engine.Ui;

/// A rounded rectangle in one colour, for panels, buttons and fields that need no picture.
/// The corner is generated once as a small picture and stretched by 9-slice, so any size
/// costs one texture; Softness widens the edge for a shadow.
public sealed class RoundedBox : Graphic
{
    float radius = 24f;
    float softness = 1f;

    ITexture? texture;
    Sprite? sprite;
    (int Radius, float Softness) madeFor;

    /// Corner radius in canvas pixels; clamped to half the shorter side when drawn.
    public float Radius { get => radius; set { if (radius != value) { radius = value; SceneObject?.MarkVisualDirty(); } } }

    /// Width of the fading edge in pixels: 1 is a crisp anti-aliased edge, larger is a soft shadow.
    public float Softness { get => softness; set { if (softness != value) { softness = MathF.Max(1f, value); SceneObject?.MarkVisualDirty(); } } }

    internal override void Draw(UiPainter painter)
    {
        var (_, _, w, h) = RectTransform.Rect;
        if (w <= 0 || h <= 0) return;
        int r = (int)MathF.Ceiling(MathF.Max(1f, MathF.Min(radius, MathF.Min(w, h) / 2f)));
        if (sprite == null || madeFor != (r, softness))
        {
            if (texture != null) Game.Services.Renderer.DestroyTexture(texture);
            int size = 2 * r + 2;
            texture = Game.Services.Renderer.CreateTexture(size, size, Corner(r, softness), "rounded_box");
            sprite = new Sprite(texture, new Vector4(r, r, r, r));
            madeFor = (r, softness);
        }
        painter.DrawSliced(RectTransform, sprite, DrawColor);
    }

    /// White with the shape in the alpha (straight alpha), a 2-pixel flat middle between the corners.
    internal static byte[] Corner(int r, float softness)
    {
        int size = 2 * r + 2;
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float dx = MathF.Max(0, MathF.Max(r - px, px - (size - r)));
                float dy = MathF.Max(0, MathF.Max(r - py, py - (size - r)));
                float inside = r - MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(inside / softness + (softness <= 1f ? 0.5f : 0f), 0f, 1f);
                int i = (y * size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)MathF.Round(a * 255f);
            }
        return rgba;
    }

    protected internal override void OnDestroy()
    {
        if (texture != null) Game.Services.Renderer.DestroyTexture(texture);
        texture = null;
        sprite = null;
    }

    protected internal override Core.Component CloneForCopy()
    {
        var c = (RoundedBox)base.CloneForCopy();
        c.texture = null;
        c.sprite = null;
        c.madeFor = default;
        return c;
    }
}
