using System.Numerics;
using CharaAlarm.Engine.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineColor = CharaAlarm.Engine.Platform.Color;

namespace CharaAlarm.Desktop.Raylib;

/// Draws the design canvas into the window through Raylib's batched quads, with a y-up projection
/// in canvas pixels. A frame queues its quads; at its end the painter repaints the part where they
/// differ from the last frame's (CanvasPainter) and a presenter brings that to the window: where
/// GLX can show a rectangle of the back buffer the back buffer itself is the canvas
/// (CopySubBufferPresenter), elsewhere the canvas lives in a render texture copied to the window
/// every frame (RenderTargetPresenter), or, failing that, every frame is painted whole
/// (SwapPresenter). Textures, and the decoding and releasing of file pictures, are PictureTextures'.
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    /// Colour of the letterbox bars: a dark neutral that reads as "outside the picture".
    public static EngineColor LetterboxColor => CanvasPainter.LetterboxColor;

    // A fade over a still scene is a change of brightness alone: the two-second fades of the start
    // show as smoothly at 20 frames a second as at 60, for a third of the fills.
    const int FadeFrameRate = 20;

    readonly RaylibWindow window;
    readonly ILog log;
    readonly PictureTextures textures;
    readonly CanvasPainter painter;
    IFramePresenter? presenter;
    CanvasLayout frameLayout;
    bool inFrame;
    bool warnedForeign;

    /// rest: the loop's rest keeper (see DesktopLoop.Run); file pictures age out only at rest.
    public RaylibRenderer(RaylibWindow window, Vector2? canvasSize = null, ILog? log = null, RestKeeper? rest = null)
    {
        this.window = window;
        this.log = log ?? ConsoleErrorLog.Instance;
        var size = canvasSize ?? new Vector2(720, 1280);
        if (size.X <= 0 || size.Y <= 0) throw new ArgumentOutOfRangeException(nameof(canvasSize));
        Rest = rest ?? new RestKeeper(this.log);
        textures = new PictureTextures(window, this.log, Rest);
        painter = new CanvasPainter(size);
    }

    public Vector2 CanvasSize => painter.CanvasSize;

    /// What says whether the app rests; the desktop loop keeps it informed.
    public RestKeeper Rest { get; }

    /// The canvas placement for the window as it is now (during a frame: as the frame was begun).
    public CanvasLayout Layout => inFrame ? frameLayout : CurrentLayout();

    public float PixelScale => Layout.Scale;

    /// Canvas pixels repainted by the last frame (its whole area when it was drawn afresh).
    public PixelRect LastRepaint => painter.LastRepaint;

    /// Whether the last frame painted a fade over the kept copy of the scene under it.
    public bool LastFadeFromKeptScene => painter.FadeFromKeptScene;

    /// When the first frame reached the window (for start-up measurements).
    public DateTime? FirstFrameShownUtc { get; private set; }

    /// Bytes of decoded file pictures (for diagnostics and the benchmarks).
    public long FilePictureBytes => textures.FileBytes;

    CanvasLayout CurrentLayout()
    {
        var (w, h) = window.FramebufferSize;
        return CanvasLayout.Fit(w, h, CanvasSize);
    }

    public ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string name) => textures.Create(width, height, rgba, name);

    public void UpdateTexture(ITexture texture, ReadOnlySpan<byte> rgba) => textures.Update(texture, rgba);

    /// Reads only the picture's size now; the pixels are decoded when a frame first draws it.
    public ITexture? LoadTexture(string path) => textures.Load(path);

    public void DestroyTexture(ITexture texture) => textures.Destroy(texture, inFrame);

    /// The texture's GL id for the world renderer (see PictureTextures.WorldTextureId).
    internal uint WorldTextureId(ITexture? texture) => textures.WorldTextureId(texture);

    public void BeginFrame(EngineColor clear)
    {
        if (inFrame) return;
        inFrame = true;
        textures.BeginFrame();
        frameLayout = CurrentLayout();
        painter.Begin(clear);
    }

    public void DrawQuad(ITexture? texture, in Quad quad, EngineColor tint)
    {
        if (!inFrame || frameLayout.IsEmpty || tint.ToBytes().A == 0) return;

        uint id;
        if (texture == null) id = Rlgl.GetTextureIdDefault();
        else if (texture is RaylibTexture t)
        {
            if (t.Source != null && !t.Destroyed && !textures.EnsureDecoded(t, quad, frameLayout.Scale)) return;
            if (t.Destroyed || t.Native.Id == 0) id = Rlgl.GetTextureIdDefault();
            else
            {
                textures.MipmapIfMinified(t, quad, frameLayout.Scale);
                id = t.Native.Id;
            }
        }
        else
        {
            if (!warnedForeign) { warnedForeign = true; log.Write($"renderer: texture {texture.Name} was not made by this renderer; drawn plain"); }
            id = Rlgl.GetTextureIdDefault();
        }
        bool world = false;
        if (texture is RaylibRenderTexture { HasWorld: true } rt && !rt.Destroyed)
        {
            // shown upright and whole: its world is drawn straight into the window; else sampled
            world = ShowsWhole(quad, tint);
            if (!world) rt.Owner.Resolve(rt);
        }
        // Only the picture's visible part is drawn (and repainted when it changes); mipmaps
        // reach farther than a texel past it, so a mipmapped picture is drawn whole.
        var drawn = quad;
        if (texture is RaylibTexture { Visible: { } visible, Mipmapped: false } vt && id == vt.Native.Id && !visible.Trim(ref drawn)) return;
        var reach = Reach(drawn);
        var canvas = new PixelRect(0, 0, frameLayout.Width, frameLayout.Height);
        // the rim left out of the opaque part is where the quad ends: past the canvas's edge
        // there is nothing to cover, so a photo filling the window is opaque up to its edges
        painter.Add(new QueuedQuad(texture, id, drawn, tint, reach.Intersect(canvas), (texture as RaylibTexture)?.Version ?? 0,
            OpaqueArea(texture, drawn, tint, id, reach).Intersect(canvas), world));
    }

    // An upright rectangle showing the whole picture the right way up, untinted.
    static bool ShowsWhole(in Quad q, EngineColor tint) =>
        tint.ToBytes() == (255, 255, 255, 255)
        && q.BottomLeft.X == q.TopLeft.X && q.BottomRight.X == q.TopRight.X && q.BottomLeft.Y == q.BottomRight.Y && q.TopLeft.Y == q.TopRight.Y
        && q.BottomRight.X > q.BottomLeft.X && q.TopLeft.Y > q.BottomLeft.Y
        && q.UvBottomLeft == new Vector2(0, 1) && q.UvBottomRight == new Vector2(1, 1) && q.UvTopRight == new Vector2(1, 0) && q.UvTopLeft == new Vector2(0, 0);

    // The target pixels an upright quad surely covers with opaque colour: all of its own pixels
    // but a rim, when its tint and every texel its uv rectangle can sample are opaque.
    PixelRect OpaqueArea(ITexture? texture, in Quad q, EngineColor tint, uint id, PixelRect bounds)
    {
        if (tint.ToBytes().A != 255 || bounds.Width <= 6 || bounds.Height <= 6 || !AxisAligned(q)) return PixelRect.Empty;
        // a world view is opaque all over: its background or its camera picture fills it
        if (texture is RaylibRenderTexture { HasWorld: true }) { }
        else if (id != Rlgl.GetTextureIdDefault())
        {
            if (texture is not RaylibTexture { Opacity: { } cells } t || t.OpacityVersion != t.Version) return PixelRect.Empty;
            float u0 = MathF.Min(q.UvBottomLeft.X, q.UvTopRight.X), u1 = MathF.Max(q.UvBottomLeft.X, q.UvTopRight.X);
            float v0 = MathF.Min(q.UvBottomLeft.Y, q.UvTopRight.Y), v1 = MathF.Max(q.UvBottomLeft.Y, q.UvTopRight.Y);
            if (!cells.Covers(u0, v0, u1, v1)) return cells.Core is { } core ? CoreArea(q, core, bounds) : PixelRect.Empty;
        }
        // Bounds reach a pixel beyond the quad on each side; the quad's partly covered rim is one more.
        return new PixelRect(bounds.X0 + 3, bounds.Y0 + 3, bounds.X1 - 3, bounds.Y1 - 3);
    }

    // Smaller cores are not worth painting around.
    const int MinCoreArea = 64 * 64;

    // The pixels an upright quad samples only from its picture's opaque core (a figure's body),
    // a pixel in from the core's edges for rounding.
    PixelRect CoreArea(in Quad q, (float U0, float V0, float U1, float V1) core, PixelRect bounds)
    {
        const float e = 0.01f;
        static bool Near(float a, float b) => MathF.Abs(a - b) <= e;
        if (!Near(q.BottomLeft.X, q.TopLeft.X) || !Near(q.BottomRight.X, q.TopRight.X) || !Near(q.BottomLeft.Y, q.BottomRight.Y) || !Near(q.TopLeft.Y, q.TopRight.Y)) return PixelRect.Empty;
        // u along x, v along y
        float uL = q.UvBottomLeft.X, uR = q.UvBottomRight.X, vB = q.UvBottomLeft.Y, vT = q.UvTopLeft.Y;
        if (q.UvTopLeft.X != uL || q.UvTopRight.X != uR || q.UvBottomRight.Y != vB || q.UvTopRight.Y != vT || uL == uR || vB == vT) return PixelRect.Empty;
        float a0 = MathF.Max(core.U0, MathF.Min(uL, uR)), a1 = MathF.Min(core.U1, MathF.Max(uL, uR));
        float b0 = MathF.Max(core.V0, MathF.Min(vB, vT)), b1 = MathF.Min(core.V1, MathF.Max(vB, vT));
        if (a0 >= a1 || b0 >= b1) return PixelRect.Empty;
        float s = frameLayout.Scale, left = q.BottomLeft.X, width = q.BottomRight.X - left, bottom = q.BottomLeft.Y, height = q.TopLeft.Y - bottom;
        float X(float u) => (left + (u - uL) / (uR - uL) * width) * s;
        float Y(float v) => (bottom + (v - vB) / (vT - vB) * height) * s;
        float x0 = MathF.Min(X(a0), X(a1)), x1 = MathF.Max(X(a0), X(a1));
        float y0 = MathF.Min(Y(b0), Y(b1)), y1 = MathF.Max(Y(b0), Y(b1));
        var r = new PixelRect(Pixel(MathF.Ceiling(x0)) + 1, Pixel(MathF.Ceiling(y0)) + 1, Pixel(MathF.Floor(x1)) - 1, Pixel(MathF.Floor(y1)) - 1)
            .Intersect(new PixelRect(bounds.X0 + 3, bounds.Y0 + 3, bounds.X1 - 3, bounds.Y1 - 3));
        return r.Area >= MinCoreArea ? r : PixelRect.Empty;
    }

    // A rectangle with sides along the axes, upright or turned by quarters (a landscape photo shown
    // in a portrait window), to within float noise far below the rim OpaqueArea leaves out.
    static bool AxisAligned(in Quad q)
    {
        const float e = 0.01f;
        static bool Near(float a, float b) => MathF.Abs(a - b) <= e;
        bool upright = Near(q.BottomLeft.X, q.TopLeft.X) && Near(q.BottomRight.X, q.TopRight.X) && Near(q.BottomLeft.Y, q.BottomRight.Y) && Near(q.TopLeft.Y, q.TopRight.Y);
        bool turned = Near(q.BottomLeft.X, q.BottomRight.X) && Near(q.TopLeft.X, q.TopRight.X) && Near(q.BottomLeft.Y, q.TopLeft.Y) && Near(q.BottomRight.Y, q.TopRight.Y);
        return upright || turned;
    }

    // The pixels a quad may touch, one wider all round for filtering and rounding, past the
    // canvas's edges too.
    PixelRect Reach(in Quad q)
    {
        float s = frameLayout.Scale;
        float minX = MathF.Min(MathF.Min(q.BottomLeft.X, q.BottomRight.X), MathF.Min(q.TopRight.X, q.TopLeft.X));
        float maxX = MathF.Max(MathF.Max(q.BottomLeft.X, q.BottomRight.X), MathF.Max(q.TopRight.X, q.TopLeft.X));
        float minY = MathF.Min(MathF.Min(q.BottomLeft.Y, q.BottomRight.Y), MathF.Min(q.TopRight.Y, q.TopLeft.Y));
        float maxY = MathF.Max(MathF.Max(q.BottomLeft.Y, q.BottomRight.Y), MathF.Max(q.TopRight.Y, q.TopLeft.Y));
        var r = new PixelRect(Pixel(MathF.Floor(minX * s) - 1), Pixel(MathF.Floor(minY * s) - 1),
            Pixel(MathF.Ceiling(maxX * s) + 1), Pixel(MathF.Ceiling(maxY * s) + 1));
        return r;
    }

    static int Pixel(float v) => (int)Math.Clamp(v, -1e6f, 1e6f);

    public void EndFrame()
    {
        if (!inFrame) return;
        if (RL.IsWindowMinimized() && !window.ScreenshotPending)
        {
            inFrame = false;
            // Nobody sees it. The last painted frame stays the one the next is compared with,
            // and restoring the window makes the engine draw again.
            presenter?.FrameSkipped();
            textures.FrameSkipped();
            return;
        }
        var l = frameLayout;
        presenter ??= ChoosePresenter();
        RL.BeginDrawing();
        painter.PrepareFade(l);
        if (!presenter.Paint(painter, l))
        {
            presenter.Dispose();
            presenter = new SwapPresenter("no render texture");
            presenter.Paint(painter, l);
        }
        FillCounter.FrameDone(log, l.FramebufferWidth * l.FramebufferHeight);
        window.CaptureIfRequested();
        RestoreRaylibState(l);
        presenter.Show();
        inFrame = false;
        if (FirstFrameShownUtc == null)
        {
            FirstFrameShownUtc = DateTime.UtcNow;
            var since = FirstFrameShownUtc.Value - System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime();
            log.Write($"renderer: first frame on screen {since.TotalMilliseconds:0} ms after the process started");
        }
        window.NoteEventsPolled();

        foreach (var t in textures.FrameShown()) painter.RepaintNextFrame(t);
        window.FrameRateCap = painter.FadeFromKeptScene ? FadeFrameRate : 0;
        painter.Shown();
    }

    IFramePresenter ChoosePresenter()
    {
        IFramePresenter p = (IFramePresenter?)CopySubBufferPresenter.TryOpen(window, out var why) ?? new RenderTargetPresenter(why, log);
        log.Write("renderer: " + p.Description);
        return p;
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
        presenter?.Dispose();
        presenter = null;
        painter.ReleaseFade();
    }
}
