using CharaAlarm.Engine.Platform;
using Raylib_cs;

namespace CharaAlarm.Desktop.Raylib;

/// A render texture the world draws into; the canvas draws its colour texture like any other.
internal sealed class RaylibRenderTexture : RaylibTexture, IRenderTexture
{
    public RenderTexture2D Target;

    public RaylibRenderTexture(RenderTexture2D target, string name, int width, int height) : base(target.Texture, name, width, height)
    {
        Target = target;
        // its pixels change with every draw: mipmaps made once would go stale
        Mipmapped = true;
    }
}
