using System.Numerics;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.Engine.World;

/// A sprite standing in the object's local x–y plane, PixelsPerUnit picture pixels to a world unit,
/// with the picture point Pivot (fractions from its bottom-left) on the object's origin. Seen
/// upright from the object's −z side. A figure's pivot is the point between its feet.
public sealed class SpriteRenderer : Renderer
{
    Sprite? sprite;
    Vector2 pivot = new(0.5f, 0.5f);
    float pixelsPerUnit = 100;

    public Sprite? Sprite
    {
        get => sprite;
        set { if (sprite != value) { sprite = value; SceneObject?.MarkVisualDirty(); } }
    }

    public Vector2 Pivot
    {
        get => pivot;
        set { if (pivot != value) { pivot = value; SceneObject?.MarkVisualDirty(); } }
    }

    public float PixelsPerUnit
    {
        get => pixelsPerUnit;
        set { if (pixelsPerUnit != value && value > 0) { pixelsPerUnit = value; SceneObject?.MarkVisualDirty(); } }
    }

    /// Width and height in local units.
    public Vector2 Size => sprite == null ? Vector2.Zero : new Vector2(sprite.Width, sprite.Height) / pixelsPerUnit;

    internal override bool BuildQuad(out WorldQuad quad)
    {
        quad = default;
        if (sprite == null || Color.A <= 0) return false;
        var s = Size;
        float x0 = -pivot.X * s.X, y0 = -pivot.Y * s.Y, x1 = x0 + s.X, y1 = y0 + s.Y;
        var m = Transform.LocalToWorld;
        quad = new WorldQuad(sprite.Texture,
            Vector3.Transform(new Vector3(x0, y0, 0), m), Vector3.Transform(new Vector3(x1, y0, 0), m),
            Vector3.Transform(new Vector3(x1, y1, 0), m), Vector3.Transform(new Vector3(x0, y1, 0), m),
            new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0), Color, IsOpaque);
        return true;
    }
}
