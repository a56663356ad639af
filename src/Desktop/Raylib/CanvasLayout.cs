using System.Numerics;

namespace CharaAlarm.Desktop.Raylib;

/// Where the design canvas sits in the framebuffer: scaled to fit, centred, the rest letterbox bars.
/// X and Top are framebuffer pixels from the top-left corner.
public readonly record struct CanvasLayout(int FramebufferWidth, int FramebufferHeight, int X, int Top, int Width, int Height, Vector2 Canvas)
{
    public static CanvasLayout Fit(int framebufferWidth, int framebufferHeight, Vector2 canvas)
    {
        int fw = Math.Max(framebufferWidth, 0), fh = Math.Max(framebufferHeight, 0);
        float scale = Math.Min(fw / canvas.X, fh / canvas.Y);
        int w = Math.Clamp((int)MathF.Round(canvas.X * scale), 0, fw);
        int h = Math.Clamp((int)MathF.Round(canvas.Y * scale), 0, fh);
        return new CanvasLayout(fw, fh, (fw - w) / 2, (fh - h) / 2, w, h, canvas);
    }

    /// Framebuffer pixels per canvas pixel.
    public float Scale => Canvas.X > 0 ? Width / Canvas.X : 0;

    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// Bottom edge of the canvas counted from the framebuffer's bottom, as OpenGL counts.
    public int GlY => FramebufferHeight - Top - Height;

    /// A framebuffer point (y down) in canvas pixels (y up), and whether it lies on the canvas.
    public (Vector2 Position, bool Inside) ToCanvas(Vector2 framebufferPoint)
    {
        if (IsEmpty) return (Vector2.Zero, false);
        float x = (framebufferPoint.X - X) * Canvas.X / Width;
        float y = Canvas.Y - (framebufferPoint.Y - Top) * Canvas.Y / Height;
        bool inside = x >= 0 && x < Canvas.X && y > 0 && y <= Canvas.Y;
        return (new Vector2(x, y), inside);
    }
}
