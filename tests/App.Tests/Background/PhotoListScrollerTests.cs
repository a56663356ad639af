/*
 * Tests the paged horizontal photo list on two levels. The theories call ScrollerMath with plain
 * numbers, while the later tests run a real InfiniteScroll inside a FixedScrollRect on a headless
 * host. Start boots ListScene and runs two frames, after which a test moves the list by setting
 * Position or by simulated touch, key and wheel input. It then runs frames and reads back item
 * places, dot colours, the recorder's events or the settings store. Positions are in pixels and
 * fall as the list moves forward, so page −1 is the second item.
 */
using System.Collections;
using System.Numerics;
using CharaAlarm.App.Background;
using CharaAlarm.App.Settings;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Headless;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Tests.Background;

public class PhotoListScrollerTests
{
    /// <summary>
    /// Width of one item in pixels, used for the view content and the prototype as well as in the
    /// expected values. A position of −3 * S therefore means three items forward.
    /// </summary>
    const float S = 720;

    /// <summary>
    /// The index is the page's distance from 0 modulo four: −9 gives 1 and 4 gives 0. The sign
    /// picks the row: 0 and negative pages light an up dot, positive pages a down dot.
    /// </summary>
    [Theory]
    [InlineData(0, true, 0)]
    [InlineData(-1, true, 1)]
    [InlineData(-5, true, 1)]
    [InlineData(-9, true, 1)]
    [InlineData(-4, true, 0)]
    [InlineData(1, false, 1)]
    [InlineData(5, false, 1)]
    [InlineData(4, false, 0)]
    public void Each_page_lights_its_dot(int page, bool up, int index) =>
        Assert.Equal((up, index), ScrollerMath.Indicator(page));

    /// <summary>
    /// Multiplying the halves by 720 gives exact floats (1.5 becomes 1080), so the division inside
    /// PageAt meets a true half and the tie rule really is what is tested.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]    // halves go to the even page
    [InlineData(1.5f, 2)]
    [InlineData(-2.5f, -2)]
    [InlineData(-0.6f, -1)]
    [InlineData(-0.4f, 0)]
    public void The_page_is_the_position_rounded_halves_to_even(float items, int page) =>
        Assert.Equal(page, ScrollerMath.PageAt(items * S, S));

    [Theory]
    [InlineData(-0.6f, -1f)]
    [InlineData(-0.4f, 0f)]
    [InlineData(0.6f, 1f)]    // back past the start: away from zero as well
    [InlineData(-2.3f, -2f)]
    [InlineData(-2.7f, -3f)]
    public void Snapping_settles_on_the_nearest_whole_item(float from, float to)
    {
        // For −0.6 this is −432. The nearest item is at −720, so the first step must be a third of
        // −288, which is −96.
        float p = from * S;
        // a third of the way per 60 Hz frame
        Assert.Equal((to * S - p) / 3f, ScrollerMath.SnapStep(p, S, 1f / 60), 2);
        // Each step leaves two thirds of the distance, so the position nears the item but does not
        // jump onto it. From 288 pixels away, 16 steps already get within half a pixel; 120 leave
        // ample room. The target must also stay the same all the way there.
        for (int i = 0; i < 120; i++) p += ScrollerMath.SnapStep(p, S, 1f / 60);
        Assert.Equal(to * S, p, 0.5f);
    }

    /// <summary>
    /// Both conditions have to hold: less than half a pixel from the nearest item, and a low speed.
    /// At −720.3 the gap is 0.3, so −5 rests but −40 does not; at −721 the gap is 1, so even −5
    /// does not.
    /// </summary>
    [Theory]
    [InlineData(-720.3f, -5f, true)]     // a crawl a third of a pixel off its item: put on it
    [InlineData(-719.8f, 9f, true)]
    [InlineData(-720.3f, -40f, false)]   // still gliding visibly
    [InlineData(-721f, -5f, false)]      // a pixel off: the snap finishes it
    [InlineData(0.2f, 0f, true)]
    public void A_slow_crawl_within_half_a_pixel_of_an_item_rests_there(float p, float v, bool rests) =>
        Assert.Equal(rests, ScrollerMath.Rests(p, 720, v));

    /// <summary>
    /// Starting at −432, the item is −288 away. Twenty times that would be a step of −5760, eight
    /// items in one frame, hence the cap at the distance itself.
    /// </summary>
    [Fact]
    public void A_long_frame_lands_on_the_item_instead_of_overshooting()
    {
        // after the loop slept a second, dt·POWER is 20: the step is held at the whole distance
        Assert.Equal(-0.4f * S, ScrollerMath.SnapStep(-0.6f * S, S, 1f), 2);
    }

    /// <summary>
    /// Both comparisons are strict, and only the forward one has a margin. At −2 items the first
    /// object lies a full item beyond the left edge, so moving it to the far end is not seen. Going
    /// back there is no slack: 0.01 of an item already needs an object in front of the first.
    /// </summary>
    [Theory]
    [InlineData(-2f, false, false)]      // exactly two items: nothing moves yet
    [InlineData(-2.01f, true, false)]
    [InlineData(0.01f, false, true)]
    [InlineData(0f, false, false)]
    public void Reuse_starts_past_two_items_forward_or_any_way_back(float items, bool forward, bool back) =>
        Assert.Equal((forward, back), (ScrollerMath.ReuseForward(items * S, 0, S), ScrollerMath.ReuseBack(items * S, 0)));

    /// A list of nine objects in a horizontal scroll view, with a setup component that records.
    sealed class ListScene(Action<Scene>? extra = null) : ISceneBuilder
    {
        public int EstimatedSteps => 1;
        /// <summary>
        /// Everything is built before the single yield break, so the scene is complete after one
        /// step, which matches EstimatedSteps.
        /// </summary>
        public IEnumerator Build(Scene scene)
        {
            var canvas = Canvas.Create(scene, "Canvas");
            var view = scene.CreateUi("View", canvas.Transform);
            view.RectTransform.Stretch();
            view.AddComponent<Image>();
            view.AddComponent<FixedScrollRect>();
            var content = scene.CreateUi("Content", view.Transform);
            var left = new Vector2(0, 0.5f);
            // Content and prototype share the same left-middle point and the same width, so an
            // item's anchored X divided by S is its place in the row. ItemNumbers depends on this.
            content.RectTransform.Place(left, new Vector2(S, 1280), Vector2.Zero, left);
            var proto = scene.CreateUi("Proto", content.Transform);
            proto.RectTransform.Place(left, new Vector2(S, 1280), Vector2.Zero, left);
            var list = content.AddComponent<InfiniteScroll>();
            list.itemPrototype = proto.RectTransform;
            list.direction = InfiniteScroll.Direction.Horizontal;
            // Four dots per row, matching the indexes 0 to 3 that ScrollerMath.Indicator hands
            // out.
            for (int i = 0; i < 4; i++)
            {
                var up = scene.CreateUi("Up" + i, canvas.Transform).AddComponent<Image>();
                var down = scene.CreateUi("Down" + i, canvas.Transform).AddComponent<Image>();
                list.PageUpImage[i] = up;
                list.PageDownImage[i] = down;
            }
            // The recorder sits on the list's own object and receives the setup calls without
            // being wired up here; only the reuse event is subscribed by hand. Both write to one
            // Events list, so a test can check their order and see that neither kind turns up
            // where the other is due.
            var rec = content.AddComponent<RecordingSetup>();
            list.onUpdateItem += (n, o) => rec.Events.Add($"reuse {n} {o.Name}");
            extra?.Invoke(scene);
            yield break;
        }
    }

    sealed class RecordingSetup : Component, IInfiniteScrollSetup
    {
        public readonly List<string> Events = new();
        public void OnUpdateItem(int itemCount, SceneObject obj) => Events.Add($"setup {itemCount} {obj.Name}");
        public void OnPostSetupItems() => Events.Add("post");
    }

    /// <summary>
    /// Passing the same store to two calls imitates closing and reopening the app, since the
    /// settings are the only thing the two hosts then share.
    /// </summary>
    static HeadlessHost Start(MemorySettingsStore? store = null)
    {
        var host = new HeadlessHost(new DateTime(2024, 5, 1, 7, 0, 0), store: store);
        host.Game.Scenes.Register("List", () => new ListScene());
        host.Game.Scenes.Boot("List");
        host.Frames(2);
        return host;
    }

    static InfiniteScroll List(HeadlessHost h) => h.Find("Content").GetComponent<InfiniteScroll>()!;
    static RecordingSetup Rec(HeadlessHost h) => h.Find("Content").GetComponent<RecordingSetup>()!;
    /// <summary>
    /// Gives "object@place" in list order. The name is the number an object got when it was made
    /// and stays with it, while the place changes on reuse: "0@9" is the first object now standing
    /// tenth.
    /// </summary>
    static string[] ItemNumbers(HeadlessHost h) =>
        List(h).itemList.Select(r => $"{r.SceneObject.Name}@{r.AnchoredPosition.X / S}").ToArray();

    /// <summary>
    /// The event list is compared as a whole, so a reuse event during setup, or a "post" before the
    /// ninth item, would fail. The prototype only serves as a template: it stays in the scene,
    /// inactive, and is not among the nine.
    /// </summary>
    [Fact]
    public void A_first_start_makes_nine_items_tells_the_setup_of_each_then_stays_at_x_0()
    {
        var host = Start();
        var expected = Enumerable.Range(0, 9).Select(i => $"setup {i} {i}").Append("post");
        Assert.Equal(expected, Rec(host).Events);
        Assert.Equal(Enumerable.Range(0, 9).Select(i => $"{i}@{i}"), ItemNumbers(host));
        Assert.False(host.Find("Proto").ActiveSelf);
        Assert.Equal(0f, host.Find("Content").Transform.Position.X);
        Assert.True(host.Find("View").GetComponent<FixedScrollRect>()!.Horizontal);
        Assert.False(((MemorySettingsStore)host.Store).Has(SettingsKeys.ScrollPos));    // nothing moved, nothing written
    }

    [Fact]
    public void Moving_forward_and_back_reuses_objects_without_making_or_destroying_any()
    {
        var host = Start();
        var list = List(host);
        var rec = Rec(host);
        // Inactive objects are counted too, so an object that is merely hidden does not look
        // destroyed, and an extra copy shows up even if it is switched off.
        int objects = host.Scene.FindObjectsOfType<Component>(includeInactive: true).Count;
        rec.Events.Clear();

        list.Position = -2 * S;
        host.Frames();
        Assert.Empty(rec.Events);
        // One pixel past two items moves object 0 from place 0 to place 9. The next object follows
        // only after another whole item, at −3 * S − 1, and becomes number 10.
        list.Position = -2 * S - 1;
        host.Frames();
        Assert.Equal(["reuse 9 0"], rec.Events);
        list.Position = -3 * S - 1;
        host.Frames();
        Assert.Equal(["reuse 9 0", "reuse 10 1"], rec.Events);

        rec.Events.Clear();
        list.Position = 1;      // back past the start: 10, 9, then −1, −2 … in one frame
        host.Frames();
        // Undoes the two forward moves in reverse order, object 1 from 10 to 1 and object 0 from 9
        // to 0. As 1 is already past the start, object 8 is then fetched to −1. All of it has to
        // happen in one frame, or a gap would show.
        Assert.Equal(["reuse 1 1", "reuse 0 0", "reuse -1 8"], rec.Events);
        list.Position = S + 1;
        host.Frames();
        Assert.Equal("reuse -2 7", rec.Events[^1]);
        // The list is kept in order of place, not of object number, so the two objects fetched to
        // the front now lead it.
        Assert.Equal(["7@-2", "8@-1", "0@0", "1@1", "2@2", "3@3", "4@4", "5@5", "6@6"], ItemNumbers(host));

        // Runs about 27 items forward (199 * 97.5 = 19402.5 pixels). A step of 97.5 does not
        // divide 720, so the item borders are crossed at varying offsets.
        for (int i = 0; i < 200; i++) { list.Position = -i * 97.5f; host.Frames(); }
        Assert.Equal(objects, host.Scene.FindObjectsOfType<Component>(includeInactive: true).Count);
        Assert.Equal(9, list.itemList.Count);
    }

    [Fact]
    public void The_position_is_stored_once_it_rests_and_restored_at_the_next_start()
    {
        var store = new MemorySettingsStore();
        var host = Start(store);
        // A position set from code that is already on an item counts as resting, so two frames are
        // enough for it to be stored.
        List(host).Position = -3 * S;
        host.Frames(2);
        Assert.Equal(-3 * S, store.GetFloat(SettingsKeys.ScrollPos, 0));

        // The second start reads −2160 from the shared store. Only object 0 has moved by then:
        // object 1 would need the position to be beyond −3 * S, not exactly on it.
        var again = Start(store);
        Assert.Equal(-3 * S, again.Find("Content").Transform.Position.X, 2);
        // the reuse caught up with the restored position: object "0" went to the end
        Assert.Equal("0@9", ItemNumbers(again)[^1]);
    }

    [Fact]
    public void Letting_go_snaps_and_lights_the_page_but_not_while_dragging_or_fast()
    {
        var host = Start();
        var list = List(host);
        var view = host.Find("View").GetComponent<FixedScrollRect>()!;
        Image Up(int i) => list.PageUpImage[i]!;
        var start = new Vector2(600, 640);
        // Takes the colours of both rows at once, so a change to any dot shows up in the
        // comparison.
        Color[] Dots() => list.PageUpImage.Concat(list.PageDownImage).Select(i => i!.Color).ToArray();
        var before = Dots();
        Assert.Equal(Color.White, Up(0).Color);

        host.Input.Press(start);
        host.Frames();
        host.Input.DragTo(start - new Vector2(0.3f * S, 0));
        host.Frames();
        host.Input.DragTo(start - new Vector2(0.6f * S, 0));
        // Ten frames with the finger held still. The position must stay at −432 although the
        // nearest page is already −1, which shows that neither snapping nor the dots act during a
        // drag.
        host.Frames(10);
        Assert.True(view.isDrag);
        Assert.Equal(-0.6f * S, list.Position, 1);
        Assert.Equal(before, Dots());      // untouched while the finger is down

        host.Input.Release();
        // Set by hand because the drag's own speed has decayed during the ten still frames. At
        // −1000 pixels a second the list moves on by roughly 16 pixels in the next frame.
        view.Velocity = new Vector2(-1000, 0);      // still flying: no snapping yet
        host.Frames();
        Assert.False(view.isDrag);
        Assert.Equal(before, Dots());
        Assert.True(list.Position < -0.6f * S);

        // Long enough for the glide to slow down and the snap to finish. Page −1 lights index 1 of
        // the up row only; the dot with the same index in the down row stays dimmed at 0.4.
        host.Run(3);
        Assert.Equal(-S, list.Position, 0.5f);
        Assert.Equal(Color.White, Up(1).Color);
        Assert.Equal(0.4f, Up(0).Color.A, 3);
        Assert.Equal(0.4f, list.PageDownImage[1]!.Color.A, 3);
    }

    [Fact]
    public void A_swipe_stores_where_it_came_to_rest_once_not_every_frame()
    {
        var store = new MemorySettingsStore();
        var host = Start(store);
        var list = List(host);
        var start = new Vector2(600, 640);
        host.Input.Press(start);
        host.Frames();
        // Six moves of 72 pixels in consecutive frames, so the list still has speed at release,
        // unlike in the tests that hold the finger still.
        for (int i = 1; i <= 6; i++) { host.Input.DragTo(start - new Vector2(i * 0.1f * S, 0)); host.Frames(); }
        host.Input.Release();
        host.Frames(3);
        Assert.False(store.Has(SettingsKeys.ScrollPos), "stored while moving");

        // Writes counts for the whole store, so exactly one more means that nothing else was saved
        // during the five seconds either. Which page the swipe reaches is left open; it only has
        // to be a whole one, and the stored value must equal the final position exactly.
        int writes = store.Writes;
        host.Run(5);
        Assert.Equal(MathF.Round(list.Position / S) * S, list.Position, 0.01f);   // on a page
        Assert.Equal(list.Position, store.GetFloat(SettingsKeys.ScrollPos, 0));
        Assert.Equal(writes + 1, store.Writes);
    }

    /// <summary>
    /// Counterpart to the release at six tenths: −288 is nearer to 0 than to −720, so the snap runs
    /// backwards.
    /// </summary>
    [Fact]
    public void Letting_go_at_four_tenths_goes_back_to_the_first_item()
    {
        var host = Start();
        var list = List(host);
        var start = new Vector2(600, 640);
        host.Input.Press(start);
        host.Frames();
        host.Input.DragTo(start - new Vector2(0.4f * S, 0));
        host.Frames(20);        // held still: the drag's speed decays before the release
        host.Input.Release();
        host.Run(3);
        Assert.Equal(0, list.Position, 0.5f);
    }

    [Fact]
    public void Keys_and_the_wheel_step_one_item_within_the_limits()
    {
        var host = Start();
        var list = List(host);
        var view = host.Find("View").GetComponent<FixedScrollRect>()!;
        // The lowest and highest position allowed, which leaves four pages, 0 to −3.
        view.Limits = (new Vector2(-3 * S, 0), Vector2.Zero);
        view.KeysAllowed = () => true;

        host.PressKey(Key.Right);
        host.Run(1);
        Assert.Equal(-S, list.Position, 0.5f);
        // The pointer is brought over the list, and a frame is run, before the wheel turns.
        host.Input.MoveTo(new Vector2(300, 600));
        host.Frames();
        host.Input.Wheel(-1);
        host.Frames();
        // This notch comes one frame after the previous one and must still count as a whole item:
        // together they lead from −S to −3 * S.
        host.Input.Wheel(-1);
        host.Run(1);
        Assert.Equal(-3 * S, list.Position, 0.5f);
        host.PressKey(Key.Right);       // the last page: no further
        host.Run(1);
        Assert.Equal(-3 * S, list.Position, 0.5f);
        // Ends at −2 * S, which also shows that the refused press at the limit was not kept for
        // later.
        host.PressKey(Key.Left);
        host.Run(1);
        Assert.Equal(-2 * S, list.Position, 0.5f);
    }
}
