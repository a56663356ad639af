using RL = Raylib_cs.Raylib;

namespace CharaAlarm.Desktop.Raylib;

/// Paints every frame whole, bars and all, straight into the back buffer and swaps: after a swap
/// the back buffer holds nothing reliable. The fallback where nothing better works.
internal sealed class SwapPresenter(string why) : IFramePresenter
{
    public string Description => $"frames reach the window whole ({why})";

    public bool Paint(CanvasPainter painter, CanvasLayout l)
    {
        if (!l.IsEmpty) painter.PaintWhole(l);
        return true;
    }

    public void Show() => RL.EndDrawing();   // swaps, then reads the window system's events

    public void FrameSkipped() { }

    public void Dispose() { }
}
