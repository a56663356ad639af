using System.Numerics;
using System.Runtime.InteropServices;
using CharaAlarm.Engine.Platform;
using Raylib_cs;
using EngineColor = CharaAlarm.Engine.Platform.Color;

namespace CharaAlarm.Desktop.Raylib;

/// The quads of the frame being drawn beside those of the last one shown, and the painting of
/// them into whatever framebuffer a presenter binds. A frame repaints only where its quads differ
/// from the last frame's (FrameDiff: a ticking clock repaints its seconds, not the scene), leaves
/// out quads that others hide (Occlusion), and paints around the largest opaque quad rather than
/// under it. Mesa's software renderer pays for every pixel filled.
internal sealed class CanvasPainter(Vector2 canvasSize)
{
    /// Colour of the letterbox bars: a dark neutral that reads as "outside the picture".
    public static readonly EngineColor LetterboxColor = EngineColor.FromBytes(18, 18, 20);

    List<QueuedQuad> frame = new();
    List<QueuedQuad> lastFrame = new();
    EngineColor lastClear;
    bool lastFaded;
    PixelRect extraRepaint;
    readonly FadeUnderlay underlay = new();
    bool fadeFromUnderlay;
    bool lastFromUnderlay;
    bool frameFaded;
    bool[] hiddenScratch = [];

    public Vector2 CanvasSize { get; } = canvasSize;

    /// The frame's background (opaque).
    public EngineColor Clear { get; private set; }

    /// Canvas pixels repainted by the last frame (its whole area when it was drawn afresh).
    public PixelRect LastRepaint { get; private set; }

    public ReadOnlySpan<QueuedQuad> Quads => CollectionsMarshal.AsSpan(frame);

    public void Begin(EngineColor clear)
    {
        Clear = clear with { A = 1 };   // the window is opaque: a transparent clear shows black
        frame.Clear();
    }

    public void Add(in QueuedQuad q) => frame.Add(q);

    /// Pixels that change next frame although their quads stay the same (new mipmaps).
    public void RepaintNextFrame(ITexture texture)
    {
        foreach (ref readonly var q in CollectionsMarshal.AsSpan(frame))
            if (ReferenceEquals(q.Texture, texture)) extraRepaint = extraRepaint.Union(q.Bounds);
    }

    /// The frame is on screen: the next one is compared with it.
    public void Shown()
    {
        lastFaded = frameFaded;
        lastFromUnderlay = fadeFromUnderlay;
        (lastFrame, frame) = (frame, lastFrame);
        lastClear = Clear;
    }

    /// Before the presenter paints (no framebuffer of its own bound yet): while a full-canvas fade
    /// runs over a scene, the scene is kept in a texture and each frame paints only that copy and
    /// the fade. Where a small part of the scene changes (the clock's seconds) the copy is painted
    /// again there; a larger change paints the frame whole as before.
    public void PrepareFade(CanvasLayout l)
    {
        fadeFromUnderlay = false;
        var quads = Quads;
        bool fade = frameFaded = !l.IsEmpty && FadeOnTop(quads, l);
        if (!fade) { underlay.Release(); return; }
        var under = quads[..^1];
        var before = lastFaded && lastFrame.Count > 0 ? CollectionsMarshal.AsSpan(lastFrame)[..^1] : CollectionsMarshal.AsSpan(lastFrame);
        var whole = new PixelRect(0, 0, l.Width, l.Height);
        var stale = PixelRect.Empty;
        if (Clear != lastClear) { underlay.Invalidate(); return; }
        if (!extraRepaint.IsEmpty || !SameQuads(under, before))
        {
            // the copy holds the last frame's scene only when that frame was painted from it
            if (!lastFromUnderlay || !underlay.HoldsSceneFor(l)) { underlay.Invalidate(); return; }
            stale = FrameDiff.Changed(before, under).Union(extraRepaint);
            if (stale.Area * 2 > whole.Area) { underlay.Invalidate(); return; }
        }
        foreach (ref readonly var q in under) if (q.World) return;   // a world view changes by itself
        if (!underlay.HoldsSceneFor(l)) stale = whole;
        if (!stale.IsEmpty)
        {
            if (!underlay.BeginFill(l)) return;
            PaintQuads(under, stale, 0, 0, l);
            underlay.EndFill();
        }
        fadeFromUnderlay = true;
    }

    public void ReleaseFade() => underlay.Release();

    public bool FadeFromKeptScene => fadeFromUnderlay;

    // The top quad a plain colour, part transparent, over the whole canvas: a fade in or out.
    static bool FadeOnTop(ReadOnlySpan<QueuedQuad> quads, CanvasLayout l)
    {
        if (quads.Length < 2) return false;
        ref readonly var top = ref quads[^1];
        byte a = top.Tint.ToBytes().A;
        return top.Texture == null && !top.World && a is > 0 and < 255 && top.Bounds == new PixelRect(0, 0, l.Width, l.Height);
    }

    static bool SameQuads(ReadOnlySpan<QueuedQuad> a, ReadOnlySpan<QueuedQuad> b)
    {
        if (a.Length != b.Length) return false;
        for (int i = 0; i < a.Length; i++) if (!a[i].SameAs(b[i])) return false;
        return true;
    }

    /// What this frame paints: what changed since the last one, or the whole canvas when it starts
    /// afresh or most of it changed (one pass over all is cheaper than many overlapping ones).
    public PixelRect ChooseRepaint(CanvasLayout l, bool fresh)
    {
        var whole = new PixelRect(0, 0, l.Width, l.Height);
        var repaint = fresh || Clear != lastClear
            ? whole
            : FrameDiff.Changed(CollectionsMarshal.AsSpan(lastFrame), CollectionsMarshal.AsSpan(frame)).Union(extraRepaint);
        extraRepaint = PixelRect.Empty;
        if (repaint.Area * 2 > whole.Area) repaint = whole;
        LastRepaint = repaint;
        return repaint;
    }

    /// Paints the repaint (canvas pixels, y up) into the bound framebuffer with the canvas at (x, y).
    public void PaintRepaint(PixelRect repaint, int x, int y, CanvasLayout l)
    {
        if (!fadeFromUnderlay) { PaintQuads(Quads, repaint, x, y, l); return; }
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(repaint.X0 + x, repaint.Y0 + y, repaint.Width, repaint.Height);
        SetCanvasProjection(x, y, l.Width, l.Height);
        underlay.Draw(CanvasSize.X, CanvasSize.Y, Quads[^1].Tint);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    void PaintQuads(ReadOnlySpan<QueuedQuad> quads, PixelRect repaint, int x, int y, CanvasLayout l)
    {
        Rlgl.EnableScissorTest();
        scale = l.Scale;
        (canvasW, canvasH) = (l.Width, l.Height);
        SetCanvasProjection(x, y, l.Width, l.Height);
        var hidden = Hidden(quads, repaint);
        PaintArea(quads, hidden, repaint, 0, x, y, 2);
        Rlgl.DisableScissorTest();
    }

    // Around the largest opaque quad everything is painted over a clear; under it only the quad and
    // what lies above it, with no clear. The parts around it are split the same way (depth times),
    // so two pictures side by side (a photo swipe) cost each their own pixels and a seam.
    void PaintArea(ReadOnlySpan<QueuedQuad> quads, ReadOnlySpan<bool> hidden, PixelRect area, int from, int x, int y, int depth)
    {
        if (area.IsEmpty) return;
        int k = depth > 0 ? Occlusion.PaintAround(quads, hidden, area, from) : -1;
        if (k < 0) { PaintRegion(quads, hidden, area, from, clear: true, x, y); return; }
        var o = quads[k].Opaque.Intersect(area);
        PaintArea(quads, hidden, new PixelRect(area.X0, o.Y1, area.X1, area.Y1), from, x, y, depth - 1);
        PaintArea(quads, hidden, new PixelRect(area.X0, area.Y0, area.X1, o.Y0), from, x, y, depth - 1);
        PaintArea(quads, hidden, new PixelRect(area.X0, o.Y0, o.X0, o.Y1), from, x, y, depth - 1);
        PaintArea(quads, hidden, new PixelRect(o.X1, o.Y0, area.X1, o.Y1), from, x, y, depth - 1);
        PaintCovered(quads, hidden, o, k, x, y, 2);
    }

    // A region that quad `from` covers opaquely (the photo): where a large opaque quad above it
    // (a figure's body) covers part of it, that part is painted from that quad on, unblended, and
    // the photo is not filled under it; the rest around it as before.
    void PaintCovered(ReadOnlySpan<QueuedQuad> quads, ReadOnlySpan<bool> hidden, PixelRect region, int from, int x, int y, int depth)
    {
        if (region.IsEmpty) return;
        int j = depth > 0 ? Occlusion.LargestAbove(quads, hidden, region, from) : -1;
        if (j < 0) { PaintRegion(quads, hidden, region, from, clear: false, x, y); return; }
        var c = quads[j].Opaque.Intersect(region);
        PaintCovered(quads, hidden, new PixelRect(region.X0, c.Y1, region.X1, region.Y1), from, x, y, depth - 1);
        PaintCovered(quads, hidden, new PixelRect(region.X0, region.Y0, region.X1, c.Y0), from, x, y, depth - 1);
        PaintCovered(quads, hidden, new PixelRect(region.X0, c.Y0, c.X0, c.Y1), from, x, y, depth - 1);
        PaintCovered(quads, hidden, new PixelRect(c.X1, c.Y0, region.X1, c.Y1), from, x, y, depth - 1);
        PaintCovered(quads, hidden, c, j, x, y, depth - 1);
    }

    /// The whole frame, bars and all, into the bound framebuffer.
    public void PaintWhole(CanvasLayout l)
    {
        LastRepaint = new PixelRect(0, 0, l.Width, l.Height);
        ClearBars(l);
        PaintRepaint(LastRepaint, l.X, l.GlY, l);
    }

    void PaintRegion(ReadOnlySpan<QueuedQuad> quads, ReadOnlySpan<bool> hidden, PixelRect region, int from, bool clear, int x, int y)
    {
        if (region.IsEmpty) return;
        Rlgl.Scissor(region.X0 + x, region.Y0 + y, region.Width, region.Height);
        if (clear) { FillCounter.Begin("clear"); ClearTo(Clear); }
        FillCounter.Begin("canvas");
        for (int i = from; i < quads.Length; i++)
        {
            if (hidden[i] || !quads[i].Bounds.Intersects(region)) continue;
            if (quads[i].World) PaintWorld(quads[i], x, y);
            else if (!clear && i == from && quads[i].Texture == null)
                ClearTo(quads[i].Tint);   // a plain colour over the whole region: a clear fills it cheapest
            else if (!clear && i == from)
            {
                // the region lies within this quad's opaque part: its colour replaces what is
                // there, blended or not, and unblended the renderer reads no target pixel
                Rlgl.DisableColorBlend();
                Emit(quads[i]);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
            }
            else Emit(quads[i]);
        }
        Rlgl.DrawRenderBatchActive();
    }

    float scale = 1;
    int canvasW, canvasH;

    // A world view straight into the framebuffer where its quad is, then the canvas's own state again.
    void PaintWorld(in QueuedQuad q, int x, int y)
    {
        var rt = (RaylibRenderTexture)q.Texture!;
        int x0 = (int)MathF.Round(q.Quad.BottomLeft.X * scale), y0 = (int)MathF.Round(q.Quad.BottomLeft.Y * scale);
        int x1 = (int)MathF.Round(q.Quad.TopRight.X * scale), y1 = (int)MathF.Round(q.Quad.TopRight.Y * scale);
        rt.Owner.PaintDirect(rt, x + x0, y + y0, x1 - x0, y1 - y0);
        SetCanvasProjection(x, y, canvasW, canvasH);
        FillCounter.Begin("canvas");
    }

    Span<bool> Hidden(ReadOnlySpan<QueuedQuad> quads, PixelRect repaint)
    {
        if (hiddenScratch.Length < quads.Length) hiddenScratch = new bool[Math.Max(quads.Length, hiddenScratch.Length * 2)];
        var hidden = hiddenScratch.AsSpan(0, quads.Length);
        Occlusion.Hide(quads, repaint, hidden);
        return hidden;
    }

    public static void ClearTo(EngineColor c)
    {
        var (r, g, b, _) = c.ToBytes();
        Rlgl.ClearColor(r, g, b, 255);
        Rlgl.ClearScreenBuffers();
    }

    /// The letterbox bars (the whole framebuffer; the canvas is painted over its part).
    public static void ClearBars(CanvasLayout l)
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

    public static void Emit(in QueuedQuad q)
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
}
