using System.Numerics;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Engine.Ui;

/// Walks the live scene in draw order and turns graphics into quads for the renderer.
public sealed class UiPainter
{
    readonly Game game;
    readonly List<SceneObject> roots = new();
    readonly List<Graphic> order = new();
    readonly Vector2[] corners = new Vector2[4];
    readonly List<LayoutGroup> layouts = new();

    internal UiPainter(Game game) => this.game = game;

    IRenderer? redirect;
    int maxCanvasOrder = int.MaxValue;
    IReadOnlyCollection<SceneObject>? skipped;

    IRenderer R => redirect ?? game.Services.Renderer;

    /// True while something animates by itself (particles).
    public bool Animating => game.ParticleSystemsAlive > 0;

    public static readonly Color Background = new(0.08f, 0.08f, 0.1f, 1f);

    internal void Draw(Scene scene)
    {
        Layout(scene);
        R.BeginFrame(Background);
        CollectInDrawOrder(scene, order);
        foreach (var g in order) g.Draw(this);
        // the focus ring belongs to the window, never to a picture of it
        if (redirect == null && game.Ui.Navigator.RingTarget is { } focused) DrawFocusRing(focused);
        R.EndFrame();
    }

    public static readonly Color FocusRingColor = new(0.13f, 0.42f, 0.93f, 1f);
    const int RingRadius = 20, RingWidth = 4;
    readonly Dictionary<int, Sprite> rings = new();

    /// A rounded outline round the control that has the keyboard, over everything: blue on a
    /// white line, so it shows on pink, white and blue alike.
    void DrawFocusRing(SceneObject o)
    {
        var (center, extent) = KeyboardNavigator.Bounds(o);
        // a round button (as wide as high) gets a circle, anything else rounded corners
        bool round = MathF.Abs(extent.X - extent.Y) < 0.1f * MathF.Max(extent.X, extent.Y);
        DrawRing(center, extent / 2 + new Vector2(3, 3), Color.White, round);
        DrawRing(center, extent / 2 + new Vector2(3 + RingWidth, 3 + RingWidth), FocusRingColor, round);
    }

    void DrawRing(Vector2 center, Vector2 half, Color tint, bool round)
    {
        int radius = (int)MathF.Ceiling(round ? MathF.Min(half.X, half.Y) : MathF.Min(RingRadius, MathF.Min(half.X, half.Y)));
        if (radius < RingWidth + 1) return;
        if (!rings.TryGetValue(radius, out var s))
        {
            int size = 2 * radius + 2;
            s = new Sprite(R.CreateTexture(size, size, RingCorner(radius), "focus_ring"), new Vector4(radius, radius, radius, radius));
            rings[radius] = s;
        }
        float r = radius;
        Span<float> xs = [center.X - half.X, center.X - half.X + r, center.X + half.X - r, center.X + half.X];
        Span<float> ys = [center.Y - half.Y, center.Y - half.Y + r, center.Y + half.Y - r, center.Y + half.Y];
        float b = radius / (float)s.Width;
        Span<float> us = [0, b, 1 - b, 1];
        Span<float> vs = [1, 1 - b, b, 0];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                if (i == 1 && j == 1 || xs[i + 1] - xs[i] <= 0 || ys[j + 1] - ys[j] <= 0) continue;
                var q = new Quad(
                    new Vector2(xs[i], ys[j]), new Vector2(xs[i + 1], ys[j]), new Vector2(xs[i + 1], ys[j + 1]), new Vector2(xs[i], ys[j + 1]),
                    new Vector2(us[i], vs[j]), new Vector2(us[i + 1], vs[j]), new Vector2(us[i + 1], vs[j + 1]), new Vector2(us[i], vs[j + 1]));
                R.DrawQuad(s.Texture, q, tint);
            }
    }

    /// The ring's corner picture: white, the outline in the alpha.
    static byte[] RingCorner(int radius)
    {
        int size = 2 * radius + 2;
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float px = x + 0.5f, py = y + 0.5f, r = radius, inner = radius - RingWidth;
                float dx = MathF.Max(0, MathF.Max(r - px, px - (size - r)));
                float dy = MathF.Max(0, MathF.Max(r - py, py - (size - r)));
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // inside the outer edge and outside the inner one, both anti-aliased
                float a = Math.Clamp(r - d + 0.5f, 0f, 1f) * Math.Clamp(d - inner + 0.5f, 0f, 1f);
                int i = (y * size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)MathF.Round(a * 255f);
            }
        return rgba;
    }

    /// Draws the scene once into another renderer (an off-screen picture): only canvases up to
    /// maxOrder, without the skipped objects. The window's renderer is left alone.
    internal void DrawInto(Scene scene, IRenderer target, int maxOrder, IReadOnlyCollection<SceneObject>? skip)
    {
        var saved = (redirect, maxCanvasOrder, skipped);
        (redirect, maxCanvasOrder, skipped) = (target, maxOrder, skip);
        try { Draw(scene); }
        finally { (redirect, maxCanvasOrder, skipped) = saved; }
    }

    /// Runs the layout groups before drawing or hit testing, only when something marked the
    /// layout dirty. Parents arrange before children; a group that resizes itself to fit (a grid
    /// or stack inside a stack) marks the layout again, so a few passes settle it.
    internal void Layout(Scene scene)
    {
        for (int pass = 0; pass < 4 && game.LayoutDirty; pass++)
        {
            game.LayoutDirty = false;
            layouts.Clear();
            foreach (var r in scene.Roots) r.GetComponentsInChildren(layouts);
            foreach (var l in layouts) if (l.Enabled && l.SceneObject.ActiveInHierarchy) l.Arrange();
            LayoutPasses++;
        }
        game.LayoutDirty = false;
    }

    internal long LayoutPasses { get; private set; }

    /// Active graphics, back to front: canvases by sort order, then depth-first in child order.
    internal void CollectInDrawOrder(Scene scene, List<Graphic> into)
    {
        into.Clear();
        roots.Clear();
        roots.AddRange(scene.Roots);
        // stable sort by canvas order; objects without a canvas draw first
        for (int i = 1; i < roots.Count; i++)
        {
            var x = roots[i];
            int k = SortKey(x), j = i - 1;
            while (j >= 0 && SortKey(roots[j]) > k) { roots[j + 1] = roots[j]; j--; }
            roots[j + 1] = x;
        }
        foreach (var r in roots)
            if (SortKey(r) <= maxCanvasOrder) Collect(r, into, skipped);
    }

    static int SortKey(SceneObject o) => o.GetComponent<Canvas>()?.SortOrder ?? int.MinValue;

    static void Collect(SceneObject o, List<Graphic> into, IReadOnlyCollection<SceneObject>? skip)
    {
        if (!o.ActiveSelf || o.IsDestroyed || (skip != null && skip.Contains(o))) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.Enabled) into.Add(g);
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].SceneObject, into, skip);
    }

    /// Pixel scale for text: the renderer's, times the element's own scale, in quarter steps so a
    /// window drag does not re-rasterise every frame.
    internal float TextScale(RectTransform rt)
    {
        var s = R.PixelScale * MathF.Abs(rt.LossyScale.X);
        return MathF.Max(0.25f, MathF.Ceiling(s * 4f) / 4f);
    }

    internal void DrawRect(RectTransform rt, ITexture? tex, Color tint, bool preserveAspect = false, (float X, float Y, float W, float H)? uv = null)
    {
        if (tint.A <= 0f) return;
        var (x, y, w, h) = rt.Rect;
        if (preserveAspect && tex != null && tex.Width > 0 && tex.Height > 0)
        {
            float ta = tex.Width / (float)tex.Height, ra = w / h;
            if (ta > ra) { var nh = w / ta; y += (h - nh) * rt.Pivot.Y; h = nh; }
            else { var nw = h * ta; x += (w - nw) * rt.Pivot.X; w = nw; }
        }
        var (u, v, uw, vh) = uv ?? (0, 0, 1, 1);
        Emit(rt, tex, tint, x, y, w, h, u, v, uw, vh);
    }

    internal void DrawSliced(RectTransform rt, Sprite s, Color tint)
    {
        if (tint.A <= 0f) return;
        var (x, y, w, h) = rt.Rect;
        var b = s.Border; // left, bottom, right, top
        float l = b.X, bo = b.Y, r = b.Z, t = b.W;
        // shrink the corners when the rect is smaller than the borders
        float fx = Math.Min(1f, w / Math.Max(1f, l + r)), fy = Math.Min(1f, h / Math.Max(1f, bo + t));
        float dl = l * fx, dr = r * fx, db = bo * fy, dt = t * fy;
        Span<float> xs = stackalloc float[] { x, x + dl, x + w - dr, x + w };
        Span<float> ys = stackalloc float[] { y, y + db, y + h - dt, y + h };
        Span<float> us = stackalloc float[] { 0, l / s.Width, 1 - r / s.Width, 1 };
        Span<float> vs = stackalloc float[] { 1, 1 - bo / s.Height, t / s.Height, 0 }; // v down
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                if (xs[i + 1] - xs[i] <= 0 || ys[j + 1] - ys[j] <= 0) continue;
                Emit(rt, s.Texture, tint, xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j],
                    us[i], vs[j + 1], us[i + 1] - us[i], vs[j] - vs[j + 1]);
            }
    }

    internal void DrawText(RectTransform rt, ITexture tex, TextBitmap bmp, TextAnchor anchor, Color tint)
    {
        if (tint.A <= 0f) return;
        var (x, y, w, h) = rt.Rect;
        var scaleFix = 1f / MathF.Max(1e-3f, MathF.Abs(rt.LossyScale.X)) * (MathF.Abs(rt.LossyScale.X));
        float tw = bmp.CanvasWidth * scaleFix, th = bmp.CanvasHeight * scaleFix;
        int col = (int)anchor % 3, row = (int)anchor / 3;
        float px = col switch { 0 => x, 1 => x + (w - tw) / 2, _ => x + w - tw };
        float py = row switch { 0 => y + h - th, 1 => y + (h - th) / 2, _ => y };
        Emit(rt, tex, tint, px, py, tw, th, 0, 0, 1, 1);
    }

    /// A local-space rectangle of rt (bottom-left x, y) with a uv rect (u, v top-left, v down).
    void Emit(RectTransform rt, ITexture? tex, Color tint, float x, float y, float w, float h, float u, float v, float uw, float vh)
    {
        var m = rt.LocalToWorld;
        var q = new Quad(
            P(x, y, m), P(x + w, y, m), P(x + w, y + h, m), P(x, y + h, m),
            new Vector2(u, v + vh), new Vector2(u + uw, v + vh), new Vector2(u + uw, v), new Vector2(u, v));
        if (!RectMask.Clip(rt, ref q)) return;
        R.DrawQuad(tex, q, tint);
    }

    internal void EmitWorldQuad(ITexture? tex, Vector2 center, float size, float rotation, Color tint)
    {
        var (sin, cos) = MathF.SinCos(rotation);
        var hx = new Vector2(cos, sin) * size / 2;
        var hy = new Vector2(-sin, cos) * size / 2;
        var q = new Quad(center - hx - hy, center + hx - hy, center + hx + hy, center - hx + hy,
            new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0));
        R.DrawQuad(tex, q, tint);
    }

    static Vector2 P(float x, float y, in Matrix4x4 m) => new(x * m.M11 + y * m.M21 + m.M41, x * m.M12 + y * m.M22 + m.M42);
}
