/*
 * Checks which quads the cameras send to their render textures, in what order, when the world is
 * drawn again and how an owned target changes size. Each test calls Stage for a headless host with
 * a perspective camera on a 72 × 128 target, adds objects to the scene and runs Frames. Only then
 * does it read host.WorldRenderer, where Last holds the latest drawing for each target and Renders
 * counts the drawings. Reading before Frames would show nothing of the new objects.
 */
using System.Numerics;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Headless;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;
using CharaAlarm.Engine.World;

namespace CharaAlarm.Engine.Tests.World;

public class WorldDrawingTests
{
    /// <summary>
    /// The camera keeps the transform it is created with. The tests rely on it looking along +z, so
    /// a larger z is further away and a negative one is behind it.
    /// </summary>
    static (HeadlessHost Host, Camera Cam, IRenderTexture Target) Stage()
    {
        var host = TestScene.Boot(_ => { });
        var o = host.Scene.Create("cam");
        var cam = o.AddComponent<Camera>();
        cam.Orthographic = false;
        var target = host.WorldRenderer.CreateRenderTexture(72, 128, "view");
        cam.TargetTexture = target;
        return (host, cam, target);
    }

    /// <summary>
    /// The texture is 64 × 128 pixels, which at 100 pixels per unit makes a figure of 0.64 × 1.28
    /// units centred on the given point.
    /// </summary>
    static SpriteRenderer Figure(HeadlessHost host, string name, Vector3 at, int queue = Renderer.FigureQueue)
    {
        var o = host.Scene.Create(name);
        o.Transform.LocalPosition = at;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite(new NullRenderer.NullTexture(64, 128, name));
        r.RenderQueue = queue;
        return r;
    }

    /// <summary>
    /// Names come back in drawing order, so comparing the array checks both which quads were drawn
    /// and their sequence.
    /// </summary>
    static string[] Drawn(HeadlessHost host, IRenderTexture target) =>
        host.WorldRenderer.Last[target].Quads.Select(q => q.Texture?.Name ?? "plain").ToArray();

    [Fact]
    public void Opaque_quads_come_first_then_transparent_ones_far_to_near()
    {
        var (host, _, target) = Stage();
        // Depths go in as 2, 6, 4, so the expected order cannot come from the order of creation.
        Figure(host, "near", new Vector3(0, 0, 2));
        Figure(host, "far", new Vector3(0.5f, 0, 6));
        Figure(host, "middle", new Vector3(-0.5f, 0, 4));
        Figure(host, "floor", new Vector3(0, 0, 1), Renderer.FloorQueue);
        var bg = host.Scene.Create("picture");
        bg.Transform.LocalPosition = new Vector3(0, 0, 100);
        var quad = bg.AddComponent<QuadRenderer>();
        quad.Texture = new NullRenderer.NullTexture(16, 9, "picture");
        quad.RenderQueue = Renderer.BackgroundQueue;
        Figure(host, "behind", new Vector3(0, 0, -3));   // behind the camera: left out
        host.Frames();

        // The floor at z = 1 is nearer than any figure and still comes before them, so the queue
        // outranks depth. Depth decides only among the three figures: 6, 4, 2.
        Assert.Equal(["picture", "floor", "far", "middle", "near"], Drawn(host, target));
        var near = host.WorldRenderer.Last[target].Quads[^1];
        // 64 × 128 pixels at 100 per unit, pivot in the middle
        Assert.Equal(new Vector3(-0.32f, -0.64f, 2), near.BottomLeft);
        Assert.Equal(new Vector3(0.32f, 0.64f, 2), near.TopRight);
        Assert.True(host.WorldRenderer.Last[target].Quads[0].Opaque);
        Assert.False(near.Opaque);
    }

    [Fact]
    public void The_world_is_drawn_again_only_when_what_the_camera_sees_changed()
    {
        var (host, cam, target) = Stage();
        var r = Figure(host, "a", new Vector3(0, 0, 3));
        host.Frames();
        // Taken after the first frame, so the checks below count only the drawings that follow,
        // however many the start needed.
        int draws = host.WorldRenderer.Renders;

        host.Game.MarkDirty();          // something else on the screen changed
        host.Frames();
        Assert.Equal(draws, host.WorldRenderer.Renders);

        r.Transform.LocalPosition = new Vector3(0, 0, 4);
        host.Frames();
        Assert.Equal(draws + 1, host.WorldRenderer.Renders);
        // Nothing in the scene moves here; turning the camera by 0.1 radians alone must cause a
        // drawing.
        cam.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.1f);
        host.Frames();
        Assert.Equal(draws + 2, host.WorldRenderer.Renders);
        // No transform or property differs this time, so the world has to be told that a picture
        // changed.
        host.Game.World.TextureChanged();
        host.Frames();
        Assert.Equal(draws + 3, host.WorldRenderer.Renders);
        host.Frames(3);
        Assert.Equal(draws + 3, host.WorldRenderer.Renders);
    }

    [Fact]
    public void Cameras_draw_only_their_layers_and_only_with_a_target()
    {
        var (host, cam, target) = Stage();
        Figure(host, "a", new Vector3(0, 0, 3));
        Figure(host, "b", new Vector3(0, 0, 3.5f)).Layer = 5;
        var second = host.Scene.Create("cam2").AddComponent<Camera>();
        second.Orthographic = false;
        var target2 = host.WorldRenderer.CreateRenderTexture(10, 10, "second");
        second.TargetTexture = target2;
        // The mask is a set of bits, one per layer: 1 << 5 lets only layer 5 through, which holds
        // "b" alone. The first camera keeps its default mask and sees both, "b" first because 3.5
        // is further than 3.
        second.CullingMask = 1 << 5;
        host.Scene.Create("cam3").AddComponent<Camera>().Orthographic = false;   // no target: draws nothing
        host.Frames();
        Assert.Equal(["b", "a"], Drawn(host, target));
        Assert.Equal(["b"], Drawn(host, target2));
        Assert.Equal(2, host.WorldRenderer.Last.Count);
    }

    [Fact]
    public void A_quad_turned_a_quarter_shows_its_picture_turned_a_quarter()
    {
        var (host, _, target) = Stage();
        var o = host.Scene.Create("q");
        o.Transform.LocalPosition = new Vector3(0, 0, 5);
        var quad = o.AddComponent<QuadRenderer>();
        quad.Texture = new NullRenderer.NullTexture(16, 9, "pic");
        // A 9 × 16 quad turned by −90° covers 16 × 9 units, so its corners end up at x = ±8 and y
        // = ±4.5.
        quad.Size = new Vector2(9, 16);
        quad.QuarterTurns = 1;
        // the object turned −90° about z brings the picture upright again
        o.Transform.LocalEulerAngles = new Vector3(0, 0, -90);
        host.Frames();
        var q = host.WorldRenderer.Last[target].Quads.Single();
        // wherever its corners went, the picture's top-left (uv 0,0) is at the top left of the view
        var corners = new[] { (q.BottomLeft, q.UvBottomLeft), (q.BottomRight, q.UvBottomRight), (q.TopRight, q.UvTopRight), (q.TopLeft, q.UvTopLeft) };
        // Corners are found by their uv because the turn moves them: (x, y) goes to (y, −x), so
        // the object's own corner (−4.5, −8) lands at the view's top left, (−8, 4.5).
        var topLeft = corners.Single(c => c.Item2 == Vector2.Zero).Item1;
        var bottomRight = corners.Single(c => c.Item2 == Vector2.One).Item1;
        EulerAndTransformTests.Near(new Vector3(-8, 4.5f, 5), topLeft);
        EulerAndTransformTests.Near(new Vector3(8, -4.5f, 5), bottomRight);
    }

    [Fact]
    public void An_own_target_follows_the_windows_pixel_density()
    {
        var (host, cam, first) = Stage();
        cam.ScreenSize = new Vector2(720, 1280);
        cam.OwnsTargetTexture = true;
        cam.TargetFollowsPixelScale = true;
        // Every replacement is recorded, so Assert.Single shows that exactly one took place.
        var replaced = new List<IRenderTexture>();
        cam.TargetTextureReplaced += replaced.Add;
        Figure(host, "a", new Vector3(0, 0, 3));
        // 720 × 0.625 = 450 and 1280 × 0.625 = 800; 0.625 is five eighths, the step that 0.63
        // below must fall into as well.
        host.Renderer.PixelScale = 0.625f;   // a 450 × 800 window
        host.Frames();
        var small = Assert.Single(replaced);
        Assert.Equal((450, 800), (small.Width, small.Height));
        Assert.Same(small, cam.TargetTexture);
        Assert.False(host.WorldRenderer.Last.ContainsKey(first));   // the old one was freed
        Assert.True(host.WorldRenderer.Last.ContainsKey(small));    // and the new one drawn at once

        host.Renderer.PixelScale = 0.63f;    // a slightly wider window: the same eighth step
        host.Game.MarkDirty();
        host.Frames();
        Assert.Single(replaced);
        host.Renderer.PixelScale = 1f;
        host.Game.MarkDirty();
        host.Frames();
        Assert.Equal((720, 1280), (cam.TargetTexture!.Width, cam.TargetTexture.Height));
    }
}
