using System.Numerics;
using CharaAlarm.Desktop.Imaging;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Bench;

/// Draws nothing, but pays for pictures as the window's renderer does: a file picture's size from
/// its header at load, its pixels decoded (premultiplied, at the size it is shown) when a frame
/// first draws it (on a worker when shown smaller than its size, so the frame does not wait);
/// pixels handed in (text) are copied and premultiplied as for an upload.
sealed class DecodingRenderer : IRenderer
{
    sealed class Picture(int width, int height, string name, string? source) : ITexture
    {
        public int Width { get; } = width;
        public int Height { get; } = height;
        public string Name { get; } = name;
        public string? Source { get; } = source;
        public int Divisor;
        public int Pending;
    }

    readonly System.Collections.Concurrent.ConcurrentQueue<(Picture P, int Divisor, long Bytes)> done = new();

    /// Waits for the pictures still being decoded (so a case does not leave work for the next).
    public void Settle()
    {
        while (Interlocked.CompareExchange(ref inFlight, 0, 0) > 0) Thread.Sleep(1);
        BeginFrame(default);
    }

    int inFlight;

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
    public void BeginFrame(Color clear)
    {
        while (done.TryDequeue(out var d))
        {
            if (d.P.Pending == d.Divisor) d.P.Pending = 0;
            if (d.P.Divisor == 0 || d.Divisor < d.P.Divisor) d.P.Divisor = d.Divisor;
            Decodes++;
            DecodedBytes += d.Bytes;
        }
    }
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
        if (d == 1)
        {
            using var pixels = PictureFile.DecodePremultiplied(source, d);
            p.Divisor = d;
            Decodes++;
            DecodedBytes += pixels?.ByteCount ?? 0;
            return;
        }
        if (p.Pending != 0 && p.Pending <= d) return;
        p.Pending = d;
        Interlocked.Increment(ref inFlight);
        Task.Run(() =>
        {
            using var pixels = PictureFile.DecodePremultiplied(source, d);
            done.Enqueue((p, d, pixels?.ByteCount ?? 0));
            Interlocked.Decrement(ref inFlight);
        });
    }
}
