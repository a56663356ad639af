using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Desktop.Raylib;

/// One quad of a frame, kept until the next frame so the two can be compared.
/// TextureId is fixed when the quad is drawn; Bounds are the canvas target's pixels it may touch.
public readonly record struct QueuedQuad(ITexture? Texture, uint TextureId, Quad Quad, Color Tint, PixelRect Bounds)
{
    /// Draws exactly the same pixels (textures never change once made, so the same one is enough).
    public bool SameAs(in QueuedQuad o) =>
        ReferenceEquals(Texture, o.Texture) && TextureId == o.TextureId && Quad.Equals(o.Quad) && Tint.Equals(o.Tint);
}
