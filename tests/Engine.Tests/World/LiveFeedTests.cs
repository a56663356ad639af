using System.Numerics;
using CharaAlarm.Engine.Headless;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.World;

namespace CharaAlarm.Engine.Tests.World;

public class LiveFeedTests
{
    [Fact]
    public void Each_new_camera_picture_is_uploaded_into_the_one_texture_and_redraws_the_world()
    {
        var host = TestScene.Boot(_ => { });
        host.Cameras.List.Add(new CameraDeviceInfo("cam", "/dev/video0"));
        var feed = new WebCamTexture(host.Game, host.Cameras, host.Cameras.List[0], 1280, 720, 30);
        var made = new List<ITexture>();
        feed.TextureCreated += made.Add;
        feed.Play();
        var fake = host.Cameras.Opened.Single();
        Assert.Equal((1280, 720, 30), fake.Requested);
        Assert.True(fake.IsRunning);

        host.Frames(3);
        Assert.Null(feed.Texture);            // nothing arrived: nothing made
        fake.Push(640, 360);
        host.Frames();
        int textures = host.Renderer.LiveTextures;
        for (int i = 0; i < 5; i++) { fake.Push(640, 360); host.Frames(); }
        host.Frames(2);                       // frames without a picture upload nothing
        Assert.Single(made);
        Assert.Equal((640, 360), (feed.Width, feed.Height));
        Assert.Equal(5, host.Renderer.TextureUpdates);
        Assert.Equal(textures, host.Renderer.LiveTextures);
        Assert.Equal(6, feed.Frames);

        fake.Push(320, 240);                  // another size: the texture is made anew, the old freed
        host.Frames();
        Assert.Equal(2, made.Count);
        Assert.Equal(textures, host.Renderer.LiveTextures);

        fake.Failure = "the camera was unplugged";
        host.Frames(3);
        Assert.Single(host.Log.Lines, l => l.Contains("unplugged"));
        Assert.NotNull(feed.Texture);         // the last picture stays

        feed.Release();
        Assert.True(fake.Disposed);
        Assert.Equal(textures - 1, host.Renderer.LiveTextures);
    }

    [Fact]
    public void The_drag_attitude_starts_upright_tilted_down_and_turns_with_right_drag_and_arrows()
    {
        var a = new DragAttitude { Enabled = true };
        var input = new InputState();
        // a phone upright is a quarter turn about x; it starts a little short of that
        var back = Vector3.Transform(-Vector3.UnitZ, a.Attitude);   // where its camera looks, z up
        Assert.True(back.Y > 0.9f && back.Z < -0.1f, $"looks {back}");

        input.ButtonDown[1] = true;
        input.PointerPosition = new Vector2(100, 100);
        a.Update(input, 1 / 60f, false);
        input.PointerPosition = new Vector2(200, 100);   // 100 pixels to the right
        a.Update(input, 1 / 60f, false);
        Assert.Equal(-100 * DragAttitude.DegreesPerPixel, a.Heading, 3);
        input.ButtonDown[1] = false;
        input.PointerPosition = new Vector2(500, 500);    // moves without the button turn nothing
        a.Update(input, 1 / 60f, false);
        Assert.Equal(-15f, a.Heading, 3);

        input.KeysDown.Add(Key.Up);
        a.Update(input, 0.1f, keysTaken: true);           // a focused slider owns the keys
        Assert.Equal(DragAttitude.StartTilt, a.Tilt, 3);
        for (int i = 0; i < 100; i++) a.Update(input, 0.1f, false);
        Assert.Equal(DragAttitude.MaxTilt, a.Tilt);       // never past the pole
    }
}
