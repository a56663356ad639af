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
        public int Steps;
        public int Pending;
    }

    readonly System.Collections.Concurrent.ConcurrentQueue<(Picture P, int Steps, long Bytes)> done = new();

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
            if (d.P.Pending == d.Steps) d.P.Pending = 0;
            if (d.Steps > d.P.Steps) d.P.Steps = d.Steps;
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
        int d = DecodeScale.StepsFor(p.Width, p.Height, drawnW, drawnH);
        if (p.Steps >= d) return;
        if (d > DecodeScale.OnWorkerAtMost && p.Steps == 0)
        {
            using var pixels = PictureFile.DecodePremultiplied(source, d);
            p.Steps = d;
            Decodes++;
            DecodedBytes += pixels?.ByteCount ?? 0;
            return;
        }
        if (p.Pending >= d) return;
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
