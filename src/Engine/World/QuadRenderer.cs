using System.Numerics;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Engine.World;

/// A textured rectangle of Size centred on the object's origin in its local x–y plane, the picture
/// seen upright from the object's −z side. QuarterTurns turns the picture on the quad by 90° steps
/// counter-clockwise (a camera sensor's picture lies on its side). Without a texture it draws
/// nothing unless DrawPlain is set.
public sealed class QuadRenderer : Renderer
{
    ITexture? texture;
    Vector2 size = Vector2.One;

    public ITexture? Texture
    {
        get => texture;
        set { if (texture != value) { texture = value; SceneObject?.MarkVisualDirty(); } }
    }

    public Vector2 Size
    {
        get => size;
        set { if (size != value) { size = value; SceneObject?.MarkVisualDirty(); } }
    }

    public int QuarterTurns { get; set; }
    public bool DrawPlain { get; set; }

    internal override bool BuildQuad(out WorldQuad quad)
    {
        quad = default;
        if (texture == null && !DrawPlain) return false;
        var m = Transform.LocalToWorld;
        float hx = size.X / 2, hy = size.Y / 2;
        Span<Vector2> uv = [new(0, 1), new(1, 1), new(1, 0), new(0, 0)];
        int k = ((QuarterTurns % 4) + 4) % 4;
        // the picture turned counter-clockwise by k quarters: corner i shows the picture's corner i − k
        quad = new WorldQuad(texture,
            Vector3.Transform(new Vector3(-hx, -hy, 0), m), Vector3.Transform(new Vector3(hx, -hy, 0), m),
            Vector3.Transform(new Vector3(hx, hy, 0), m), Vector3.Transform(new Vector3(-hx, hy, 0), m),
            uv[(4 - k) % 4], uv[(5 - k) % 4], uv[(6 - k) % 4], uv[(7 - k) % 4], Color, IsOpaque);
        return true;
    }
}
