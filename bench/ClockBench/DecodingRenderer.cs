using System.Numerics;
using CharaAlarm.Desktop.Imaging;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Bench;

/// Draws nothing, but pays for pictures as the window's renderer does: a file picture's size from
/// its header at load, its pixels decoded (premultiplied, at the size it is shown) when a frame
/// first draws it; pixels handed in (text) are copied and premultiplied as for an upload.
sealed class DecodingRenderer : IRenderer
{
    sealed class Picture(int width, int height, string name, string? source) : ITexture
    {
        public int Width { get; } = width;
        public int Height { get; } = height;
        public string Name { get; } = name;
        public string? Source { get; } = source;
        public int Divisor;
    }

    public Vector2 CanvasSize { get; } = new(720, 1280);
    public float PixelScale { get; set; } = 1f;
    public long DecodedBytes { get; private set; }
    public int Decodes { get; private set; }

    public ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string name)
    {
        using var pixels = new NativePixels(width, height);
        rgba[..pixels.ByteCount].CopyTo(pixels.Span);
        PictureFile.Premultiply(pixels.Span);
        return new Picture(width, height, name, null);
    }

    public ITexture? LoadTexture(string path) =>
        PictureFile.ReadSize(path) is var (w, h) ? new Picture(w, h, path, path) : null;

    public void DestroyTexture(ITexture texture) { }
    public void BeginFrame(Color clear) { }
    public void EndFrame() { }

    public void DrawQuad(ITexture? texture, in Quad q, Color tint)
    {
        if (texture is not Picture { Source: { } source } p) return;
        float drawnW = Vector2.Distance(q.BottomLeft, q.BottomRight) * PixelScale;
        float drawnH = Vector2.Distance(q.BottomLeft, q.TopLeft) * PixelScale;
        float ratio = MathF.Min(drawnW > 0 ? p.Width / drawnW : 8, drawnH > 0 ? p.Height / drawnH : 8);
        int d = 1;
        while (d < 8 && d * 2 <= ratio) d *= 2;
        if (p.Divisor != 0 && p.Divisor <= d) return;
        using var pixels = PictureFile.DecodePremultiplied(source, d);
        p.Divisor = d;
        Decodes++;
        DecodedBytes += pixels?.ByteCount ?? 0;
    }
}
