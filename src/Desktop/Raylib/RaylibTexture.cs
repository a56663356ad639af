using CharaAlarm.Engine.Platform;
using Raylib_cs;

namespace CharaAlarm.Desktop.Raylib;

/// A texture on the GPU (straight alpha, bilinear, clamped).
internal sealed class RaylibTexture(Texture2D native, string name) : ITexture
{
    public Texture2D Native = native;
    public int Width => Native.Width;
    public int Height => Native.Height;
    public string Name { get; } = name;
    public bool Destroyed;
    /// Mipmaps are built after the first frame that draws the texture at less than half its size.
    public bool Mipmapped;

    public override string ToString() => $"{Name} ({Width}×{Height})";
}
