/*
 * Exercises the UI layer on a headless host: clicks and what blocks them, rectangle layout,
 * toggles, and drawing only on change. Each test boots an empty scene, builds its own canvas in
 * code, and drives it by frames, clicks or single steps. Expected positions are worked out on a
 * canvas of 720 by 1280 units with y pointing up.
 */
using System.Numerics;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.Engine.Tests;

public class UiTests
{
    /// <summary>
    /// Builds a centred button and a guard stretched over the whole canvas. The guard is created
    /// after the button, so it lies above it, and it is fully transparent yet must still catch the
    /// pointer once active. It starts inactive.
    /// </summary>
    static (SceneObject Canvas, Button Button, Image Guard) Screen(CharaAlarm.Engine.Headless.HeadlessHost host)
    {
        var canvas = Canvas.Create(host.Scene, "Canvas");
        var b = host.Scene.CreateUi("button", canvas.Transform);
        b.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 100), Vector2.Zero);
        b.AddComponent<Image>();
        var button = b.AddComponent<Button>();
        var guard = host.Scene.CreateUi("guard", canvas.Transform);
        guard.RectTransform.Stretch();
        var g = guard.AddComponent<Image>();
        g.Color = new CharaAlarm.Engine.Platform.Color(0, 0, 0, 0);
        guard.SetActive(false);
        return (canvas, button, g);
    }

    [Fact]
    public void A_click_reaches_the_button_unless_the_touch_guard_is_shown()
    {
        var host = TestScene.Boot(_ => { });
        var (_, button, guard) = Screen(host);
        int clicks = 0;
        button.AddListener(() => clicks++);
        host.Frames();

        host.Click("button");
        Assert.Equal(1, clicks);
        Assert.True(host.Game.Ui.IsPointerOverControl());

        // The count must stay at 1 both when the guard covers the button and, with the guard gone
        // again, when the button is not interactable.
        guard.SceneObject.SetActive(true);
        host.Click("button");
        Assert.Equal(1, clicks);

        guard.SceneObject.SetActive(false);
        button.Interactable = false;
        host.Click("button");
        Assert.Equal(1, clicks);

        // The button spans 260 to 460 across and 590 to 690 up, so (10, 10) is outside it, and the
        // guard is inactive.
        host.ClickAt(new Vector2(10, 10));
        Assert.False(host.Game.Ui.IsPointerOverControl());
    }

    [Fact]
    public void Layout_rectangles_place_the_pivot_relative_to_anchors_and_parent()
    {
        var host = TestScene.Boot(_ => { });
        var canvas = Canvas.Create(host.Scene, "Canvas");
        var panel = host.Scene.CreateUi("panel", canvas.Transform);
        panel.RectTransform.Stretch();
        panel.RectTransform.LocalPosition = new Vector3(0, -1300, 0);
        Assert.Equal(new Vector3(0, -1300, 0), panel.RectTransform.LocalPosition);
        Assert.Equal(new Vector2(720, 1280), panel.RectTransform.Size);

        var corner = host.Scene.CreateUi("corner", canvas.Transform);
        corner.RectTransform.Place(new Vector2(1, 1), new Vector2(100, 50), new Vector2(-10, -20)); // top-right
        Span<Vector2> c = stackalloc Vector2[4];
        corner.RectTransform.GetWorldCorners(c);
        // The pivot follows the anchor here: the top-right corner is (720 - 10, 1280 - 20) = (710,
        // 1260), and the bottom-left lies 100 by 50 from it. LocalPosition counts from the canvas
        // centre (360, 640), which gives (350, 620).
        Assert.Equal(new Vector2(610, 1210), c[0]);
        Assert.Equal(new Vector2(710, 1260), c[2]);
        Assert.Equal(new Vector3(350, 620, 0), corner.RectTransform.LocalPosition);
    }

    [Fact]
    public void World_corners_follow_every_change_above_them_after_being_read()
    {
        // world matrices and sizes are kept between changes: each kind of change must reach them
        var host = TestScene.Boot(_ => { });
        var canvas = Canvas.Create(host.Scene, "Canvas");
        var page = host.Scene.CreateUi("page", canvas.Transform);
        page.RectTransform.Stretch();
        var inner = host.Scene.CreateUi("inner", page.Transform);
        inner.RectTransform.Place(new Vector2(1, 1), new Vector2(100, 50), Vector2.Zero, new Vector2(1, 1));   // top-right of the page
        // Each call also refreshes the kept values, so the next change is tested against a filled
        // cache and not an empty one.
        Vector2 TopRight() { Span<Vector2> c = stackalloc Vector2[4]; inner.RectTransform.GetWorldCorners(c); return c[2]; }
        Assert.Equal(new Vector2(720, 1280), TopRight());

        page.RectTransform.AnchoredPosition = new Vector2(-720, 0);   // a swipe moves the page
        Assert.Equal(new Vector2(0, 1280), TopRight());
        page.RectTransform.SizeDelta = new Vector2(-200, -100);       // the page shrinks: its corner moves in
        // The page is now 520 by 1180 around its centre (-360, 640), so the corner is (-360 + 260,
        // 640 + 590).
        Assert.Equal(new Vector2(-100, 1230), TopRight());
        page.Transform.LocalScale = new Vector3(2, 2, 1);
        // Scaling about the same centre doubles the half size: -360 + 520 = 160 and 640 + 1180 =
        // 1820.
        Assert.Equal(new Vector2(160, 1820), TopRight());
        var other = host.Scene.CreateUi("other", canvas.Transform);
        other.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(100, 100), new Vector2(50, 0));
        inner.Transform.SetParent(other.Transform);                    // a new parent
        // The layout is worked out afresh under the new parent, not kept in place: its centre is
        // (410, 640) and its half size 50, so the corner is (460, 690).
        Assert.Equal(new Vector2(460, 690), TopRight());
    }

    [Fact]
    public void A_toggle_fires_on_real_changes_and_a_group_keeps_one_on()
    {
        var host = TestScene.Boot(_ => { });
        var canvas = Canvas.Create(host.Scene, "Canvas");
        var group = canvas.AddComponent<ToggleGroup>();
        var toggles = new Toggle[3];
        var changes = new List<(int, bool)>();
        for (int i = 0; i < 3; i++)
        {
            var o = host.Scene.CreateUi("t" + i, canvas.Transform);
            o.RectTransform.Place(new Vector2(0.5f, 0.2f + 0.3f * i), new Vector2(100, 100), Vector2.Zero);
            o.AddComponent<Image>();
            var t = toggles[i] = o.AddComponent<Toggle>();
            // A copy for each pass; the listeners would otherwise share `i` and all report 3.
            int k = i;
            t.AddListener(v => changes.Add((k, v)));
            t.Group = group;
        }
        toggles[0].IsOn = true;
        toggles[0].IsOn = true;
        host.Frames();
        host.Click("t2");
        // The second assignment of true adds nothing. On the click the group turns the old toggle
        // off before the new one reports on.
        Assert.Equal(new[] { (0, true), (0, false), (2, true) }, changes);
        host.Click("t2");                       // clicking the one that is on keeps it on
        Assert.True(toggles[2].IsOn);
        toggles[1].SetIsOnWithoutNotify(true);
        // Still 3: neither the click on the lit toggle nor the silent set reached a listener.
        Assert.Equal(3, changes.Count);
    }

    [Fact]
    public void Nothing_is_drawn_while_nothing_changes_and_idle_reaches_the_next_second()
    {
        // Starting 250 ms into a second leaves at most 0.75 s to the next one, which sets the
        // upper bound on the idle time below.
        var host = TestScene.Boot(_ => { }, new DateTime(2024, 5, 1, 7, 0, 0).AddMilliseconds(250));
        var canvas = Canvas.Create(host.Scene, "Canvas");
        var label = host.Scene.CreateUi("label", canvas.Transform).AddComponent<Text>();
        label.Value = "7:00";
        host.Frames();
        var drawn = host.Game.DrawnFrames;
        var outcome = host.Game.Step();
        Assert.False(outcome.Drew);
        Assert.Equal(drawn, host.Game.DrawnFrames);
        Assert.InRange(outcome.Idle.TotalSeconds, 0.5, 0.76);
        // Assigning an equal text must not count as a change.
        label.Value = "7:00";
        Assert.False(host.Game.Step().Drew);
        label.Value = "7:01";
        Assert.True(host.Game.Step().Drew);
        // One rendering for "7:00" and one for "7:01"; the repeated value and the idle steps cost
        // none.
        Assert.Equal(2, host.TextRasterizer.Renders);
    }
}
