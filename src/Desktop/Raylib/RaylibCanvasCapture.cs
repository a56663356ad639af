using System.Numerics;
using CharaAlarm.Desktop.Imaging;
using CharaAlarm.Engine.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineColor = CharaAlarm.Engine.Platform.Color;

namespace CharaAlarm.Desktop.Raylib;

/// Off-screen pictures of the design canvas: one frame's quads drawn into a render texture of
/// the asked size (with a depth buffer), read back and released. Quads are drawn as the window's
/// renderer draws them, with the textures it made. Runs between frames on the UI thread.
public sealed unsafe class RaylibCanvasCapture(Vector2 canvasSize, ILog log) : ICanvasCapture
{
    sealed class Target(int width, Vector2 canvas) : IRenderer
    {
        public readonly List<QueuedQuad> Quads = new();
        public EngineColor Clear = EngineColor.Black;
        public Vector2 CanvasSize => canvas;
        public float PixelScale => width / canvas.X;
        // textures are the window renderer's: they outlive the capture
        public ITexture CreateTexture(int w, int h, ReadOnlySpan<byte> rgba, string name) =>
            throw new InvalidOperationException("a capture makes no textures of its own");
        public ITexture? LoadTexture(string path) => null;
        public void DestroyTexture(ITexture texture) { }
        public void BeginFrame(EngineColor clear) { Quads.Clear(); Clear = clear with { A = 1 }; }
        public void DrawQuad(ITexture? texture, in Quad quad, EngineColor tint)
        {
            if (tint.ToBytes().A == 0) return;
            uint id = texture is RaylibTexture { Destroyed: false } t && t.Native.Id != 0 ? t.Native.Id : Rlgl.GetTextureIdDefault();
            Quads.Add(new QueuedQuad(texture, id, quad, tint, default));
        }
        public void EndFrame() { }
    }

    public RgbaPicture? Capture(int width, int height, Action<IRenderer> draw)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"{width}×{height}");
        var target = new Target(width, canvasSize);
        draw(target);

        var rt = RL.LoadRenderTexture(width, height);
        if (rt.Id == 0 || !RL.IsRenderTextureValid(rt))
        {
            if (rt.Id != 0) RL.UnloadRenderTexture(rt);
            log.Write($"Error : capture: no off-screen target of {width}×{height}");
            return null;
        }
        try
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableFramebuffer(rt.Id);
            Rlgl.Viewport(0, 0, width, height);
            var (r, g, b, _) = target.Clear.ToBytes();
            Rlgl.ClearColor(r, g, b, 255);
            Rlgl.ClearScreenBuffers();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.LoadIdentity();
            Rlgl.Ortho(0, canvasSize.X, 0, canvasSize.Y, -1, 1);   // canvas y up, as the window draws it
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.DisableBackfaceCulling();
            Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);   // pictures and tints are premultiplied, as in the window
            foreach (var q in target.Quads) CanvasPainter.Emit(q);
            Rlgl.DrawRenderBatchActive();

            // reads the bound target, top row first, alpha forced opaque
            byte* pixels = Rlgl.ReadScreenPixels(width, height);
            var rgba = new byte[width * height * 4];
            new ReadOnlySpan<byte>(pixels, rgba.Length).CopyTo(rgba);
            RL.MemFree(pixels);
            return new RgbaPicture(width, height, rgba);
        }
        finally
        {
            Rlgl.DisableFramebuffer();
            Rlgl.SetTexture(0);
            Rlgl.EnableBackfaceCulling();
            RL.UnloadRenderTexture(rt);
        }
    }

    public byte[] EncodePng(RgbaPicture picture) => SkiaImageCodec.EncodePng(picture.Width, picture.Height, picture.Rgba, zlibLevel: 1);
}
