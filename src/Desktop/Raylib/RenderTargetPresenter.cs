using CharaAlarm.Engine.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CharaAlarm.Desktop.Raylib;

/// Keeps the canvas in a render texture, so a frame repaints only what changed in it, then copies
/// the whole texture to the back buffer and swaps (the back buffer holds nothing reliable after a
/// swap). Two full-window fills a frame: used where the back buffer cannot be shown in parts.
internal sealed class RenderTargetPresenter(string why, ILog log) : IFramePresenter
{
    RenderTexture2D target;
    bool fresh;

    public string Description => $"frames reach the window whole ({why})";

    public bool Paint(CanvasPainter painter, CanvasLayout l)
    {
        if (l.IsEmpty) return true;
        if (!EnsureTarget(l)) return false;
        var repaint = painter.ChooseRepaint(l, fresh);
        fresh = false;
        if (!repaint.IsEmpty)
        {
            Rlgl.EnableFramebuffer(target.Id);
            painter.PaintRepaint(repaint, 0, 0, l);
            Rlgl.DisableFramebuffer();
        }

        CanvasPainter.ClearBars(l);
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
        return true;
    }

    public void Show() => RL.EndDrawing();   // swaps, then reads the window system's events

    // the target keeps the last frame whatever the window did
    public void FrameSkipped() { }

    bool EnsureTarget(CanvasLayout l)
    {
        if (target.Id != 0 && target.Texture.Width == l.Width && target.Texture.Height == l.Height) return true;
        if (target.Id != 0) RL.UnloadRenderTexture(target);
        target = RL.LoadRenderTexture(l.Width, l.Height);
        if (target.Id == 0 || !RL.IsRenderTextureValid(target))
        {
            target = default;
            log.Write("renderer: no render texture; every frame is drawn in full");
            return false;
        }
        RL.SetTextureFilter(target.Texture, TextureFilter.Point);
        RL.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        fresh = true;
        return true;
    }

    public void Dispose()
    {
        if (target.Id != 0) RL.UnloadRenderTexture(target);
        target = default;
    }
}
