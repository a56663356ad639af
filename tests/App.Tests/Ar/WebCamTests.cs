/*
 * Checks how the camera screen handles the device picture, the view and its own shutdown, using
 * fake cameras named in the call that starts the host. Pictures are pushed into an opened feed by
 * hand, and frames are then run so that the screen can take them up. The results are read from the
 * quad that shows the picture, the scene camera, the log and the count of world renders. Some
 * tests cover having no camera at all or losing it during the visit.
 */
using System.Numerics;
using CharaAlarm.App.App;
using CharaAlarm.App.Ar;
using CharaAlarm.Engine.World;

namespace CharaAlarm.App.Tests.Ar;

[Collection(ArStatics.Name)]
public class WebCamTests
{
    [Fact]
    public void The_first_camera_fills_the_view_at_its_own_angle()
    {
        var ar = ArHost.Start("front", "second", "third");
        var opened = Assert.Single(ar.Host.Cameras.Opened);
        Assert.Equal("front", opened.Device.Name);
        Assert.Equal((1280, 720, 60), opened.Requested);
        Assert.True(opened.IsRunning);

        float angle = ar.Host.Cameras.VerticalViewAngle;
        Assert.Equal(angle, ar.Camera.FieldOfView);
        var quad = ar.Host.Find("WebCamQuad");
        // The quad's distance is 6400 divided by the view angle, so a narrower view pushes it
        // further away. An angle of 64 degrees would give a distance of 100.
        Assert.Equal(new Vector3(0, 0, 6400f / angle), quad.Transform.LocalPosition);
        Assert.Same(ar.Camera.Transform, quad.Transform.Parent);   // it moves with the camera

        // the first picture becomes the quad's texture, sized to fill the view's height
        opened.Push(640, 480);
        ar.Host.Frames();
        var r = quad.GetComponent<QuadRenderer>()!;
        Assert.NotNull(r.Texture);
        // Height of the view at the quad's distance: twice the distance times the tangent of half
        // the angle. Multiplying by pi / 360 halves the angle and turns it into radians in one
        // step. At 64 degrees this is 2 x 100 x tan 32, about 125.
        float height = 2 * (6400f / angle) * MathF.Tan(angle * MathF.PI / 360);
        // The height is expected in X because the quad is turned 270 degrees about Z, which makes
        // its local X axis run up the screen. Y then takes the picture's longer side: for 640 by
        // 480 it is 4/3 of the height.
        Assert.Equal(height, r.Size.X, 2);
        Assert.Equal(height * 640 / 480, r.Size.Y, 2);
        Assert.Equal(270f, quad.Transform.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void Without_a_camera_the_picture_is_only_turned_and_the_line_is_logged()
    {
        var ar = ArHost.Start();
        var quad = ar.Host.Find("WebCamQuad");
        Assert.Equal(270f, quad.Transform.LocalEulerAngles.Z, 3);
        Assert.Single(ar.Host.Log.Lines, WebCam.NoCameraLine);
        Assert.Empty(ar.Host.Cameras.Opened);
        Assert.Equal(CharaAlarm.App.Scenes.CameraScene.DefaultFieldOfView, ar.Camera.FieldOfView);
        // The distance rule is the same without a device, with the default field of view in place
        // of the camera's angle.
        Assert.Equal(6400f / CharaAlarm.App.Scenes.CameraScene.DefaultFieldOfView, quad.Transform.LocalPosition.Z, 3);
        Assert.True(ar.Host.Find("NoCameraHint").ActiveSelf);
        Assert.Null(ar.WebCam.Feed);
    }

    [Fact]
    public void The_no_camera_line_and_the_hold_hint_keep_to_the_top_band_and_the_line_fades_once_a_character_stands()
    {
        var ar = ArHost.Start();
        Span<Vector2> c = stackalloc Vector2[4];
        foreach (var name in new[] { "NoCameraHint", "touchEdit" })
        {
            ar.Host.Find(name).RectTransform.GetWorldCorners(c);
            // Y grows upwards and corner 0 is a lower one, so the whole text must lie above 896 of
            // 1280.
            Assert.True(c[0].Y > 1280 * 0.7f, name + " reaches down to " + c[0].Y + " where the characters stand");
        }

        ar.Host.Run(1);
        Assert.True(ar.Host.Find("NoCameraHint").ActiveSelf);   // it stays while nothing is placed
        // Setting the static directly stands in for placing a character. It outlives this test,
        // which is why the class runs in the shared collection.
        CallEditWindow.syokaiAr = true;                          // a character was placed
        ar.Host.Run(1);
        Assert.False(ar.Host.Find("NoCameraHint").ActiveSelf);
    }

    [Fact]
    public void Turning_the_picture_twice_restores_it()
    {
        var ar = ArHost.Start("cam");
        var t = ar.Host.Find("WebCamQuad").Transform;
        var before = t.LocalRotation;
        // Both starting values of the flag are tried, since a half turn followed by another must
        // return to the start from either.
        foreach (var rote in new[] { false, true })
        {
            ar.WebCam.rote = rote;
            ar.WebCam.RotationCam();
            // The dot product of two rotations is the cosine of half the angle between them: 0 for
            // a half turn, and 1 or -1 for the same rotation. Abs is needed because a quaternion
            // and its negative describe one rotation.
            Assert.True(MathF.Abs(Quaternion.Dot(before, t.LocalRotation)) < 1e-4f);   // upside down
            ar.Host.Click("RotateButton");
            Assert.True(MathF.Abs(Quaternion.Dot(before, t.LocalRotation)) > 1 - 1e-5f);
        }
    }

    [Fact]
    public void Leaving_stops_the_feed_and_the_attitude_before_the_clock_screen_loads()
    {
        var ar = ArHost.Start("cam");
        var feed = ar.Host.Cameras.Opened.Single();
        var gyro = ar.Camera.GetComponent<Gyro>()!;
        bool stoppedFirst = false;
        // The state is sampled inside the activation event, because a check made after the load
        // could not tell whether the feed stopped before or after it.
        ar.Host.Game.Scenes.SceneActivated += s =>
        {
            if (s.Name == SceneNames.Main) stoppedFirst = !feed.IsRunning && feed.Stops == 1 && !gyro.Enabled;
        };
        ar.Host.Click("BackButton");
        ar.Host.Run(0.3);
        Assert.True(feed.IsRunning);                          // still fading out
        ar.Host.RunUntil(() => ar.Host.Game.Scenes.Active?.Name == SceneNames.Main, 3);
        Assert.True(stoppedFirst);
        Assert.True(feed.Disposed);

        // quitting the app on the camera screen closes the camera too
        var again = ArHost.Start("cam");
        var open = again.Host.Cameras.Opened.Single();
        again.Host.Game.Shutdown();
        Assert.False(open.IsRunning);
    }

    [Fact]
    public void A_right_drag_turns_the_camera_and_the_ground_but_placed_characters_stay()
    {
        var ar = ArHost.Start("cam");
        ar.Arm();
        ar.Host.ClickAt(ar.ScreenOf(new Vector3(0, 0, 3)));
        var placed = ar.Placed.Single();
        var spot = placed.Transform.Position;
        var forward = ar.Camera.Transform.Forward;
        Assert.True(forward.Y < -0.1f && forward.Z > 0.9f, $"looks {forward}");   // upright, a little down

        ar.Host.Input.PressButton(1, new Vector2(360, 640));
        ar.Host.Frames();
        // Ten steps of 20 units with a frame after each, so the turn builds up from movement as in
        // a real drag.
        for (int x = 380; x <= 560; x += 20) { ar.Host.Input.MoveTo(new Vector2(x, 640)); ar.Host.Frames(); }
        ar.Host.Input.ReleaseButton(1);
        ar.Host.Frames(2);

        var turned = ar.Camera.Transform.Forward;
        Assert.True(turned.X > 0.3f, $"the view should have turned right, looks {turned}");
        Assert.Equal(forward.Y, turned.Y, 3);                 // a sideways drag does not tilt
        Assert.Equal(spot, placed.Transform.Position);
        var heading = ar.Camera.Transform.EulerAngles.Y;
        // The ground takes over the camera's heading but keeps its own 270 degrees about X, so it
        // turns without tilting.
        Assert.Equal(heading, ar.Host.Find("Ground").Transform.EulerAngles.Y, 2);
        Assert.Equal(270f, ar.Host.Find("Ground").Transform.EulerAngles.X, 2);
    }

    [Fact]
    public void The_screen_draws_the_world_once_per_new_picture_at_most_at_the_cameras_rate()
    {
        var ar = ArHost.Start("cam");
        Assert.Equal(30, ar.Host.Window.TargetFrameRate);
        var feed = ar.Host.Cameras.Opened.Single();
        feed.Push(640, 360);
        ar.Host.Frames(2);
        // The count is taken once the first picture has been drawn, so that render does not blur
        // the comparisons below.
        int renders = ar.Host.WorldRenderer.Renders;
        ar.Host.Frames(20);                                   // no new picture, nothing moved
        Assert.Equal(renders, ar.Host.WorldRenderer.Renders);
        // Fifteen frames pass but five pictures arrive, so exactly five more renders are expected.
        for (int i = 0; i < 5; i++) { feed.Push(640, 360); ar.Host.Frames(3); }
        Assert.Equal(renders + 5, ar.Host.WorldRenderer.Renders);
    }

    [Fact]
    public void A_camera_that_fails_mid_visit_is_logged_once_its_last_picture_stays_and_the_screen_works_on()
    {
        var ar = ArHost.Start("cam");
        var feed = ar.Host.Cameras.Opened.Single();
        feed.Push(640, 360);
        ar.Host.Frames(2);
        var quad = ar.Host.Find("WebCamQuad").GetComponent<QuadRenderer>()!;
        var picture = quad.Texture;
        // The failure stays set through all 30 frames, so a screen that logged it on each frame
        // would fail the single-line check.
        feed.Failure = "camera cam was disconnected";
        ar.Host.Frames(30);
        Assert.Single(ar.Host.Log.Lines, l => l.Contains("disconnected"));
        Assert.Same(picture, quad.Texture);
        // said in the user's words, the device's own in the log only
        Assert.True(ar.Host.Find("NoCameraHint").ActiveSelf);
        Assert.Equal(ar.Host.Game.Texts["camera.stopped"], ar.Host.TextOf("NoCameraHint"));
        ar.Arm();
        ar.Host.ClickAt(ar.ScreenOf(new Vector3(0, 0, 3)));
        Assert.Single(ar.Placed);
        // A second is enough for the hint to fade after a placement when there was no camera from
        // the start. After a failure it has to stay, even with a character standing.
        ar.Host.Run(1);
        Assert.True(ar.Host.Find("NoCameraHint").ActiveSelf);
        ar.Host.Click("BackButton");
        ar.Host.RunUntil(() => ar.Host.Game.Scenes.Active?.Name == SceneNames.Main, 3);
    }
}
