using System.Numerics;
using CharaAlarm.Desktop.Raylib;

namespace CharaAlarm.Desktop.Tests.Raylib;

public class CanvasLayoutTests
{
    static readonly Vector2 Canvas = new(720, 1280);

    [Theory]
    [InlineData(450, 800, 0, 0, 450, 800)]      // the default window: exact fit
    [InlineData(600, 800, 75, 0, 450, 800)]     // wider: bars left and right
    [InlineData(450, 1000, 0, 100, 450, 800)]   // taller: bars above and below
    [InlineData(1024, 1400, 118, 0, 788, 1400)] // full screen: the width rounds to whole pixels
    [InlineData(270, 480, 0, 0, 270, 480)]      // the minimum size
    public void The_canvas_is_scaled_to_fit_and_centred(int fw, int fh, int x, int top, int w, int h)
    {
        var l = CanvasLayout.Fit(fw, fh, Canvas);
        Assert.Equal((x, top, w, h), (l.X, l.Top, l.Width, l.Height));
        Assert.Equal(fh - top - h, l.GlY);
        Assert.Equal(w / 720f, l.Scale, 4);
    }

    [Theory]
    [InlineData(75, 0, 0, 1280, true)]          // canvas top-left corner
    [InlineData(300, 400, 360, 640, true)]      // centre; y flips to up
    [InlineData(524, 799, 718.4f, 1.6f, true)]  // last pixel at the bottom right
    [InlineData(20, 400, -88, 640, false)]      // left bar
    [InlineData(525, 400, 720, 640, false)]     // right bar starts just past the canvas
    public void Window_points_map_to_canvas_pixels_and_bars_are_outside(float px, float py, float cx, float cy, bool inside)
    {
        var (p, ins) = CanvasLayout.Fit(600, 800, Canvas).ToCanvas(new Vector2(px, py));
        Assert.Equal(cx, p.X, 2);
        Assert.Equal(cy, p.Y, 2);
        Assert.Equal(inside, ins);
    }

    [Fact]
    public void A_window_with_no_area_has_no_canvas_and_no_pointer_inside()
    {
        var l = CanvasLayout.Fit(0, 0, Canvas);
        Assert.True(l.IsEmpty);
        Assert.False(l.ToCanvas(Vector2.Zero).Inside);
    }
}
