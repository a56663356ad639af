using System.Numerics;
using CharaAlarm.Engine.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineColor = CharaAlarm.Engine.Platform.Color;

namespace CharaAlarm.Desktop.Raylib;

/// Draws the design canvas into the window through Raylib's batched quads. The canvas is mapped
/// with its own viewport and a y-up projection, so quads go to the GPU in canvas pixels unchanged.
public sealed unsafe class RaylibRenderer : IRenderer
{
    /// Colour of the letterbox bars: a dark neutral that reads as "outside the picture".
    public static readonly EngineColor LetterboxColor = EngineColor.FromBytes(18, 18, 20);

    // A texture drawn at less than this fraction of its size gets mipmaps, so it does not shimmer.
    const float MipmapBelow = 0.5f;

    readonly RaylibWindow window;
    readonly ILog log;
    readonly List<RaylibTexture> destroyAfterFrame = new();
    CanvasLayout frameLayout;
    bool inFrame;
    bool warnedForeign;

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

    CanvasLayout CurrentLayout()
    {
        var (w, h) = window.FramebufferSize;
        return CanvasLayout.Fit(w, h, CanvasSize);
    }

    public ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string name)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"{name}: {width}×{height}");
        if (rgba.Length < width * height * 4) throw new ArgumentException($"{name}: {rgba.Length} bytes for {width}×{height}", nameof(rgba));
        uint id;
        fixed (byte* data = rgba)
            id = Rlgl.LoadTexture(data, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0) log.Write($"renderer: texture {name} ({width}×{height}) could not be created; it draws as a plain quad");
        var native = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        return Prepare(native, name);
    }

    public ITexture? LoadTexture(string path)
    {
        if (!File.Exists(path)) { log.Write($"renderer: no such image: {path}"); return null; }
        var image = RL.LoadImage(path);
        if (image.Data == null) { log.Write($"renderer: cannot decode image: {path}"); return null; }
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var native = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        if (native.Id == 0) { log.Write($"renderer: cannot upload image: {path}"); return null; }
        return Prepare(native, path);
    }

    static RaylibTexture Prepare(Texture2D native, string name)
    {
        if (native.Id != 0)
        {
            RL.SetTextureFilter(native, TextureFilter.Bilinear);
            RL.SetTextureWrap(native, TextureWrap.Clamp);
        }
        return new RaylibTexture(native, name);
    }

    public void DestroyTexture(ITexture texture)
    {
        if (texture is not RaylibTexture t || t.Destroyed) return;
        t.Destroyed = true;
        // Quads already batched this frame still sample it: free it once the batch is drawn.
        if (inFrame) destroyAfterFrame.Add(t);
        else Unload(t);
    }

    static void Unload(RaylibTexture t)
    {
        if (t.Native.Id != 0) Rlgl.UnloadTexture(t.Native.Id);
        t.Native.Id = 0;
    }

    public void BeginFrame(EngineColor clear)
    {
        if (inFrame) return;
        frameLayout = CurrentLayout();
        inFrame = true;
        RL.BeginDrawing();

        var l = frameLayout;
        if (l.Width != l.FramebufferWidth || l.Height != l.FramebufferHeight)
        {
            var (br, bg, bb, _) = LetterboxColor.ToBytes();
            Rlgl.ClearColor(br, bg, bb, 255);
            Rlgl.ClearScreenBuffers();
        }
        if (l.IsEmpty) return;

        // The window's own clear is opaque: a transparent clear colour shows black, not the bars.
        var (r, g, b, _) = clear.ToBytes();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(l.X, l.GlY, l.Width, l.Height);
        Rlgl.ClearColor(r, g, b, 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableScissorTest();

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(l.X, l.GlY, l.Width, l.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, CanvasSize.X, 0, CanvasSize.Y, -1, 1);   // canvas y up, as the engine counts
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        // Mirrored sprites arrive with the other winding; none of them may be culled.
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);   // our pictures are straight alpha
    }

    public void DrawQuad(ITexture? texture, in Quad quad, EngineColor tint)
    {
        if (!inFrame || frameLayout.IsEmpty) return;
        var (r, g, b, a) = tint.ToBytes();
        if (a == 0) return;

        uint id;
        if (texture == null) id = Rlgl.GetTextureIdDefault();
        else if (texture is RaylibTexture t)
        {
            if (t.Destroyed || t.Native.Id == 0) id = Rlgl.GetTextureIdDefault();
            else
            {
                if (!t.Mipmapped) MipmapIfMinified(t, quad);
                id = t.Native.Id;
            }
        }
        else
        {
            if (!warnedForeign) { warnedForeign = true; log.Write($"renderer: texture {texture.Name} was not made by this renderer; drawn plain"); }
            id = Rlgl.GetTextureIdDefault();
        }

        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(id);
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

    void MipmapIfMinified(RaylibTexture t, in Quad q)
    {
        float scale = frameLayout.Scale;
        float drawnW = Vector2.Distance(q.BottomLeft, q.BottomRight) * scale;
        float drawnH = Vector2.Distance(q.BottomLeft, q.TopLeft) * scale;
        float texelsW = Vector2.Distance(q.UvBottomLeft, q.UvBottomRight) * t.Width;
        float texelsH = Vector2.Distance(q.UvBottomLeft, q.UvTopLeft) * t.Height;
        if (drawnW >= texelsW * MipmapBelow || drawnH >= texelsH * MipmapBelow) return;
        RL.GenTextureMipmaps(ref t.Native);
        if (t.Native.Mipmaps > 1) RL.SetTextureFilter(t.Native, TextureFilter.Trilinear);
        t.Mipmapped = true;
    }

    public void EndFrame()
    {
        if (!inFrame) return;
        Rlgl.DrawRenderBatchActive();
        window.CaptureIfRequested();

        // Hand Raylib its own full-window state back.
        var l = frameLayout;
        Rlgl.Viewport(0, 0, l.FramebufferWidth, l.FramebufferHeight);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, l.FramebufferWidth, l.FramebufferHeight, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.EnableBackfaceCulling();

        RL.EndDrawing();   // swaps, then reads the window system's events
        inFrame = false;
        window.NoteEventsPolled();

        foreach (var t in destroyAfterFrame) Unload(t);
        destroyAfterFrame.Clear();
    }
}
