using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Desktop.Raylib;

/// One quad of a frame, kept until the next frame so the two can be compared.
/// TextureId is fixed when the quad is drawn; Bounds are the canvas target's pixels it may touch.
/// Version counts changes of a texture's pixels (a camera picture, a render texture drawn again).
/// Opaque: the target pixels it covers with opaque colour (empty when it lets anything through).
/// World: a render texture's world, drawn straight into the target instead of sampled.
public readonly record struct QueuedQuad(ITexture? Texture, uint TextureId, Quad Quad, Color Tint, PixelRect Bounds, int Version = 0,
    PixelRect Opaque = default, bool World = false)
{
    /// Draws exactly the same pixels: the same texture with the same pixels, quad and tint.
    public bool SameAs(in QueuedQuad o) =>
        ReferenceEquals(Texture, o.Texture) && TextureId == o.TextureId && Version == o.Version && Quad.Equals(o.Quad) && Tint.Equals(o.Tint);
}
