/*
 * Drives a dropdown through a headless host with simulated clicks, pointer moves, wheel turns and
 * keys. Screen puts it over a button that fills the canvas and adds a component that counts Esc,
 * so a test can tell whether input got past the open list. Each value event lands in the changes
 * list. Item and Centre turn a list entry into a point to click; the entries belong to the open
 * list, so they have to be looked up after it opens.
 */
using System.Numerics;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Headless;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.Engine.Tests;

public class DropdownTests
{
    /// <summary>
    /// Stands for whatever else listens to Esc: the count rises only when the key press is still
    /// visible to an ordinary component's Update.
    /// </summary>
    sealed class EscapeWatcher : Component
    {
        public int Escapes;
        protected override void Update() { if (Game.Input.GetKeyDown(Key.Escape)) Escapes++; }
    }

    /// A dropdown near the bottom of the canvas (so its list opens upwards) over a button.
    static (HeadlessHost Host, Dropdown Dropdown, List<int> Changes, Func<int> Clicks, EscapeWatcher Esc) Screen(int options, float y = 200)
    {
        var host = TestScene.Boot(_ => { });
        var canvas = Canvas.Create(host.Scene, "Canvas");
        int clicks = 0;
        // Created before the dropdown, so it lies behind it, and stretched over the canvas, so a
        // touch that the list lets through shows up as a click.
        var under = host.Scene.CreateUi("under", canvas.Transform);
        under.RectTransform.Stretch();
        under.AddComponent<Image>();
        under.AddComponent<Button>().AddListener(() => clicks++);

        var o = host.Scene.CreateUi("dd", canvas.Transform);
        // Anchored at the bottom centre, so y is the height of the control's lower edge above the
        // bottom of the canvas.
        o.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(400, 80), new Vector2(0, y));
        o.AddComponent<Image>();
        var caption = host.Scene.CreateUi("caption", o.Transform).AddComponent<Text>();
        var dd = o.AddComponent<Dropdown>();
        dd.CaptionText = caption;
        // With four rows, a list of 10 options has to scroll, and its first visible entry can be 6
        // at most.
        dd.MaxVisibleItems = 4;
        dd.AddOptions(Enumerable.Range(0, options).Select(i => "option " + i));
        var changes = new List<int>();
        dd.AddListener(changes.Add);
        var esc = host.Scene.Create("esc").AddComponent<EscapeWatcher>();
        host.Frames();
        return (host, dd, changes, () => clicks, esc);
    }

    /// <summary>
    /// Corners 0 and 2 lie opposite each other, so their mean is the centre of the rectangle.
    /// </summary>
    static Vector2 Centre(HeadlessHost host, SceneObject o)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        o.RectTransform.GetWorldCorners(c);
        return (c[0] + c[2]) / 2;
    }

    static SceneObject Item(HeadlessHost host, int i) => host.Find("DropdownList").Find("DropdownPanel/Viewport/Content/Item" + i)!;

    [Fact]
    public void A_click_opens_the_list_and_a_click_on_an_entry_picks_it_once()
    {
        var (host, dd, changes, clicks, _) = Screen(3);
        Assert.Equal("option 0", dd.CaptionText!.Value);

        host.Click("dd");
        Assert.True(dd.IsExpanded);
        var panel = host.Find("DropdownPanel");
        Span<Vector2> c = stackalloc Vector2[4];
        panel.RectTransform.GetWorldCorners(c);
        Assert.True(c[0].Y >= 0, "the list stays inside the window");

        host.ClickAt(Centre(host, Item(host, 2)));
        Assert.False(dd.IsExpanded);
        Assert.Equal(new[] { 2 }, changes);
        Assert.Equal("option 2", dd.CaptionText.Value);
        // The entry lies over the full-size button, so a count of 0 shows that the pick did not
        // fall through.
        Assert.Equal(0, clicks());
        // IsExpanded turns false at once, but destroyed objects only leave the scene at the end of
        // a frame.
        host.Frames();
        Assert.Null(host.Scene.Find("DropdownList"));

        host.Click("dd");                          // the same entry again: no event
        host.ClickAt(Centre(host, Item(host, 2)));
        Assert.Equal(new[] { 2 }, changes);
    }

    [Fact]
    public void Arrows_and_Enter_pick_and_Esc_or_a_click_outside_close_without_reaching_what_is_behind()
    {
        var (host, dd, changes, clicks, esc) = Screen(5);
        host.Click("dd");
        Assert.True(host.Game.Ui.FocusTakesArrowKeys);    // the arrows move the list, not the view
        // From entry 0 the highlight goes 1, 2, 1, 2, so Enter picks 2. Moving it raises no event,
        // as the single change below shows.
        host.PressKey(Key.Down);
        host.PressKey(Key.Down);
        host.PressKey(Key.Up);
        host.PressKey(Key.Down);
        host.PressKey(Key.Enter);
        Assert.False(dd.IsExpanded);
        Assert.False(host.Game.Ui.FocusTakesArrowKeys);
        Assert.Equal(new[] { 2 }, changes);

        host.Click("dd");
        Assert.Equal(2, dd.OpenList!.Highlighted);  // opens on the chosen entry
        host.Input.MoveTo(Centre(host, Item(host, 0)));
        host.Frames();
        Assert.Equal(0, dd.OpenList.Highlighted);   // the pointer highlights what it is over
        host.Input.MoveTo(Centre(host, Item(host, 2)));
        host.Frames();
        // Moves the highlight from 2 to 3, so the value of 2 after Esc shows that Esc drops the
        // highlight instead of picking it.
        host.PressKey(Key.Down);
        host.PressKey(Key.Escape);
        Assert.False(dd.IsExpanded);
        Assert.Equal(0, esc.Escapes);               // Esc closed the list and went no further
        Assert.Equal(2, dd.Value);

        host.Click("dd");
        // A point away from the control and its list but over the button. The first click there
        // only closes the list.
        host.ClickAt(new Vector2(20, 1200));
        Assert.False(dd.IsExpanded);
        Assert.Equal(0, clicks());
        Assert.Equal(new[] { 2 }, changes);
        host.ClickAt(new Vector2(20, 1200));        // closed: the touch reaches the button again
        Assert.Equal(1, clicks());
        // With the list closed nothing takes the key, so the watcher sees this press, the first
        // one to reach it.
        host.PressKey(Key.Escape);
        Assert.Equal(1, esc.Escapes);
    }

    [Fact]
    public void The_wheel_scrolls_by_whole_entries_within_the_list()
    {
        var (host, dd, changes, _, _) = Screen(10);
        host.Click("dd");
        var list = dd.OpenList!;
        Assert.Equal((0, 4), (list.FirstVisible, list.VisibleCount));
        var over = Centre(host, Item(host, 1));
        host.Input.MoveTo(over);
        host.Frames();
        // A negative turn moves down the list, one entry per step: from 0 to 3.
        host.Input.Wheel(-3);
        host.Frames();
        Assert.Equal(3, list.FirstVisible);
        // 3 + 10 would be 13, but the scroll stops at 10 - 4 = 6.
        host.Input.Wheel(-10);
        host.Frames();
        Assert.Equal(6, list.FirstVisible);        // the last four entries fill the list
        host.Input.Wheel(1);
        host.Frames();
        Assert.Equal(5, list.FirstVisible);

        host.ClickAt(over);                        // the second row now shows entry 6
        Assert.Equal(new[] { 6 }, changes);

        host.Click("dd");                          // reopens scrolled to the chosen entry
        // The chosen entry 6 must be one of the four rows shown, whichever row that is.
        Assert.InRange(6, dd.OpenList!.FirstVisible, dd.OpenList.FirstVisible + 3);
        // End goes to entry 9, which is visible only with the list scrolled right down to 6.
        host.PressKey(Key.End);
        Assert.Equal(6, dd.OpenList.FirstVisible);
    }

    [Fact]
    public void Values_clamp_to_the_options_and_a_silent_set_only_refreshes_the_caption()
    {
        var (host, dd, changes, _, _) = Screen(3, y: 1100);
        dd.SetValueWithoutNotify(2);
        Assert.Equal("option 2", dd.CaptionText!.Value);
        // 7 is clamped to the last index, 2, which is already the value, so no event follows.
        dd.Value = 7;
        Assert.Equal(2, dd.Value);
        Assert.Empty(changes);
        // The caption empties but the index stays at 2, which matters for the two options added
        // next.
        dd.ClearOptions();
        Assert.Equal("", dd.CaptionText.Value);
        dd.AddOptions(new[] { "a", "b" });
        Assert.Equal("", dd.CaptionText.Value);    // index 2 names no option until a value is set
        dd.Value = 1;
        Assert.Equal("b", dd.CaptionText.Value);
        Assert.Equal(new[] { 1 }, changes);

        host.Click("dd");                          // near the top: the list opens below
        Span<Vector2> c = stackalloc Vector2[4];
        host.Find("DropdownPanel").RectTransform.GetWorldCorners(c);
        Assert.Equal(1100f, c[2].Y, 0.01f);          // its top edge meets the control's bottom
        dd.Interactable = false;
        // The list is still open from the click above. Closing it first makes the last check prove
        // that a disabled control does not open.
        dd.Hide();
        host.Click("dd");
        Assert.False(dd.IsExpanded);
    }
}
