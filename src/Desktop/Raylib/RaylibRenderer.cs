using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.InteropServices;
using CharaAlarm.Desktop.Imaging;
using CharaAlarm.Engine.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineColor = CharaAlarm.Engine.Platform.Color;

namespace CharaAlarm.Desktop.Raylib;

/// Draws the design canvas into the window through Raylib's batched quads, with a y-up projection
/// in canvas pixels. A frame repaints only the part where its quads differ from the last frame's
/// (a ticking clock repaints its seconds, not the scene). Where GLX can show a rectangle of the
/// back buffer (GlxPresenter), the back buffer itself is the canvas and only the repainted
/// rectangle goes to the window; elsewhere the canvas lives in a render texture that is copied to
/// the window and swapped every frame. Mesa's software renderer pays for every pixel filled.
///
/// Pictures are premultiplied on upload and blended premultiplied, so the hidden colour of a
/// transparent pixel never bleeds into a filtered edge. A picture loaded from a file is decoded
/// when a frame first draws it, at the size it is shown (a preview of a large figure gets a
/// small texture), and released again once pictures nobody draws exceed CacheBudget, or at rest
/// once nothing has drawn them for UndrawnAge. A picture
/// shown at full size is decoded at once, so a swapped picture never blinks; one shown smaller
/// (previews in a panel) is decoded on a worker and drawn from the frame after it is ready, so
/// opening a panel of previews does not hold up its first frame.
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    /// Colour of the letterbox bars: a dark neutral that reads as "outside the picture".
    public static readonly EngineColor LetterboxColor = EngineColor.FromBytes(18, 18, 20);

    // A texture drawn at less than this fraction of its size gets mipmaps, so it does not shimmer.
    const float MipmapBelow = 0.5f;

    /// Bytes of decoded file pictures that the current frame does not draw and that are kept for
    /// a quick return (the least recently drawn go first).
    public static long CacheBudget { get; set; } = 8L << 20;

    /// At rest, decoded file pictures not drawn for this long are released whatever the budget.
    public static TimeSpan UndrawnAge { get; set; } = TimeSpan.FromSeconds(5);
    // Frames this far apart: nothing moves (the clock draws once a second).
    const long RestingFrameGapMs = 500;

    readonly RaylibWindow window;
    readonly ILog log;
    readonly List<RaylibTexture> destroyAfterFrame = new();
    readonly List<RaylibTexture> mipmapAfterFrame = new();
    readonly ConcurrentQueue<(RaylibTexture Texture, int Steps, NativePixels? Pixels)> decoded = new();
    static readonly SemaphoreSlim Decoders = new(2, 2);
    readonly List<RaylibTexture> files = new();
    UndrawnPictures.Entry[] undrawnEntries = [];
    readonly List<int> releasing = new();
    long lastReleaseCheckMs = Environment.TickCount64;
    readonly HeapSettler settler = new();
    long frameNumber;
    List<QueuedQuad> frame = new();
    List<QueuedQuad> lastFrame = new();
    CanvasLayout frameLayout;
    EngineColor frameClear;
    EngineColor lastClear;
    bool inFrame;
    bool warnedForeign;

    RenderTexture2D target;
    bool targetFailed;
    bool targetFresh;
    PixelRect extraRepaint;

    GlxPresenter? presenter;
    bool presenterTried;
    CanvasLayout presentedLayout;
    bool skippedFrame;

    public RaylibRenderer(RaylibWindow window, Vector2? canvasSize = null, ILog? log = null)
    {
        this.window = window;
        this.log = log ?? ConsoleErrorLog.Instance;
        CanvasSize = canvasSize ?? new Vector2(720, 1280);
        if (CanvasSize.X <= 0 || CanvasSize.Y <= 0) throw new ArgumentOutOfRangeException(nameof(canvasSize));
    }

    public Vector2 CanvasSize { get; }

    /// The canvas placement for the window as it is now (during a frame: as the frame was begun).
    public CanvasLayout Layout => inFrame ? frameLayout : CurrentLayout();

    public float PixelScale => Layout.Scale;

    /// Canvas pixels repainted by the last frame (its whole area when it was drawn afresh).
    public PixelRect LastRepaint { get; private set; }

    /// When the first frame reached the window (for start-up measurements).
    public DateTime? FirstFrameShownUtc { get; private set; }

    CanvasLayout CurrentLayout()
    {
        var (w, h) = window.FramebufferSize;
        return CanvasLayout.Fit(w, h, CanvasSize);
    }

    public ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string name)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"{name}: {width}×{height}");
        if (rgba.Length < width * height * 4) throw new ArgumentException($"{name}: {rgba.Length} bytes for {width}×{height}", nameof(rgba));
        using var pixels = new NativePixels(width, height);
        rgba[..pixels.ByteCount].CopyTo(pixels.Span);
        PictureFile.Premultiply(pixels.Span);
        var native = Upload(pixels);
        if (native.Id == 0) log.Write($"renderer: texture {name} ({width}×{height}) could not be created; it draws as a plain quad");
        return new RaylibTexture(native, name, width, height) { Opacity = OpaqueCells.Of(pixels.Span, width, height) };
    }

    public void UpdateTexture(ITexture texture, ReadOnlySpan<byte> rgba)
    {
        if (texture is not RaylibTexture t || t.Destroyed || t.Native.Id == 0) return;
        if (rgba.Length < t.Native.Width * t.Native.Height * 4) throw new ArgumentException($"{t.Name}: {rgba.Length} bytes for {t.Width}×{t.Height}", nameof(rgba));
        fixed (byte* data = rgba)
            Rlgl.UpdateTexture(t.Native.Id, 0, 0, t.Native.Width, t.Native.Height, PixelFormat.UncompressedR8G8B8A8, data);
        t.Version++;
    }

    /// Reads only the picture's size now; the pixels are decoded when a frame first draws it.
    public ITexture? LoadTexture(string path)
    {
        if (!File.Exists(path)) { log.Write($"renderer: no such image: {path}"); return null; }
        if (PictureFile.ReadSize(path) is not var (w, h)) { log.Write($"renderer: cannot decode image: {path}"); return null; }
        var t = new RaylibTexture(default, path, w, h, path);
        files.Add(t);
        return t;
    }

    static void SetOpacity(RaylibTexture t, NativePixels pixels)
    {
        t.Opacity = OpaqueCells.Of(pixels.Span, pixels.Width, pixels.Height);
        t.OpacityVersion = t.Version;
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

    /// Decodes a file picture at steps sixteenths of its size in place of what it held.
    void Decode(RaylibTexture t, int steps)
    {
        using var pixels = PictureFile.DecodePremultiplied(t.Source!, steps);
        if (pixels == null)
        {
            if (!t.Resident)
            {
                t.Failed = true;
                log.Write($"renderer: cannot decode image: {t.Source}");
            }
            return;
        }
        var native = Upload(pixels);
        if (native.Id == 0)
        {
            if (!t.Resident) { t.Failed = true; log.Write($"renderer: cannot upload image: {t.Source}"); }
            return;
        }
        if (t.Resident) Rlgl.UnloadTexture(t.Native.Id);
        t.Native = native;
        t.Steps = steps;
        t.Mipmapped = false;
        SetOpacity(t, pixels);
    }

    // The coarsest decode that still gives at least one texel per target pixel.
    int StepsFor(RaylibTexture t, in Quad q)
    {
        float scale = frameLayout.Scale;
        return DecodeScale.StepsFor(
            Vector2.Distance(q.UvBottomLeft, q.UvBottomRight) * t.Width, Vector2.Distance(q.UvBottomLeft, q.UvTopLeft) * t.Height,
            Vector2.Distance(q.BottomLeft, q.BottomRight) * scale, Vector2.Distance(q.BottomLeft, q.TopLeft) * scale);
    }

    // False when the picture cannot be shown (its quad is left out).
    bool EnsureDecoded(RaylibTexture t, in Quad quad)
    {
        if (t.Failed) return false;
        t.LastDrawnFrame = frameNumber;
        int need = StepsFor(t, quad);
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
    internal uint WorldTextureId(ITexture? texture)
    {
        if (texture is not RaylibTexture t || t.Destroyed) return Rlgl.GetTextureIdDefault();
        if (t.Source != null && !t.Failed)
        {
            if (!t.Resident) Decode(t, DecodeScale.Full);
            t.LastDrawnFrame = frameNumber + 1;
        }
        return t.Native.Id != 0 ? t.Native.Id : Rlgl.GetTextureIdDefault();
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

    // At the start of a frame, on the GL thread: the pictures the workers have finished.
    void UploadDecoded()
    {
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
            var native = Upload(pixels);
            if (native.Id == 0) continue;
            if (t.Resident) Rlgl.UnloadTexture(t.Native.Id);
            t.Native = native;
            t.Steps = d.Steps;
            t.Mipmapped = false;
            SetOpacity(t, pixels);
        }
    }

    public void DestroyTexture(ITexture texture)
    {
        if (texture is not RaylibTexture t || t.Destroyed) return;
        t.Destroyed = true;
        if (t.Source != null) files.Remove(t);
        // Quads of this frame may still use it: free it once the frame is on screen.
        if (inFrame) destroyAfterFrame.Add(t);
        else Unload(t);
    }

    // Bytes of textures freed since the heap was last trimmed.
    long releasedSinceTrim;

    void Unload(RaylibTexture t)
    {
        if (t.Native.Id != 0)
        {
            releasedSinceTrim += (long)t.Native.Width * t.Native.Height * 4;
            Rlgl.UnloadTexture(t.Native.Id);
        }
        t.Native.Id = 0;
    }

    // Freed small blocks (text, icons) stay in glibc's heap between live ones; after a good many
    // megabytes have been freed, hand the free pages back.
    void TrimAfterReleases()
    {
        if (releasedSinceTrim < 8L << 20) return;
        releasedSinceTrim = 0;
        NativeEnvironment.TrimHeap();
    }

    public void BeginFrame(EngineColor clear)
    {
        if (inFrame) return;
        inFrame = true;
        frameNumber++;
        UploadDecoded();
        frameLayout = CurrentLayout();
        frameClear = clear with { A = 1 };   // the window is opaque: a transparent clear shows black
        frame.Clear();
    }

    public void DrawQuad(ITexture? texture, in Quad quad, EngineColor tint)
    {
        if (!inFrame || frameLayout.IsEmpty || tint.ToBytes().A == 0) return;

        uint id;
        if (texture == null) id = Rlgl.GetTextureIdDefault();
        else if (texture is RaylibTexture t)
        {
            if (t.Source != null && !t.Destroyed && !EnsureDecoded(t, quad)) return;
            if (t.Destroyed || t.Native.Id == 0) id = Rlgl.GetTextureIdDefault();
            else
            {
                if (!t.Mipmapped && IsMinified(t, quad)) QueueMipmaps(t);
                id = t.Native.Id;
            }
        }
        else
        {
            if (!warnedForeign) { warnedForeign = true; log.Write($"renderer: texture {texture.Name} was not made by this renderer; drawn plain"); }
            id = Rlgl.GetTextureIdDefault();
        }
        var bounds = Bounds(quad);
        frame.Add(new QueuedQuad(texture, id, quad, tint, bounds, (texture as RaylibTexture)?.Version ?? 0,
            OpaqueArea(texture, quad, tint, id, bounds)));
    }

    // The target pixels an upright quad surely covers with opaque colour: all of its own pixels
    // but a rim, when its tint and every texel its uv rectangle can sample are opaque.
    static PixelRect OpaqueArea(ITexture? texture, in Quad q, EngineColor tint, uint id, PixelRect bounds)
    {
        if (tint.ToBytes().A != 255 || bounds.Width <= 6 || bounds.Height <= 6) return PixelRect.Empty;
        if (q.BottomLeft.X != q.TopLeft.X || q.BottomRight.X != q.TopRight.X || q.BottomLeft.Y != q.BottomRight.Y || q.TopLeft.Y != q.TopRight.Y)
            return PixelRect.Empty;
        if (id != Rlgl.GetTextureIdDefault())
        {
            if (texture is not RaylibTexture { Opacity: { } cells } t || t.OpacityVersion != t.Version) return PixelRect.Empty;
            float u0 = MathF.Min(q.UvBottomLeft.X, q.UvTopRight.X), u1 = MathF.Max(q.UvBottomLeft.X, q.UvTopRight.X);
            float v0 = MathF.Min(q.UvBottomLeft.Y, q.UvTopRight.Y), v1 = MathF.Max(q.UvBottomLeft.Y, q.UvTopRight.Y);
            if (!cells.Covers(u0, v0, u1, v1)) return PixelRect.Empty;
        }
        // Bounds reach a pixel beyond the quad on each side; the quad's partly covered rim is one more.
        return new PixelRect(bounds.X0 + 3, bounds.Y0 + 3, bounds.X1 - 3, bounds.Y1 - 3);
    }

    // The target pixels a quad may touch, one pixel wider all round for filtering and rounding.
    PixelRect Bounds(in Quad q)
    {
        float s = frameLayout.Scale;
        float minX = MathF.Min(MathF.Min(q.BottomLeft.X, q.BottomRight.X), MathF.Min(q.TopRight.X, q.TopLeft.X));
        float maxX = MathF.Max(MathF.Max(q.BottomLeft.X, q.BottomRight.X), MathF.Max(q.TopRight.X, q.TopLeft.X));
        float minY = MathF.Min(MathF.Min(q.BottomLeft.Y, q.BottomRight.Y), MathF.Min(q.TopRight.Y, q.TopLeft.Y));
        float maxY = MathF.Max(MathF.Max(q.BottomLeft.Y, q.BottomRight.Y), MathF.Max(q.TopRight.Y, q.TopLeft.Y));
        var r = new PixelRect(Pixel(MathF.Floor(minX * s) - 1), Pixel(MathF.Floor(minY * s) - 1),
            Pixel(MathF.Ceiling(maxX * s) + 1), Pixel(MathF.Ceiling(maxY * s) + 1));
        return r.Intersect(new PixelRect(0, 0, frameLayout.Width, frameLayout.Height));
    }

    static int Pixel(float v) => (int)Math.Clamp(v, -1e6f, 1e6f);

    bool IsMinified(RaylibTexture t, in Quad q)
    {
        float scale = frameLayout.Scale;
        float drawnW = Vector2.Distance(q.BottomLeft, q.BottomRight) * scale;
        float drawnH = Vector2.Distance(q.BottomLeft, q.TopLeft) * scale;
        float texelsW = Vector2.Distance(q.UvBottomLeft, q.UvBottomRight) * t.Native.Width;
        float texelsH = Vector2.Distance(q.UvBottomLeft, q.UvTopLeft) * t.Native.Height;
        return drawnW < texelsW * MipmapBelow && drawnH < texelsH * MipmapBelow;
    }

    // Built after the frame is shown: the first one under Mesa's software renderer costs ~80 ms,
    // which must not hold up the first picture. Until then the texture draws bilinear.
    void QueueMipmaps(RaylibTexture t)
    {
        t.Mipmapped = true;
        mipmapAfterFrame.Add(t);
    }

    void BuildQueuedMipmaps()
    {
        foreach (var t in mipmapAfterFrame)
        {
            if (t.Destroyed || t.Native.Id == 0) continue;
            RL.GenTextureMipmaps(ref t.Native);
            if (t.Native.Mipmaps > 1) RL.SetTextureFilter(t.Native, TextureFilter.Trilinear);
            // The quads are the same next frame, but their pixels will not be.
            foreach (ref readonly var q in CollectionsMarshal.AsSpan(frame))
                if (ReferenceEquals(q.Texture, t)) extraRepaint = extraRepaint.Union(q.Bounds);
        }
        mipmapAfterFrame.Clear();
    }

    /// Bytes of decoded file pictures (for diagnostics and the benchmarks).
    public long FilePictureBytes
    {
        get
        {
            long sum = 0;
            foreach (var t in files) sum += t.Bytes;
            return sum;
        }
    }

    // Releases file pictures this frame did not draw: the least recently drawn beyond the budget,
    // and at rest those not drawn for UndrawnAge.
    void ReleaseUndrawn()
    {
        long now = Environment.TickCount64;
        bool atRest = now - lastReleaseCheckMs >= RestingFrameGapMs;
        lastReleaseCheckMs = now;
        int n = 0;
        if (undrawnEntries.Length < files.Count) undrawnEntries = new UndrawnPictures.Entry[files.Count * 2];
        for (int i = 0; i < files.Count; i++)
        {
            var t = files[i];
            if (!t.Resident) continue;
            if (t.LastDrawnFrame >= frameNumber) t.LastDrawnMs = now;
            undrawnEntries[n++] = new(i, t.Bytes, t.LastDrawnFrame, t.LastDrawnMs);
        }
        UndrawnPictures.Choose(undrawnEntries.AsSpan(0, n), frameNumber, now, atRest, CacheBudget, (long)UndrawnAge.TotalMilliseconds, releasing);
        foreach (int i in releasing)
        {
            var t = files[i];
            Unload(t);
            t.Steps = 0;
            t.Mipmapped = false;
        }
        // What ages out at rest is not followed by more: give its pages back now.
        if (atRest && releasing.Count > 0) NativeEnvironment.TrimHeap();
        releasing.Clear();
        if (settler.Due(now, atRest)) HeapSettler.Settle();
        else if (settler.YoungDue(GC.GetTotalAllocatedBytes(), atRest)) HeapSettler.CollectYoung();
    }

    public void EndFrame()
    {
        if (!inFrame) return;
        if (RL.IsWindowMinimized() && !window.ScreenshotPending)
        {
            // Nobody sees it. The last painted frame stays the one the next is compared with,
            // and restoring the window makes the engine draw again.
            inFrame = false;
            skippedFrame = true;
            foreach (var t in destroyAfterFrame) Unload(t);
            destroyAfterFrame.Clear();
            return;
        }
        var l = frameLayout;
        if (!presenterTried)
        {
            presenterTried = true;
            presenter = GlxPresenter.TryOpen(out var why);
            log.Write(presenter != null
                ? "renderer: frames reach the window as the rectangles that changed (GLX_MESA_copy_sub_buffer)"
                : $"renderer: frames reach the window whole ({why})");
        }
        RL.BeginDrawing();
        var shown = PixelRect.Empty;
        // Mesa's software GL learns a new window size only from a swap: until then the back buffer
        // keeps the old size. So frames at a new size are swapped, and the one after the swap that
        // followed the resize (soon) is painted afresh into the resized back buffer.
        presenter?.ReadEvents();
        bool swap = presenter != null && !l.IsEmpty && presenter.MustSwap(l.FramebufferWidth, l.FramebufferHeight);
        if (!l.IsEmpty)
        {
            if (presenter != null) shown = PaintIntoBackBuffer(l);
            else if (EnsureTarget(l)) PaintThroughTarget(l);
            else PaintDirect(l);
        }
        window.CaptureIfRequested();
        RestoreRaylibState(l);

        if (swap)
        {
            RL.EndDrawing();
            skippedFrame = true;
            if (presenter!.Swapped()) window.Wake();
        }
        else if (presenter != null)
        {
            // EndDrawing would swap; its batch flush and event read are all this loop needs of it.
            presenter.Present(shown.X0, shown.Y0, shown.Width, shown.Height);
            RL.PollInputEvents();
        }
        else RL.EndDrawing();   // swaps, then reads the window system's events
        if (FirstFrameShownUtc == null)
        {
            FirstFrameShownUtc = DateTime.UtcNow;
            var since = FirstFrameShownUtc.Value - System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime();
            log.Write($"renderer: first frame on screen {since.TotalMilliseconds:0} ms after the process started");
        }
        inFrame = false;
        window.NoteEventsPolled();

        foreach (var t in destroyAfterFrame) Unload(t);
        destroyAfterFrame.Clear();
        BuildQueuedMipmaps();
        ReleaseUndrawn();
        TrimAfterReleases();
        (lastFrame, frame) = (frame, lastFrame);
        lastClear = frameClear;
    }

    // What this frame paints: what changed since the last one, or the whole canvas when it starts
    // afresh or most of it changed (one pass over all is cheaper than many overlapping ones).
    PixelRect ChooseRepaint(CanvasLayout l, bool fresh)
    {
        var whole = new PixelRect(0, 0, l.Width, l.Height);
        var repaint = fresh || frameClear != lastClear
            ? whole
            : FrameDiff.Changed(CollectionsMarshal.AsSpan(lastFrame), CollectionsMarshal.AsSpan(frame)).Union(extraRepaint);
        extraRepaint = PixelRect.Empty;
        if (repaint.Area * 2 > whole.Area) repaint = whole;
        LastRepaint = repaint;
        return repaint;
    }

    void PaintThroughTarget(CanvasLayout l)
    {
        var repaint = ChooseRepaint(l, targetFresh);
        targetFresh = false;

        if (!repaint.IsEmpty)
        {
            Rlgl.EnableFramebuffer(target.Id);
            PaintRepaint(repaint, 0, 0, l);
            Rlgl.DisableFramebuffer();
        }

        // The window's back buffer holds nothing reliable after a swap: bars and canvas every time.
        ClearBars(l);
        Rlgl.Viewport(l.X, l.GlY, l.Width, l.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, l.Width, 0, l.Height, -1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableColorBlend();   // a copy: the target's alpha channel means nothing here
        Rlgl.SetTexture(target.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(0, 0);   // texture row 0 is the target's bottom
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(l.Width, 0);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(l.Width, l.Height);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(0, l.Height);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    // The back buffer is the canvas: the repaint is painted into it where the canvas sits and only
    // that rectangle is shown. Everything (bars too) when the back buffer or the window may not
    // hold the last frame. Returns the framebuffer rectangle to show (GL coordinates).
    PixelRect PaintIntoBackBuffer(CanvasLayout l)
    {
        bool damaged = presenter!.TakeDamage();
        bool fresh = damaged || skippedFrame || l != presentedLayout;
        skippedFrame = false;
        presentedLayout = l;
        var repaint = ChooseRepaint(l, fresh);

        if (fresh) ClearBars(l);
        if (!repaint.IsEmpty) PaintRepaint(repaint, l.X, l.GlY, l);
        if (fresh) return new PixelRect(0, 0, l.FramebufferWidth, l.FramebufferHeight);
        return repaint.IsEmpty ? repaint : new PixelRect(repaint.X0 + l.X, repaint.Y0 + l.GlY, repaint.X1 + l.X, repaint.Y1 + l.GlY);
    }

    // Paints the repaint (canvas pixels, y up) into the bound framebuffer with the canvas at (x, y).
    void PaintRepaint(PixelRect repaint, int x, int y, CanvasLayout l)
    {
        Rlgl.EnableScissorTest();
        SetCanvasProjection(x, y, l.Width, l.Height);
        var quads = CollectionsMarshal.AsSpan(frame);
        var hidden = Hidden(quads, repaint);
        int k = LargestOccluder(quads, hidden, repaint);
        if (k < 0) PaintRegion(quads, hidden, repaint, 0, clear: true, x, y);
        else
        {
            // Around the largest opaque quad everything is painted; under it only what lies above it.
            var o = quads[k].Opaque.Intersect(repaint);
            PaintRegion(quads, hidden, new PixelRect(repaint.X0, o.Y1, repaint.X1, repaint.Y1), 0, clear: true, x, y);
            PaintRegion(quads, hidden, new PixelRect(repaint.X0, repaint.Y0, repaint.X1, o.Y0), 0, clear: true, x, y);
            PaintRegion(quads, hidden, new PixelRect(repaint.X0, o.Y0, o.X0, o.Y1), 0, clear: true, x, y);
            PaintRegion(quads, hidden, new PixelRect(o.X1, o.Y0, repaint.X1, o.Y1), 0, clear: true, x, y);
            PaintRegion(quads, hidden, o, k, clear: false, x, y);
        }
        Rlgl.DisableScissorTest();
    }

    // Without a render texture: the whole frame straight into the window.
    void PaintDirect(CanvasLayout l)
    {
        LastRepaint = new PixelRect(0, 0, l.Width, l.Height);
        ClearBars(l);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(l.X, l.GlY, l.Width, l.Height);
        ClearTo(frameClear);
        Rlgl.DisableScissorTest();
        SetCanvasProjection(l.X, l.GlY, l.Width, l.Height);
        var quads = CollectionsMarshal.AsSpan(frame);
        var hidden = Hidden(quads, new PixelRect(0, 0, l.Width, l.Height));
        for (int i = 0; i < quads.Length; i++)
            if (!hidden[i]) Emit(quads[i]);
        Rlgl.DrawRenderBatchActive();
    }

    void PaintRegion(ReadOnlySpan<QueuedQuad> quads, ReadOnlySpan<bool> hidden, PixelRect region, int from, bool clear, int x, int y)
    {
        if (region.IsEmpty) return;
        Rlgl.Scissor(region.X0 + x, region.Y0 + y, region.Width, region.Height);
        if (clear) ClearTo(frameClear);
        for (int i = from; i < quads.Length; i++)
            if (!hidden[i] && quads[i].Bounds.Intersects(region)) Emit(quads[i]);
        Rlgl.DrawRenderBatchActive();
    }

    // The quad whose opaque part covers most of the repaint, when that is worth painting in parts.
    static int LargestOccluder(ReadOnlySpan<QueuedQuad> quads, ReadOnlySpan<bool> hidden, PixelRect repaint)
    {
        int best = -1;
        long bestArea = repaint.Area / 4;
        for (int i = 0; i < quads.Length; i++)
        {
            if (hidden[i] || quads[i].Opaque.IsEmpty) continue;
            long area = quads[i].Opaque.Intersect(repaint).Area;
            if (area > bestArea) { best = i; bestArea = area; }
        }
        return best;
    }

    bool[] hiddenScratch = [];

    Span<bool> Hidden(ReadOnlySpan<QueuedQuad> quads, PixelRect repaint)
    {
        if (hiddenScratch.Length < quads.Length) hiddenScratch = new bool[Math.Max(quads.Length, hiddenScratch.Length * 2)];
        var hidden = hiddenScratch.AsSpan(0, quads.Length);
        Occlusion.Hide(quads, repaint, hidden);
        return hidden;
    }

    bool EnsureTarget(CanvasLayout l)
    {
        if (targetFailed) return false;
        if (target.Id != 0 && target.Texture.Width == l.Width && target.Texture.Height == l.Height) return true;
        if (target.Id != 0) RL.UnloadRenderTexture(target);
        target = RL.LoadRenderTexture(l.Width, l.Height);
        if (target.Id == 0 || !RL.IsRenderTextureValid(target))
        {
            targetFailed = true;
            target = default;
            log.Write("renderer: no render texture; every frame is drawn in full");
            return false;
        }
        RL.SetTextureFilter(target.Texture, TextureFilter.Point);
        RL.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        targetFresh = true;
        return true;
    }

    static void ClearTo(EngineColor c)
    {
        var (r, g, b, _) = c.ToBytes();
        Rlgl.ClearColor(r, g, b, 255);
        Rlgl.ClearScreenBuffers();
    }

    static void ClearBars(CanvasLayout l)
    {
        if (l.Width == l.FramebufferWidth && l.Height == l.FramebufferHeight) return;
        Rlgl.Viewport(0, 0, l.FramebufferWidth, l.FramebufferHeight);
        ClearTo(LetterboxColor);
    }

    void SetCanvasProjection(int x, int y, int w, int h)
    {
        Rlgl.Viewport(x, y, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, CanvasSize.X, 0, CanvasSize.Y, -1, 1);   // canvas y up, as the engine counts
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        // Mirrored sprites arrive with the other winding; none of them may be culled.
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);   // pictures and tints are premultiplied
    }

    internal static void Emit(in QueuedQuad q)
    {
        var (r, g, b, a) = q.Tint.ToBytes();
        if (a != 255)
        {
            r = (byte)((r * a + 127) / 255);
            g = (byte)((g * a + 127) / 255);
            b = (byte)((b * a + 127) / 255);
        }
        var quad = q.Quad;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(q.TextureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(quad.UvBottomLeft.X, quad.UvBottomLeft.Y);
        Rlgl.Vertex2f(quad.BottomLeft.X, quad.BottomLeft.Y);
        Rlgl.TexCoord2f(quad.UvBottomRight.X, quad.UvBottomRight.Y);
        Rlgl.Vertex2f(quad.BottomRight.X, quad.BottomRight.Y);
        Rlgl.TexCoord2f(quad.UvTopRight.X, quad.UvTopRight.Y);
        Rlgl.Vertex2f(quad.TopRight.X, quad.TopRight.Y);
        Rlgl.TexCoord2f(quad.UvTopLeft.X, quad.UvTopLeft.Y);
        Rlgl.Vertex2f(quad.TopLeft.X, quad.TopLeft.Y);
        Rlgl.End();
    }

    // Hand Raylib its own full-window state back before EndDrawing.
    static void RestoreRaylibState(CanvasLayout l)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.Viewport(0, 0, l.FramebufferWidth, l.FramebufferHeight);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, l.FramebufferWidth, l.FramebufferHeight, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        if (target.Id != 0) RL.UnloadRenderTexture(target);
        target = default;
        presenter?.Dispose();
        presenter = null;
    }
}
