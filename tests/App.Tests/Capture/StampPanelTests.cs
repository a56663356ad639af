/*
 * Exercises the stamp list of the clock screen: opening and closing with its zoom, scrolling,
 * sharing a stamp, and the ways other input closes it. Each test clicks on a `CaptureHost` and
 * advances simulated time, with 0.35 s being enough for a zoom or a menu slide to end. State that
 * changes at the click, such as the icon colour, is told apart from state that changes when the
 * zoom ends, such as `StampOpen` and the emptied button list. The index in `select` outlives a
 * closing, while the buttons are built anew at each opening.
 */
using System.Numerics;
using CharaAlarm.App.Capture;
using CharaAlarm.App.Tests.Support;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Tests.Capture;

public class StampPanelTests
{
    static readonly DateTime Morning = new(2024, 5, 1, 9, 0, 0);

    /// <summary>
    /// Children already marked destroyed are skipped, so the count shows the live buttons even if
    /// an old one still hangs under the content.
    /// </summary>
    static List<SceneObject> Buttons(CaptureHost c) =>
        c.Host.Find("StampContent").Transform.Children.Select(t => t.SceneObject).Where(o => !o.IsDestroyed).ToList();

    /// Canvas rectangle: left, bottom, right, top.
    static Vector4 Box(SceneObject o)
    {
        // Corner 0 supplies left and bottom, corner 2 right and top, so in the returned vector X
        // and Z are the horizontal edges, Y and W the vertical ones.
        Span<Vector2> c = stackalloc Vector2[4];
        o.RectTransform.GetWorldCorners(c);
        return new Vector4(c[0].X, c[0].Y, c[2].X, c[2].Y);
    }

    static Image Icon(CaptureHost c) => c.Host.Find("StampButtonIcon").GetComponent<Image>()!;

    [Fact]
    public void Each_opening_builds_one_button_per_stamp_and_each_closing_removes_them()
    {
        using var c = new CaptureHost(Morning);
        var stamps = c.Stamps;
        var view = c.Host.Find("StampListView");
        int n = AppHost.Content.Stamps.Length;
        Assert.Equal(Vector3.Zero, view.Transform.LocalScale);

        // The second round catches leftovers: buttons surviving the first closing would make the
        // count exceed n.
        for (int round = 0; round < 2; round++)
        {
            c.Host.Click("StampButton");
            Assert.True(stamps.StampOpen);
            Assert.True(stamps.NoTouchImage!.ActiveSelf);
            Assert.Equal(StampPanel.IconOpen, stamps.StampIcon!.Color);
            var built = Buttons(c);
            Assert.Equal(n, built.Count);
            Assert.Equal(built, stamps.list_StampButton);
            Assert.Equal(stamps.StampsImage, built.Select(b => b.Find("StampImage")!.GetComponent<Image>()!.Sprite));

            // early in the zoom it grows out of the icon's top: just above it and around its middle
            c.Host.Run(0.05);
            var (list, icon) = (Box(view), Box(c.Host.Find("StampButton")));
            Assert.InRange(view.Transform.LocalScale.X, 0.05f, 0.6f);
            Assert.InRange(list.Y - icon.W, 0, 30);
            Assert.InRange((icon.X + icon.Z) / 2, list.X, list.Z);
            // The icon's middle must lie within the last quarter of the list's width: for a list
            // 400 wide, less than 100 from its right edge. The zoom therefore grows from near the
            // lower right corner, not from the centre.
            Assert.True(list.Z - (icon.X + icon.Z) / 2 < 0.25f * (list.Z - list.X), $"list {list}, icon {icon}");
            c.Host.Run(0.1);
            Assert.InRange(view.Transform.LocalScale.X, 0.05f, 0.95f);
            c.Host.Run(0.2);
            Assert.Equal(Vector3.One, view.Transform.LocalScale);

            c.Host.Click("StampButton");
            // The colour returns with the click itself, ahead of the zoom out.
            Assert.Equal(Color.White, stamps.StampIcon.Color);
            Assert.True(stamps.StampOpen);   // until the zoom out has ended
            c.Host.Run(0.35);
            Assert.False(stamps.StampOpen);
            Assert.Empty(stamps.list_StampButton);
            Assert.Empty(Buttons(c));
            Assert.False(view.ActiveSelf);
            Assert.False(stamps.NoTouchImage.ActiveSelf);
        }
    }

    [Fact]
    public void The_list_opens_at_its_first_stamp_after_being_scrolled()
    {
        using var c = new CaptureHost(Morning);
        c.Host.Click("StampButton");
        c.Host.Run(0.35);
        var content = c.Host.Find("StampContent");
        var viewport = c.Host.Find("StampViewport");
        Span<Vector2> corners = stackalloc Vector2[4];
        viewport.RectTransform.GetWorldCorners(corners);
        c.Host.Input.MoveTo((corners[0] + corners[2]) / 2);
        c.Host.Input.Wheel(-3);
        c.Host.Frames(2);
        // Guards the final check: without a real scroll, finding the list at 0 after reopening
        // would prove nothing.
        Assert.True(content.Transform.LocalPosition.Y > 100, "the wheel did not scroll the list");

        c.Host.Click("StampButton");
        c.Host.Run(0.35);
        c.Host.Click("StampButton");
        Assert.Equal(0, c.Host.Find("StampContent").Transform.LocalPosition.Y);
    }

    [Fact]
    public void Tapping_a_stamp_twice_writes_it_twice_and_shares_it_twice_with_no_text()
    {
        using var c = new CaptureHost(Morning);
        var stamps = c.Stamps;
        var path = c.PathOf(StampPanel.FileName);
        var picture = File.ReadAllBytes(AppHost.Content.Path(AppHost.Content.Stamps[2].Picture));
        c.Host.Click("StampButton");
        c.Host.Run(0.35);

        c.ClickAndSettle("Stamp2");
        // Spoils the exported file between the taps. The second opening can only carry the right
        // bytes if the tap writes the picture again instead of reusing the file that is there.
        File.WriteAllBytes(path, [0]);
        c.ClickAndSettle("Stamp2");

        Assert.Equal(2, c.Sheet.Openings.Count);
        Assert.All(c.Sheet.Openings, o =>
        {
            Assert.Equal("", o.Text);
            Assert.Equal(path, o.ImagePath);
            Assert.Equal(picture, o.Bytes);
        });
        Assert.Equal(2, stamps.select);
        // Tapping does not dim the other stamps in the list that is open. The tint that marks the
        // last choice is seen after the next opening, as the following test checks.
        Assert.All(stamps.list_StampButton, b => Assert.Equal(Color.White, b.GetComponent<Image>()!.Color));
    }

    [Fact]
    public void The_last_tapped_stamp_stays_marked_across_closing()
    {
        using var c = new CaptureHost(Morning);
        var stamps = c.Stamps;
        c.Host.Click("StampButton");
        c.Host.Run(0.35);
        c.ClickAndSettle("Stamp3");
        c.Host.Click("StampButton");
        c.Host.Run(0.35);
        c.Host.Click("StampButton");
        // The choice has to survive the closing, since the buttons it was made on are gone. The
        // new ones take their tint from it: white for index 3, another colour for the rest.
        Assert.Equal(3, stamps.select);
        var tints = stamps.list_StampButton.Select(b => b.GetComponent<Image>()!.Color).ToList();
        Assert.Equal(Color.White, tints[3]);
        Assert.All(tints.Where((_, i) => i != 3), t => Assert.NotEqual(Color.White, t));
    }

    [Fact]
    public void The_settings_menu_closes_an_open_list_and_leaves_a_closed_one_alone()
    {
        using var c = new CaptureHost(Morning);
        var stamps = c.Stamps;
        var view = c.Host.Find("StampListView");

        // With the list closed, opening the settings must not start a zoom or touch the icon:
        // scale, visibility and colour are all still those of a closed list.
        c.Host.Click("SettingsButton");
        c.Host.Run(0.35);
        Assert.False(stamps.StampOpen);
        Assert.False(view.ActiveSelf);
        Assert.Equal(Vector3.Zero, view.Transform.LocalScale);
        Assert.Equal(Color.White, Icon(c).Color);
        c.Host.Click("SettingsMenuClose");
        c.Host.Run(0.35);

        c.Host.Click("StampButton");
        c.Host.Run(0.35);
        c.Host.Click("SettingsButton");
        // Read before any time is run, so the settings click itself has to begin the closing.
        Assert.Equal(Color.White, stamps.StampIcon!.Color);
        c.Host.Run(0.35);
        Assert.False(stamps.StampOpen);
        Assert.Empty(stamps.list_StampButton);
    }

    [Fact]
    public void Esc_or_a_click_beside_the_list_closes_it()
    {
        using var c = new CaptureHost(Morning);
        var stamps = c.Stamps;
        c.Host.Click("StampButton");
        c.Host.Run(0.35);
        c.Host.PressKey(Key.Escape);
        // The key is used up by the list. If it also reached the clock screen, it would ask to
        // quit.
        Assert.False(c.Host.Game.QuitRequested);
        c.Host.Run(0.35);
        Assert.False(stamps.StampOpen);

        c.Host.Click("StampButton");
        c.Host.Run(0.35);
        c.Host.ClickAt(new Vector2(40, 1200));
        c.Host.Run(0.35);
        Assert.False(stamps.StampOpen);
        // the clock behind did not get the click
        Assert.Empty(c.Host.Audio.Played);
    }
}
