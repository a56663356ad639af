using System.Numerics;
using CharaAlarm.App.Background;
using CharaAlarm.App.Scenes;
using CharaAlarm.App.Settings;
using CharaAlarm.App.Tests.Support;
using CharaAlarm.Engine.Headless;

namespace CharaAlarm.App.Tests.Background;

/// The photo background pages with the wheel and a drag wherever no control of its own takes
/// them: over bare background, the character and the clock's digits alike.
public class PhotoBackgroundInputTests
{
    static HeadlessHost Clock()
    {
        var store = new MemorySettingsStore();
        store.SetInt(SettingsKeys.BgSwitchKey, 1);
        var host = AppHost.StartOnClock(new DateTime(2024, 5, 1, 9, 0, 0), store);
        host.Run(2.1);
        return host;
    }

    static float Position(HeadlessHost host) => host.Find("PhotoList").GetComponent<InfiniteScroll>()!.Position;

    static Vector2 Centre(HeadlessHost host, string name)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        host.Find(name).RectTransform.GetWorldCorners(c);
        return (c[0] + c[2]) / 2;
    }

    public static TheoryData<string> Places => new() { "bare", "TouchBody0", "TouchHead0", "ReadTimeButton" };

    [Theory]
    [MemberData(nameof(Places))]
    public void The_wheel_pages_the_photos(string over)
    {
        var host = Clock();
        host.Input.MoveTo(over == "bare" ? new Vector2(60, 500) : Centre(host, over));
        host.Frames();
        host.Input.Wheel(-1);
        host.Run(1.5);
        Assert.Equal(-PhotoPart.PageWidth, Position(host), 0.5f);
    }

    [Theory]
    [MemberData(nameof(Places))]
    public void A_drag_pages_the_photos_and_does_not_touch_what_it_started_on(string over)
    {
        var host = Clock();
        var start = over == "bare" ? new Vector2(600, 500) : Centre(host, over);
        int lines = host.Log.Lines.Count;
        host.Input.Press(start);
        for (int i = 1; i <= 6; i++) host.Input.DragTo(start - new Vector2(0.1f * PhotoPart.PageWidth * i, 0));
        host.Frames(20);        // held still: no fling, the page is where the drag left it
        host.Input.Release();
        host.Run(2);
        Assert.Equal(-PhotoPart.PageWidth, Position(host), 0.5f);
        Assert.False(host.Find("ClockMain").GetComponent<CharaAlarm.App.Clock.ClockMain>()!.Reading);   // a drag over the digits reads nothing
    }
}
