/*
 * Lays a picture over the edges of a smaller masked window and checks that the drawn quad, its
 * texture coordinates and the clickable area are all cut to that window.
 */
using System.Numerics;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.Engine.Tests;

public class RectMaskTests
{
    [Fact]
    public void A_mask_cuts_the_drawing_and_the_touch_area_of_what_overflows_it()
    {
        var host = TestScene.Boot(_ => { });
        // Has to be set before the frame is drawn, because LastFrame is read for the quads below.
        host.Renderer.RecordQuads = true;
        var canvas = Canvas.Create(host.Scene, "Canvas");
        // a 100 × 100 window at the canvas centre (310..410, 590..690) …
        var window = host.Scene.CreateUi("window", canvas.Transform);
        window.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(100, 100), Vector2.Zero);
        window.AddComponent<RectMask>();
        // … over a 200 × 400 picture whose top half sticks out above it
        var picture = host.Scene.CreateUi("picture", window.Transform);
        picture.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 400), new Vector2(0, 150));
        var img = picture.AddComponent<Image>();
        // 2 × 4 pixels of 4 bytes each make the 32 bytes.
        img.Sprite = new Sprite(host.Renderer.CreateTexture(2, 4, new byte[32], "pic"));
        int clicks = 0;
        picture.AddComponent<Button>().AddListener(() => clicks++);
        host.Frames();

        var q = Assert.Single(host.Renderer.LastFrame, f => f.Texture == "pic").Quad;
        Assert.Equal(new Vector2(310, 590), q.BottomLeft);
        Assert.Equal(new Vector2(410, 690), q.TopRight);
        // the picture spans 260..460 × 590..990: the window shows u 0.25–0.75 and its bottom quarter, v (down) 0.75–1
        AssertNear(new Vector2(0.25f, 1f), q.UvBottomLeft);
        // At the left, u is (310 - 260) / 200 = 0.25. The window's top is 100 above the picture's
        // bottom, so v there is 1 - 100 / 400 = 0.75.
        AssertNear(new Vector2(0.75f, 0.75f), q.UvTopRight);

        // Inside the picture, which reaches up to 990, but above the window's top at 690, so the
        // button must not react.
        host.ClickAt(new Vector2(360, 800));
        Assert.Equal(0, clicks);
        host.ClickAt(new Vector2(360, 640));
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Texture coordinates come from float division, so they are compared by distance and not for
    /// equality.
    /// </summary>
    static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
