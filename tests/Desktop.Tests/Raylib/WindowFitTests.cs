using CharaAlarm.Desktop.Raylib;

namespace CharaAlarm.Desktop.Tests.Raylib;

public class WindowFitTests
{
    [Theory]
    // asked, work area, framed by a window manager, expected
    [InlineData(450, 800, 1280, 1024, true, 450, 800)]     // fits: unchanged
    [InlineData(900, 1600, 1280, 1024, false, 576, 1024)]  // a 2x desktop scale on a 1280 × 1024 screen
    [InlineData(900, 1600, 1280, 1024, true, 549, 976)]    // with a title bar to leave room for
    [InlineData(1440, 2560, 1920, 1080, true, 580, 1032)]  // --window-size 1440x2560 on a full-HD laptop
    [InlineData(2000, 1000, 1280, 1024, false, 1280, 640)] // a landscape ask keeps its shape
    [InlineData(450, 800, 300, 400, false, 270, 480)]      // a tiny screen: the minimum size wins
    [InlineData(450, 800, 0, 0, false, 450, 800)]          // no usable area: left as asked
    public void Shrinks_as_a_whole_into_the_work_area(int w, int h, int aw, int ah, bool framed, int ew, int eh)
    {
        var fit = WindowFit.Fit((w, h), (aw, ah), (RaylibWindow.MinWidth, RaylibWindow.MinHeight), framed);
        Assert.Equal((ew, eh), fit);
    }
}
