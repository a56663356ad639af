using CharaAlarm.Desktop.Imaging;
using CharaAlarm.Engine.Platform;
using Raylib_cs;

namespace CharaAlarm.Desktop.Raylib;

/// A picture for the GPU (premultiplied alpha, bilinear, clamped). Width and Height are the
/// picture's own size; one loaded from a file is decoded when first drawn, at a fraction of its
/// size when it is shown small (Native is then smaller), and may be released again while
/// nothing draws it.
internal class RaylibTexture(Texture2D native, string name, int width, int height, string? source = null) : ITexture
{
    public Texture2D Native = native;
    public int Width { get; } = width;
    public int Height { get; } = height;
    public string Name { get; } = name;
    /// The file the pixels come from again after a release; null for pixels handed in.
    public string? Source { get; } = source;
    public bool Destroyed;
    /// Mipmaps are built after the first frame that draws the texture at less than half its size.
    public bool Mipmapped;
    /// Native holds the picture at Steps sixteenths of its size (DecodeScale; 0: not decoded).
    public int Steps = native.Id != 0 ? DecodeScale.Full : 0;
    /// The steps a worker is decoding it at (0: none).
    public int WantedSteps;
    /// The file could not be decoded: drawn plain, not tried again.
    public bool Failed;
    public long LastDrawnFrame;
    /// When LastDrawnFrame was seen drawn (Environment.TickCount64).
    public long LastDrawnMs;

    public bool Resident => Native.Id != 0;

    /// GPU bytes held, mipmaps counted.
    public long Bytes => Resident ? (long)Native.Width * Native.Height * 4 * (Native.Mipmaps > 1 ? 4 : 3) / 3 : 0;
    /// Bumped whenever the pixels change after creation.
    public int Version;
    /// Where its pixels are opaque, as of OpacityVersion (pixels changed since then: unknown).
    public OpaqueCells? Opacity;
    public int OpacityVersion;
    /// Where its pixels are not clear (null: unknown, or changed since); quads are trimmed to it.
    public VisibleUv? Visible;

    public override string ToString() => $"{Name} ({Width}×{Height})";
}
