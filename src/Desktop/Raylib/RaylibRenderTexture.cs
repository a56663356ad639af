using CharaAlarm.Engine.Platform;
using Raylib_cs;

namespace CharaAlarm.Desktop.Raylib;

/// A render texture the world draws into; the canvas draws its colour texture like any other.
/// The world handed to Render is kept and drawn later: straight into the window where the canvas
/// shows it upright and whole (RaylibWorldRenderer.PaintDirect), into the texture only when its
/// pixels are really needed (ReadPixels, a quad that samples it otherwise).
internal sealed class RaylibRenderTexture : RaylibTexture, IRenderTexture
{
    public RenderTexture2D Target;
    public readonly RaylibWorldRenderer Owner;

    /// The world last handed to Render, and whether the texture holds it yet.
    public WorldView View;
    public WorldQuad[] Quads = [];
    public int QuadCount;
    public bool HasWorld;
    public bool Resolved;

    public RaylibRenderTexture(RaylibWorldRenderer owner, RenderTexture2D target, string name, int width, int height) : base(target.Texture, name, width, height)
    {
        Owner = owner;
        Target = target;
        // its pixels change with every draw: mipmaps made once would go stale
        Mipmapped = true;
    }
}
