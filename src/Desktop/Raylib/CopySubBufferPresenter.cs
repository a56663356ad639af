using CharaAlarm.Desktop.X11;
using RL = Raylib_cs.Raylib;

namespace CharaAlarm.Desktop.Raylib;

/// The back buffer is the canvas: a frame paints what changed into it where the canvas sits and
/// only that rectangle goes to the window (GlxSubBuffer), no swap. Everything (bars too) is painted
/// and shown when the back buffer or the window may not hold the last frame: the first frame, an
/// exposure, a new layout, a skipped frame (the window watcher tells of exposures and sizes).
///
/// Mesa's software GL learns a new window size only from a swap: until then the back buffer keeps
/// the old size. So frames at a new size are swapped, and the one after the swap that followed the
/// resize (soon) is painted afresh into the resized back buffer.
internal sealed class CopySubBufferPresenter : IFramePresenter
{
    readonly GlxSubBuffer glx;
    readonly WindowWatcher watcher;
    readonly RaylibWindow window;
    CanvasLayout presentedLayout;
    bool skipped;
    bool swap;
    PixelRect shown;

    CopySubBufferPresenter(GlxSubBuffer glx, WindowWatcher watcher, RaylibWindow window)
    {
        this.glx = glx;
        this.watcher = watcher;
        this.window = window;
    }

    /// For the window's GL context (current on this thread), or null with the reason.
    public static CopySubBufferPresenter? TryOpen(RaylibWindow window, out string reason)
    {
        var glx = GlxSubBuffer.TryOpen(out reason);
        if (glx == null) return null;
        if (window.Watcher is not { } watcher) { reason = "the window is not watched on the X server"; return null; }
        return new CopySubBufferPresenter(glx, watcher, window);
    }

    public string Description => "frames reach the window as the rectangles that changed (GLX_MESA_copy_sub_buffer)";

    public bool Paint(CanvasPainter painter, CanvasLayout l)
    {
        window.PumpSideChannel();
        swap = !l.IsEmpty && watcher.MustSwap(l.FramebufferWidth, l.FramebufferHeight);
        shown = l.IsEmpty ? PixelRect.Empty : PaintIntoBackBuffer(painter, l);
        return true;
    }

    // Returns the framebuffer rectangle to show (GL coordinates).
    PixelRect PaintIntoBackBuffer(CanvasPainter painter, CanvasLayout l)
    {
        bool fresh = watcher.TakeDamage() || skipped || l != presentedLayout;
        skipped = false;
        presentedLayout = l;
        var repaint = painter.ChooseRepaint(l, fresh);

        if (fresh) CanvasPainter.ClearBars(l);
        if (!repaint.IsEmpty) painter.PaintRepaint(repaint, l.X, l.GlY, l);
        if (fresh) return new PixelRect(0, 0, l.FramebufferWidth, l.FramebufferHeight);
        return repaint.IsEmpty ? repaint : new PixelRect(repaint.X0 + l.X, repaint.Y0 + l.GlY, repaint.X1 + l.X, repaint.Y1 + l.GlY);
    }

    public void Show()
    {
        if (swap)
        {
            RL.EndDrawing();
            skipped = true;
            if (watcher.Swapped()) window.Wake();
            return;
        }
        // EndDrawing would swap; its batch flush and event read are all this loop needs of it.
        glx.Present(shown.X0, shown.Y0, shown.Width, shown.Height);
        RL.PollInputEvents();
    }

    public void FrameSkipped() => skipped = true;

    public void Dispose() { }
}
