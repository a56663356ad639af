using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineColor = CharaAlarm.Engine.Platform.Color;

namespace CharaAlarm.Desktop.Raylib;

/// What lies under a full-canvas fade overlay, kept in a render texture while the fade runs. A
/// fade changes every pixel in every frame but nothing under it: painting the scene again each
/// frame costs its fills over and over (the start-up screen three, the clock screen six), the
/// kept copy one. Let go of as soon as a frame has no fade, so it costs nothing at rest.
internal sealed class FadeUnderlay
{
    RenderTexture2D target;
    bool failed;

    bool valid;

    /// Whether the texture holds the scene under the current frame's overlay, at the layout's size.
    public bool HoldsSceneFor(CanvasLayout l) => valid && target.Texture.Width == l.Width && target.Texture.Height == l.Height;

    public void Invalidate() => valid = false;

    /// Binds the texture (sized for the layout) for the scene to be painted into it with the canvas
    /// at (0, 0); EndFill then keeps it. False where no render texture can be made (the fade is
    /// then painted whole, as before).
    public bool BeginFill(CanvasLayout l)
    {
        if (failed || !Ensure(l.Width, l.Height)) return false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(target.Id);
        return true;
    }

    public void EndFill()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        valid = true;
    }

    /// Paints the kept scene under a plain overlay (its tint, straight alpha) in one fill instead of
    /// a copy and a blend over it: the scene tinted by 1 - alpha, added to the overlay's colour times
    /// alpha, cleared first (nothing to add for black). Projection in canvas units, y up, already set.
    public void Draw(float canvasWidth, float canvasHeight, EngineColor overlay)
    {
        var (r, g, b, a) = overlay.ToBytes();
        byte keep = (byte)(255 - a);
        bool black = r == 0 && g == 0 && b == 0;
        Rlgl.DrawRenderBatchActive();
        if (black) Rlgl.DisableColorBlend();   // the texture's alpha channel means nothing here
        else
        {
            Rlgl.ClearColor(Times(r, a), Times(g, a), Times(b, a), 255);
            Rlgl.ClearScreenBuffers();
            Rlgl.SetBlendMode(BlendMode.AddColors);
        }
        Rlgl.SetTexture(target.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(keep, keep, keep, 255);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(0, 0);   // texture row 0 is the canvas's bottom
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(canvasWidth, 0);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(canvasWidth, canvasHeight);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(0, canvasHeight);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        if (black) Rlgl.EnableColorBlend();
        else Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
    }

    static byte Times(byte c, byte a) => (byte)((c * a + 127) / 255);

    public void Release()
    {
        valid = false;
        if (target.Id == 0) return;
        RL.UnloadRenderTexture(target);
        target = default;
    }

    bool Ensure(int width, int height)
    {
        if (target.Id != 0 && target.Texture.Width == width && target.Texture.Height == height) return true;
        Release();
        target = RL.LoadRenderTexture(width, height);
        if (target.Id == 0 || !RL.IsRenderTextureValid(target))
        {
            target = default;
            failed = true;
            return false;
        }
        RL.SetTextureFilter(target.Texture, TextureFilter.Point);
        RL.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        return true;
    }
}
