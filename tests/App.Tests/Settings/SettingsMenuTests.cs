/*
 * Drives the settings menus through clicks and keys and checks three things that must stay in
 * step: where each menu sits, whether the touch guard is up, and which grids hold items. Most
 * tests start on the clock screen, open the settings menu, then sample the state part-way through
 * a slide and again after it. The class joins the SelectionStatics collection, so xUnit does not
 * run it in parallel with other classes of that collection.
 */
using System.Numerics;
using CharaAlarm.App.Tests.Character;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Tests.Settings;

/// The settings menus driven through their real buttons and items.
[Collection(SelectionStatics.Name)]
public class SettingsMenuTests
{
    static readonly DateTime Morning = new(2024, 5, 1, 9, 0, 0);
    /// <summary>
    /// Local position of a menu out of view, 1300 units below its open place at zero.
    /// </summary>
    static readonly Vector3 Closed = new(0, -1300, 0);
    /// <summary>
    /// Seconds to run so that a slide is surely over: the tests below find it still moving after
    /// 0.2 and at rest after 0.32.
    /// </summary>
    const double Slide = 0.35;

    static readonly string[] SubMenus =
        ["CharaMenu", "CharaMenu2", "CharaMenu3", "CharaMenu4", "BackMenu", "SoundMenu", "PhotoBgMenu", "YomiageMenu"];

    static Vector3 At(SettingsHost app, string menu) => app.Host.Find(menu).Transform.LocalPosition;
    static int Items(SettingsHost app, string grid) => app.Host.Find(grid).Transform.ChildCount;
    static bool Guarded(SettingsHost app) => app.Host.Find("noTouchImage").ActiveSelf;

    /// <summary>
    /// Waits out the slide after each click, because the guard swallows a touch made while a menu
    /// is moving and the next tap would be lost.
    /// </summary>
    static void Tap(SettingsHost app, params string[] names)
    {
        foreach (var n in names)
        {
            app.Host.Click(n);
            app.Host.Run(Slide);
        }
    }

    [Fact]
    public void At_load_every_menu_is_out_of_view_and_the_touch_guard_hidden()
    {
        var app = SettingsHost.Start(Morning);
        foreach (var name in SubMenus.Append("SettingsMenu"))
            Assert.Equal(Closed, At(app, name));
        Assert.False(Guarded(app));
    }

    /// How to reach each menu from the settings menu: the taps before, the control that opens it, its back button.
    public static TheoryData<string, string[], string, string> Menus => new()
    {
        { "CharaMenu", [], "CharaMenuButton", "CharaMenuBack" },
        { "CharaMenu2", ["CharaMenuButton"], "CharaItem0", "CharaMenu2Back" },
        { "CharaMenu3", ["CharaMenuButton", "CharaItem0"], "BodyItem0", "CharaMenu3Back" },
        { "CharaMenu4", ["CharaMenuButton", "CharaItem0", "BodyItem0"], "PoseItem0", "CharaMenu4Back" },
        { "CharaMenu4", [], "FaceMenuButton", "CharaMenu4Back" },
        { "BackMenu", [], "BackGroundMenuButton", "BackMenuBack" },
        { "SoundMenu", [], "SoundMenuButton", "SoundMenuBack" },
        { "YomiageMenu", [], "YomiageMenuButton", "YomiageMenuBack" },
        { "PhotoBgMenu", [], "PhotoBgMenuButton", "PhotoBgMenuBack" },
        { "SettingsMenu", [], "SettingsButton", "SettingsMenuClose" },
    };

    [Theory]
    [MemberData(nameof(Menus))]
    public void Every_slide_keeps_the_touch_guard_up_until_it_has_ended(string menu, string[] before, string open, string back)
    {
        var app = SettingsHost.Start(Morning);
        // The settings menu's own row starts from the bare clock, since its opening button is the
        // very thing under test.
        if (menu != "SettingsMenu") app.OpenSettings();
        Tap(app, before);

        // Opening and closing get the same samples: at 0.2 s the guard is up and the menu is short
        // of its target, and at 0.32 s the guard is gone and the menu is exactly there.
        foreach (var (button, target) in new[] { (open, Vector3.Zero), (back, Closed) })
        {
            app.Host.Click(button);
            app.Host.Run(0.2);
            Assert.True(Guarded(app));
            Assert.NotEqual(target, At(app, menu));
            app.Host.Run(0.12);
            Assert.False(Guarded(app));
            Assert.Equal(target, At(app, menu));
        }
    }

    [Fact]
    public void The_settings_button_opens_the_menu_and_the_guard_swallows_touches_while_it_slides()
    {
        var app = SettingsHost.Start(Morning);
        app.Host.Click("SettingsButton");
        Assert.True(app.Clock.menuOpen);
        app.Host.Click("SettingsButton");          // lands on the guard: the menu keeps opening
        app.Host.Run(0.3);
        Assert.True(app.Clock.menuOpen);
        Assert.Equal(Vector3.Zero, At(app, "SettingsMenu"));

        app.Host.Click("SettingsMenuClose");
        Assert.False(app.Clock.menuOpen);          // at the call, not at the end of the slide
        app.Host.Run(Slide);
        Assert.Equal(Closed, At(app, "SettingsMenu"));
    }

    [Theory]
    [InlineData("CharaMenuButton", "CharaMenuBack", "CharaGrid")]
    [InlineData("BackGroundMenuButton", "BackMenuBack", "BgGrid")]
    public void A_first_level_panel_fills_when_its_menu_opens_and_empties_once_it_has_closed(string open, string back, string grid)
    {
        var app = SettingsHost.Start(Morning);
        app.OpenSettings();
        Assert.Equal(0, Items(app, grid));

        app.Host.Click(open);
        // No slide time has been run since the click, so the grid must be filled as the menu
        // starts to open and not when it arrives.
        Assert.NotEqual(0, Items(app, grid));
        app.Host.Run(Slide);
        app.Host.Click(back);
        app.Host.Run(0.2);
        // Part-way through closing the items must still be there, or the panel would be seen
        // emptying while in view.
        Assert.NotEqual(0, Items(app, grid));
        app.Host.Run(0.15);
        Assert.Equal(0, Items(app, grid));
    }

    [Theory]
    [InlineData(new string[0], "CharaItem0", "CharaMenu2Back", "CharaGrid", "BodyGrid")]
    [InlineData(new[] { "CharaItem0" }, "BodyItem0", "CharaMenu3Back", "BodyGrid", "PoseGrid")]
    [InlineData(new[] { "CharaItem0", "BodyItem0" }, "PoseItem0", "CharaMenu4Back", "PoseGrid", "FaceGrid")]
    public void Going_deeper_empties_the_panel_below_once_covered_and_going_back_refills_it_at_once(
        string[] before, string pick, string back, string below, string own)
    {
        var app = SettingsHost.Start(Morning);
        app.OpenSettings();
        // The taps lead to the level under test. For the BodyItem0 row they are CharaMenuButton
        // and CharaItem0, which leaves the body panel in view for the pick.
        Tap(app, before.Prepend("CharaMenuButton").ToArray());

        app.Host.Click(pick);
        app.Host.Run(0.2);
        // The panel below is still partly visible at 0.2 s, so it keeps its items until the new
        // menu covers it.
        Assert.NotEqual(0, Items(app, below));
        app.Host.Run(0.15);
        Assert.Equal(0, Items(app, below));
        Assert.NotEqual(0, Items(app, own));

        app.Host.Click(back);
        // Only a frame is run, not a slide: the panel below must be refilled before the menu on
        // top uncovers it, while the departing one still holds its own items.
        app.Host.Frames();
        Assert.NotEqual(0, Items(app, below));
        Assert.NotEqual(0, Items(app, own));
        app.Host.Run(Slide);
        Assert.Equal(0, Items(app, own));
        // only the panel in view holds items
        Assert.Equal([below], new[] { "CharaGrid", "BodyGrid", "PoseGrid", "FaceGrid" }.Where(g => Items(app, g) > 0));
    }

    [Fact]
    public void A_face_only_change_does_not_refill_the_pose_panel_and_ends_with_ChangeFace_cleared()
    {
        var app = SettingsHost.Start(Morning);
        app.OpenSettings();

        app.Host.Click("FaceMenuButton");
        Assert.True(app.Settings.ChangeFace);
        app.Host.Run(Slide);
        Assert.NotEqual(0, Items(app, "FaceGrid"));

        app.Host.Click("CharaMenu4Back");
        // In the full selection path this same back button refills the pose grid at once. Here the
        // face menu was opened straight from the settings menu, so there is no pose panel to go
        // back to.
        Assert.Equal(0, Items(app, "PoseGrid"));
        Assert.True(app.Settings.ChangeFace);      // the face items still read it until the slide ends
        app.Host.Run(Slide);
        Assert.False(app.Settings.ChangeFace);
        Assert.Equal(0, Items(app, "FaceGrid"));
        Assert.Equal(Closed, At(app, "CharaMenu4"));
        Assert.Equal(Vector3.Zero, At(app, "SettingsMenu"));
    }

    [Fact]
    public void A_full_selection_closes_every_level_and_the_settings_menu_in_one_go()
    {
        var app = SettingsHost.Start(Morning);
        app.OpenSettings();
        // The last tap picks a face, and the single slide that Tap runs after it has to be enough
        // for all five menus to close together.
        Tap(app, "CharaMenuButton", "CharaItem0", "BodyItem0", "PoseItem0", "FaceItem0");

        Assert.All(new[] { "SettingsMenu", "CharaMenu", "CharaMenu2", "CharaMenu3", "CharaMenu4" }, m => Assert.Equal(Closed, At(app, m)));
        Assert.All(new[] { "CharaGrid", "BodyGrid", "PoseGrid", "FaceGrid" }, g => Assert.Equal(0, Items(app, g)));
        Assert.False(app.Clock.menuOpen);
        Assert.False(Guarded(app));
    }

    [Fact]
    public void The_photo_panel_shows_from_the_start_of_its_menu_opening_to_the_end_of_its_closing()
    {
        var app = SettingsHost.Start(Morning);
        // Taken before any menu opens, and the same object is checked throughout; this panel is
        // switched on and off as a whole, where the grids are filled and emptied.
        var photo = app.Settings.selecterPanelPhotoBG!;
        app.OpenSettings();
        Assert.False(photo.ActiveSelf);

        app.Host.Click("PhotoBgMenuButton");
        Assert.True(photo.ActiveSelf);
        app.Host.Run(Slide);
        app.Host.Click("PhotoBgMenuBack");
        app.Host.Run(0.2);
        Assert.True(photo.ActiveSelf);
        app.Host.Run(0.15);
        Assert.False(photo.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Opening_the_settings_menu_closes_an_open_stamp_list_and_whitens_its_icon(bool stampOpen)
    {
        var app = SettingsHost.Start(Morning);
        var stampUi = app.Host.Scene.CreateUi("StampUIDouble");
        var stamp = stampUi.AddComponent<StampDouble>();
        stamp.StampOpen = stampOpen;
        stamp.StampIcon = stampUi.AddComponent<Image>();
        // A faint starting alpha makes the whitening visible: with the stamp list closed the icon
        // must keep its 0.4, which shows the code leaves it alone.
        stamp.StampIcon.Color = new Color(1, 1, 1, 0.4f);
        // The stamp object is inactive, so the settings script must reach its component without
        // relying on it being active.
        stampUi.SetActive(false);
        app.Settings.StampUI = stampUi;

        app.Host.Click("SettingsButton");

        // Counts the close calls, so an open list is closed exactly once and a closed one is not
        // closed again.
        Assert.Equal(stampOpen ? 1 : 0, stamp.Closes);
        Assert.False(stamp.StampOpen);
        Assert.Equal(stampOpen ? Color.White : new Color(1, 1, 1, 0.4f), stamp.StampIcon.Color);
    }

    [Fact]
    public void Esc_closes_the_top_most_menu_first_does_nothing_on_the_bare_clock_and_Ctrl_Q_quits()
    {
        var app = SettingsHost.Start(Morning);
        app.OpenSettings();
        Tap(app, "CharaMenuButton");

        app.Host.PressKey(Key.Escape);
        app.Host.PressKey(Key.Escape);             // during the slide: swallowed, no second slide
        app.Host.Run(Slide);
        Assert.Equal(Closed, At(app, "CharaMenu"));
        Assert.Equal(Vector3.Zero, At(app, "SettingsMenu"));
        Assert.False(app.Host.Game.QuitRequested);

        // The character menu is gone by now, so this press falls to the settings menu, the next
        // one down.
        app.Host.PressKey(Key.Escape);
        app.Host.Run(Slide);
        Assert.Equal(Closed, At(app, "SettingsMenu"));
        Assert.False(app.Clock.menuOpen);
        Assert.False(app.Host.Game.QuitRequested);

        // Nothing is open any more. The press must neither quit the app nor open a menu.
        app.Host.PressKey(Key.Escape);
        app.Host.Run(Slide);
        Assert.False(app.Host.Game.QuitRequested);
        Assert.False(app.Clock.menuOpen);

        app.Host.Input.KeyWithControl(Key.Q);
        app.Host.Run(0.1);
        Assert.True(app.Host.Game.QuitRequested);
    }

    [Fact]
    public void Esc_in_a_face_only_change_goes_back_to_the_settings_menu_as_its_back_button_does()
    {
        var app = SettingsHost.Start(Morning);
        app.OpenSettings();
        // Opens CharaMenu4 directly, so Esc has to return to the settings menu and not step
        // through the pose level.
        Tap(app, "FaceMenuButton");

        app.Host.PressKey(Key.Escape);
        app.Host.Run(Slide);
        Assert.False(app.Settings.ChangeFace);
        Assert.Equal(0, Items(app, "PoseGrid"));
        Assert.Equal(Closed, At(app, "CharaMenu4"));
        Assert.Equal(Vector3.Zero, At(app, "SettingsMenu"));
    }

    /// <summary>
    /// The last row shows the precedence: when the alarm cannot ring while closed, the open-only
    /// text wins and the build folder no longer matters.
    /// </summary>
    [Theory]
    // rings while closed, the timer starts a build folder's program: the hint line's text (null: hidden)
    [InlineData(true, false, null)]
    [InlineData(false, false, "アラームはアプリを開いている間だけ鳴ります")]
    [InlineData(true, true, "閉じて鳴るのはこのビルドフォルダがある間だけ（インストールで常時）")]
    [InlineData(false, true, "アラームはアプリを開いている間だけ鳴ります")]
    public void The_menu_says_so_when_the_alarm_can_only_ring_while_the_app_is_open_or_its_build_folder_exists(
        bool canFireWhileClosed, bool dependsOnBuildFolder, string? hint)
    {
        var app = SettingsHost.Start(Morning, canFireWhileClosed: canFireWhileClosed);
        // Set after boot and before the menu opens, so the hint must be worked out no earlier than
        // the opening.
        app.Host.Notifications.DependsOnBuildFolder = dependsOnBuildFolder;
        app.OpenSettings();
        var line = app.Host.Find("OpenOnlyHint");
        Assert.Equal(hint != null, line.ActiveSelf);
        if (hint != null) Assert.Equal(hint, line.GetComponent<CharaAlarm.Engine.Ui.Text>()!.Value);
    }
}
