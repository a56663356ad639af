using System.Numerics;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Engine.World;

/// The world's part of a frame: at its start the live camera feeds and the attitude source take
/// their news; when the frame is drawn, every perspective camera with a target texture draws the
/// renderers it sees into it, in depth order. A camera whose quads, textures and view are the same
/// as last time is not drawn again (a slider's knob moving repaints the controls, not the world).
public sealed class WorldPainter
{
    readonly Game game;
    readonly List<Camera> cameras = new();
    readonly List<Renderer> renderers = new();
    readonly List<(WorldQuad Quad, float Distance, int Queue, int Order)> sorted = new();
    readonly Dictionary<Camera, (WorldQuad[] Quads, int Count, WorldView View)> last = new(ReferenceEqualityComparer.Instance);
    readonly List<WebCamTexture> feeds = new();
    WorldQuad[] buffer = new WorldQuad[16];
    bool contentChanged = true;

    internal WorldPainter(Game game) => this.game = game;

    IWorldRenderer? Backend => game.Services.Get<IWorldRenderer>();

    /// Camera draws since start, for tests and benchmarks.
    public long CameraDraws { get; private set; }

    internal void Register(WebCamTexture feed) { if (!feeds.Contains(feed)) feeds.Add(feed); }
    internal void Unregister(WebCamTexture feed) => feeds.Remove(feed);
    internal bool HasLiveFeed => feeds.Count > 0;

    /// A texture the cameras draw changed its pixels: draw them again.
    public void TextureChanged()
    {
        contentChanged = true;
        game.MarkDirty();
    }

    internal void BeginFrame()
    {
        for (int i = feeds.Count - 1; i >= 0; i--) feeds[i].Poll();
        if (game.Services.Get<IAttitudeSource>() is { Enabled: true } attitude)
            attitude.Update(game.Input.State, game.Clock.DeltaTime, game.Ui.FocusTakesArrowKeys);
    }

    internal void Draw(Scene scene)
    {
        var backend = Backend;
        if (backend == null) return;
        scene.FindObjectsOfType(cameras);
        // few cameras: insertion sort keeps it allocation-free and stable
        for (int i = 1; i < cameras.Count; i++)
        {
            var c = cameras[i];
            int j = i - 1;
            while (j >= 0 && cameras[j].Depth > c.Depth) { cameras[j + 1] = cameras[j]; j--; }
            cameras[j + 1] = c;
        }
        scene.FindObjectsOfType(renderers);
        foreach (var cam in cameras)
        {
            if (!cam.Enabled || cam.Orthographic || cam.TargetTexture == null) continue;
            if (cam.OwnsTargetTexture && cam.TargetFollowsPixelScale) FitTarget(cam, backend);
            var target = cam.TargetTexture;
            var view = new WorldView(cam.WorldToCameraMatrix, cam.FieldOfView, cam.Aspect, cam.NearClipPlane, cam.FarClipPlane, cam.BackgroundColor);
            int n = Collect(cam);
            var quads = new ReadOnlySpan<WorldQuad>(buffer, 0, n);
            if (!contentChanged && last.TryGetValue(cam, out var prev) && prev.View == view && prev.Count == n
                && quads.SequenceEqual(new ReadOnlySpan<WorldQuad>(prev.Quads, 0, n)))
                continue;
            backend.Render(target, view, quads);
            CameraDraws++;
            Remember(cam, quads, view);
        }
        contentChanged = false;
        cameras.Clear();
        renderers.Clear();
    }

    void FitTarget(Camera cam, IWorldRenderer backend)
    {
        // eighth steps: a window dragged to another size does not remake it every frame
        float scale = Math.Clamp(MathF.Round(game.Services.Renderer.PixelScale * 8f) / 8f, 0.25f, 2f);
        int w = Math.Max(1, (int)MathF.Round(cam.ScreenSize.X * scale)), h = Math.Max(1, (int)MathF.Round(cam.ScreenSize.Y * scale));
        var old = cam.TargetTexture!;
        if (old.Width == w && old.Height == h) return;
        var fresh = backend.CreateRenderTexture(w, h, old.Name);
        backend.DestroyRenderTexture(old);
        last.Remove(cam);
        cam.ReplaceTarget(fresh);
    }

    void Remember(Camera cam, ReadOnlySpan<WorldQuad> quads, WorldView view)
    {
        var arr = last.TryGetValue(cam, out var prev) && prev.Quads.Length >= quads.Length ? prev.Quads : new WorldQuad[Math.Max(16, quads.Length)];
        quads.CopyTo(arr);
        last[cam] = (arr, quads.Length, view);
    }

    /// The camera's quads in draw order into `buffer`; returns how many.
    int Collect(Camera cam)
    {
        sorted.Clear();
        var pos = cam.Transform.Position;
        var fwd = cam.Transform.Forward;
        foreach (var r in renderers)
        {
            if (!r.Enabled || (cam.CullingMask & (1 << (r.Layer & 31))) == 0) continue;
            if (!r.BuildQuad(out var q)) continue;
            float d = Vector3.Dot(r.Transform.Position - pos, fwd);
            if (d <= 0 && !r.IsOpaque && Behind(q, pos, fwd)) continue;
            sorted.Add((q, d, r.RenderQueue, r.SortingOrder));
        }
        // queue first; opaque ones keep scene order, transparent ones far to near
        for (int i = 1; i < sorted.Count; i++)
        {
            var x = sorted[i];
            int j = i - 1;
            while (j >= 0 && Before(x, sorted[j])) { sorted[j + 1] = sorted[j]; j--; }
            sorted[j + 1] = x;
        }
        if (buffer.Length < sorted.Count) buffer = new WorldQuad[sorted.Count * 2];
        for (int i = 0; i < sorted.Count; i++) buffer[i] = sorted[i].Quad;
        return sorted.Count;
    }

    static bool Before((WorldQuad Quad, float Distance, int Queue, int Order) a, (WorldQuad Quad, float Distance, int Queue, int Order) b)
    {
        if (a.Queue != b.Queue) return a.Queue < b.Queue;
        if (a.Queue < Renderer.TransparentQueue) return false;
        if (a.Distance != b.Distance) return a.Distance > b.Distance;
        return a.Order < b.Order;
    }

    static bool Behind(in WorldQuad q, Vector3 pos, Vector3 fwd) =>
        Vector3.Dot(q.BottomLeft - pos, fwd) <= 0 && Vector3.Dot(q.BottomRight - pos, fwd) <= 0
        && Vector3.Dot(q.TopRight - pos, fwd) <= 0 && Vector3.Dot(q.TopLeft - pos, fwd) <= 0;
}
