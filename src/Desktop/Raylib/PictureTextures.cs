using System.Collections.Concurrent;
using System.Numerics;
using CharaAlarm.Desktop.Imaging;
using CharaAlarm.Engine.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CharaAlarm.Desktop.Raylib;

/// The renderer's textures. Pictures are premultiplied on upload, so the hidden colour of a
/// transparent pixel never bleeds into a filtered edge. A picture loaded from a file is decoded
/// when a frame first draws it, at the size it is shown (a preview of a large figure gets a small
/// texture), and released again once pictures nobody draws exceed Budget, or at rest once nothing
/// has drawn them for UndrawnAge. A picture shown at full size is decoded at once, so a swapped
/// picture never blinks; one shown smaller (previews in a panel) is decoded on a worker and drawn
/// from the frame after it is ready, so opening a panel of previews does not hold up its first frame.
/// GL thread only, except the decoding workers.
internal sealed unsafe class PictureTextures
{
    // A texture drawn at less than this fraction of its size gets mipmaps, so it does not shimmer.
    const float MipmapBelow = 0.5f;

    /// Bytes of decoded file pictures that the current frame does not draw and that are kept for
    /// a quick return (the least recently drawn go first).
    public static long Budget { get; set; } = 8L << 20;

    /// At rest, decoded file pictures not drawn for this long are released whatever the budget.
    public static TimeSpan UndrawnAge { get; set; } = TimeSpan.FromSeconds(5);

    static readonly SemaphoreSlim Decoders = new(2, 2);

    readonly RaylibWindow window;
    readonly ILog log;
    readonly RestKeeper rest;
    readonly List<RaylibTexture> files = new();
    readonly List<RaylibTexture> destroyAfterFrame = new();
    readonly List<RaylibTexture> mipmapAfterFrame = new();
    readonly List<RaylibTexture> mipmapped = new();
    readonly ConcurrentQueue<(RaylibTexture Texture, int Steps, NativePixels? Pixels)> decoded = new();
    readonly List<int> releasing = new();
    UndrawnPictures.Entry[] undrawnEntries = [];

    public PictureTextures(RaylibWindow window, ILog log, RestKeeper rest)
    {
        this.window = window;
        this.log = log;
        this.rest = rest;
    }

    /// The frame being drawn (counted from 1).
    public long Frame { get; private set; }

    /// Bytes of decoded file pictures (for diagnostics and the benchmarks).
    public long FileBytes
    {
        get
        {
            long sum = 0;
            foreach (var t in files) sum += t.Bytes;
            return sum;
        }
    }

    public ITexture Create(int width, int height, ReadOnlySpan<byte> rgba, string name)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"{name}: {width}×{height}");
        if (rgba.Length < width * height * 4) throw new ArgumentException($"{name}: {rgba.Length} bytes for {width}×{height}", nameof(rgba));
        using var pixels = new NativePixels(width, height);
        rgba[..pixels.ByteCount].CopyTo(pixels.Span);
        PictureFile.Premultiply(pixels.Span);
        var native = Upload(pixels);
        if (native.Id == 0) log.Write($"renderer: texture {name} ({width}×{height}) could not be created; it draws as a plain quad");
        return new RaylibTexture(native, name, width, height) { Opacity = OpaqueCells.Of(pixels.Span, width, height), Visible = VisibleUv.Of(pixels.Span, width, height) };
    }

    public void Update(ITexture texture, ReadOnlySpan<byte> rgba)
    {
        if (texture is not RaylibTexture t || t.Destroyed || t.Native.Id == 0) return;
        if (rgba.Length < t.Native.Width * t.Native.Height * 4) throw new ArgumentException($"{t.Name}: {rgba.Length} bytes for {t.Width}×{t.Height}", nameof(rgba));
        fixed (byte* data = rgba)
            Rlgl.UpdateTexture(t.Native.Id, 0, 0, t.Native.Width, t.Native.Height, PixelFormat.UncompressedR8G8B8A8, data);
        t.Version++;
        t.Visible = null;
    }

    /// Reads only the picture's size now; the pixels are decoded when a frame first draws it.
    public ITexture? Load(string path)
    {
        if (!File.Exists(path)) { log.Write($"renderer: no such image: {path}"); return null; }
        if (PictureFile.ReadSize(path) is not var (w, h)) { log.Write($"renderer: cannot decode image: {path}"); return null; }
        var t = new RaylibTexture(default, path, w, h, path);
        files.Add(t);
        return t;
    }

    /// Frees the texture: at once outside a frame, else once the frame is on screen (its quads may use it).
    public void Destroy(ITexture texture, bool inFrame)
    {
        if (texture is not RaylibTexture t || t.Destroyed) return;
        t.Destroyed = true;
        if (t.Source != null) files.Remove(t);
        if (inFrame) destroyAfterFrame.Add(t);
        else Unload(t);
    }

    /// At the start of a frame, on the GL thread: counts it and uploads what the workers finished.
    public void BeginFrame()
    {
        Frame++;
        while (decoded.TryDequeue(out var d))
        {
            var t = d.Texture;
            using var pixels = d.Pixels;
            if (t.WantedSteps == d.Steps) t.WantedSteps = 0;
            if (t.Destroyed) continue;
            if (pixels == null)
            {
                if (!t.Resident) { t.Failed = true; log.Write($"renderer: cannot decode image: {t.Source}"); }
                continue;
            }
            if (t.Resident && d.Steps <= t.Steps) continue;
            Replace(t, pixels, d.Steps);
        }
    }

    /// Makes a file picture drawable at the size the quad shows it (scale: target pixels per
    /// canvas pixel); false when it cannot be drawn this frame (its quad is left out).
    public bool EnsureDecoded(RaylibTexture t, in Quad quad, float scale)
    {
        if (t.Failed) return false;
        t.LastDrawnFrame = Frame;
        // the coarsest decode that still gives at least one texel per target pixel
        int need = DecodeScale.StepsFor(
            Vector2.Distance(quad.UvBottomLeft, quad.UvBottomRight) * t.Width, Vector2.Distance(quad.UvBottomLeft, quad.UvTopLeft) * t.Height,
            Vector2.Distance(quad.BottomLeft, quad.BottomRight) * scale, Vector2.Distance(quad.BottomLeft, quad.TopLeft) * scale);
        if (!t.Resident)
        {
            if (need <= DecodeScale.OnWorkerAtMost) { DecodeInBackground(t, need); return false; }
            Decode(t, need);
            return t.Resident;
        }
        // Shown larger than it was decoded for: a finer one comes, the coarse one draws meanwhile.
        if (need > t.Steps) DecodeInBackground(t, need);
        return true;
    }

    /// The texture's GL id for the world renderer, decoding a file picture at full size first;
    /// it counts as drawn by the frame about to begin. The default texture when there is none.
    public uint WorldTextureId(ITexture? texture)
    {
        if (texture is not RaylibTexture t || t.Destroyed) return Rlgl.GetTextureIdDefault();
        if (t.Source != null && !t.Failed)
        {
            if (!t.Resident) Decode(t, DecodeScale.Full);
            t.LastDrawnFrame = Frame + 1;
        }
        return t.Native.Id != 0 ? t.Native.Id : Rlgl.GetTextureIdDefault();
    }

    /// Asks for mipmaps when the quad shows the texture at less than half its size. They are
    /// built after the frame is shown: the first one under Mesa's software renderer costs ~80 ms,
    /// which must not hold up the first picture. Until then the texture draws bilinear.
    public void MipmapIfMinified(RaylibTexture t, in Quad q, float scale)
    {
        if (t.Mipmapped) return;
        float drawnW = Vector2.Distance(q.BottomLeft, q.BottomRight) * scale;
        float drawnH = Vector2.Distance(q.BottomLeft, q.TopLeft) * scale;
        float texelsW = Vector2.Distance(q.UvBottomLeft, q.UvBottomRight) * t.Native.Width;
        float texelsH = Vector2.Distance(q.UvBottomLeft, q.UvTopLeft) * t.Native.Height;
        if (drawnW >= texelsW * MipmapBelow || drawnH >= texelsH * MipmapBelow) return;
        t.Mipmapped = true;
        mipmapAfterFrame.Add(t);
    }

    /// A frame that was not shown (a minimised window): what it destroyed goes now.
    public void FrameSkipped() => UnloadDestroyed();

    /// After the frame is on screen: frees what it destroyed, builds the mipmaps it asked for and
    /// releases what nobody drew. Returns the textures whose pixels the mipmaps changed (the next
    /// frame repaints where they are drawn).
    public IReadOnlyList<RaylibTexture> FrameShown()
    {
        UnloadDestroyed();
        mipmapped.Clear();
        foreach (var t in mipmapAfterFrame)
        {
            if (t.Destroyed || t.Native.Id == 0) continue;
            RL.GenTextureMipmaps(ref t.Native);
            if (t.Native.Mipmaps > 1) RL.SetTextureFilter(t.Native, TextureFilter.Trilinear);
            mipmapped.Add(t);
        }
        mipmapAfterFrame.Clear();
        ReleaseUndrawn();
        return mipmapped;
    }

    void UnloadDestroyed()
    {
        foreach (var t in destroyAfterFrame) Unload(t);
        destroyAfterFrame.Clear();
    }

    // The least recently drawn beyond the budget, and at rest those not drawn for UndrawnAge.
    void ReleaseUndrawn()
    {
        long now = Environment.TickCount64;
        int n = 0;
        if (undrawnEntries.Length < files.Count) undrawnEntries = new UndrawnPictures.Entry[files.Count * 2];
        for (int i = 0; i < files.Count; i++)
        {
            var t = files[i];
            if (!t.Resident) continue;
            if (t.LastDrawnFrame >= Frame) t.LastDrawnMs = now;
            undrawnEntries[n++] = new(i, t.Bytes, t.LastDrawnFrame, t.LastDrawnMs);
        }
        UndrawnPictures.Choose(undrawnEntries.AsSpan(0, n), Frame, now, rest.AtRest, Budget, (long)UndrawnAge.TotalMilliseconds, releasing);
        foreach (int i in releasing)
        {
            var t = files[i];
            Unload(t);
            t.Steps = 0;
            t.Mipmapped = false;
        }
        releasing.Clear();
    }

    void Unload(RaylibTexture t)
    {
        if (t.Native.Id != 0)
        {
            rest.Released((long)t.Native.Width * t.Native.Height * 4);
            Rlgl.UnloadTexture(t.Native.Id);
        }
        t.Native.Id = 0;
    }

    static Texture2D Upload(NativePixels pixels)
    {
        uint id = Rlgl.LoadTexture(pixels.Data, pixels.Width, pixels.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        var native = new Texture2D { Id = id, Width = pixels.Width, Height = pixels.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (id != 0)
        {
            RL.SetTextureFilter(native, TextureFilter.Bilinear);
            RL.SetTextureWrap(native, TextureWrap.Clamp);
        }
        return native;
    }

    // Puts freshly decoded pixels in place of what the texture held; false when the upload failed.
    bool Replace(RaylibTexture t, NativePixels pixels, int steps)
    {
        var native = Upload(pixels);
        if (native.Id == 0) return false;
        if (t.Resident) Rlgl.UnloadTexture(t.Native.Id);
        t.Native = native;
        t.Steps = steps;
        t.Mipmapped = false;
        t.Opacity = OpaqueCells.Of(pixels.Span, pixels.Width, pixels.Height);
        t.OpacityVersion = t.Version;
        t.Visible = VisibleUv.Of(pixels.Span, pixels.Width, pixels.Height);
        return true;
    }

    /// Decodes a file picture at steps sixteenths of its size in place of what it held.
    void Decode(RaylibTexture t, int steps)
    {
        using var pixels = PictureFile.DecodePremultiplied(t.Source!, steps);
        if (pixels == null)
        {
            if (!t.Resident) { t.Failed = true; log.Write($"renderer: cannot decode image: {t.Source}"); }
            return;
        }
        if (!Replace(t, pixels, steps) && !t.Resident) { t.Failed = true; log.Write($"renderer: cannot upload image: {t.Source}"); }
    }

    void DecodeInBackground(RaylibTexture t, int steps)
    {
        // One finer decode at a time for a shown picture (a window dragged larger asks for a new
        // size every frame); one not shown yet takes the finest asked for.
        if (t.WantedSteps != 0 && (t.WantedSteps >= steps || t.Resident)) return;
        t.WantedSteps = steps;
        var path = t.Source!;
        Task.Run(() =>
        {
            NativePixels? pixels = null;
            Decoders.Wait();
            try { pixels = PictureFile.DecodePremultiplied(path, steps); }
            catch (Exception e) { log.Write($"renderer: decoding {path} failed: {e.Message}"); }
            finally { Decoders.Release(); }
            decoded.Enqueue((t, steps, pixels));
            window.Wake();
        });
    }
}
