using System.Numerics;
using CharaAlarm.App.Settings;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Tests.Settings;

public class SettingsMenuTests
{
    static readonly DateTime Morning = new(2024, 5, 1, 9, 0, 0);
    static readonly Vector3 Closed = new(0, -1300, 0);

    static readonly string[] SubMenus =
    {
        "_charamenuCanvas", "_charamenuCanvas2", "_charamenuCanvas3", "_charamenuCanvas4",
        "_backmenuCanvas", "_soundmenuCanvas", "_photoBGmenuCanvas", "_yomiageCanvas",
    };

    static SceneObject Field(ClockSettingsUiScript s, string name) =>
        (SceneObject)typeof(ClockSettingsUiScript).GetField(name)!.GetValue(s)!;

    /// Points each panel field at a recording double, as the panels of the dress-up and background parts would be.
    static Dictionary<string, RecordingPanel> Doubles(SettingsHost app)
    {
        var panels = new Dictionary<string, RecordingPanel>();
        foreach (var name in new[] { "selecterPanel", "selecterPanel2", "selecterPanel3", "selecterPanel4", "selecterPanelBG" })
        {
            var o = app.Host.Scene.CreateUi(name + "Double");
            panels[name] = o.AddComponent<RecordingPanel>();
            typeof(ClockSettingsUiScript).GetField(name)!.SetValue(app.Settings, o);
        }
        return panels;
    }

    static void Call(ClockSettingsUiScript s, string operation) => typeof(ClockSettingsUiScript).GetMethod(operation)!.Invoke(s, null);

    [Fact]
    public void At_load_every_sub_menu_is_out_of_view_and_the_touch_guard_hidden()
    {
        var app = SettingsHost.Start(Morning);
        foreach (var name in SubMenus)
            Assert.Equal(Closed, Field(app.Settings, name).Transform.LocalPosition);
        Assert.Equal(Closed, app.Settings._menuCanvas!.Transform.LocalPosition);
        Assert.False(app.Host.Find("noTouchImage").ActiveSelf);
    }

    [Theory]
    [InlineData("OnCallMenu", "_menuCanvas")]
    [InlineData("OnCallCharaMenu", "_charamenuCanvas")]
    [InlineData("OnCallCharaMenu2", "_charamenuCanvas2")]
    [InlineData("OnCallCharaMenu3", "_charamenuCanvas3")]
    [InlineData("OnCallCharaMenu4", "_charamenuCanvas4")]
    [InlineData("OnCallFaceMenu", "_charamenuCanvas4")]
    [InlineData("OnCallBackGroundMenu", "_backmenuCanvas")]
    [InlineData("OnCallSerectSoundMenu", "_soundmenuCanvas")]
    [InlineData("OnCallSerectYomiageMenu", "_yomiageCanvas")]
    [InlineData("OnCallSerectPhotoBgMenu", "_photoBGmenuCanvas")]
    public void Every_slide_keeps_the_touch_guard_up_until_it_has_ended(string operation, string menuField)
    {
        var app = SettingsHost.Start(Morning);
        var menu = Field(app.Settings, menuField);
        var guard = app.Host.Find("noTouchImage");

        foreach (var target in new[] { Vector3.Zero, Closed })
        {
            Call(app.Settings, operation);
            app.Host.Run(0.2);
            Assert.True(guard.ActiveSelf);
            Assert.NotEqual(target, menu.Transform.LocalPosition);
            app.Host.Run(0.12);
            Assert.False(guard.ActiveSelf);
            Assert.Equal(target, menu.Transform.LocalPosition);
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
        Assert.Equal(Vector3.Zero, app.Settings._menuCanvas!.Transform.LocalPosition);

        app.Host.Click("SettingsMenuClose");
        Assert.False(app.Clock.menuOpen);          // at the call, not at the end of the slide
        app.Host.Run(0.35);
        Assert.Equal(Closed, app.Settings._menuCanvas.Transform.LocalPosition);
    }

    [Theory]
    [InlineData("OnCallCharaMenu", "selecterPanel")]
    [InlineData("OnCallBackGroundMenu", "selecterPanelBG")]
    public void A_first_level_panel_fills_when_its_menu_opens_and_empties_once_it_has_closed(string operation, string panel)
    {
        var app = SettingsHost.Start(Morning);
        var p = Doubles(app)[panel];

        Call(app.Settings, operation);
        Assert.True(p.Filled);
        app.Host.Run(0.35);
        Call(app.Settings, operation);
        app.Host.Run(0.2);
        Assert.True(p.Filled);
        app.Host.Run(0.15);
        Assert.False(p.Filled);
    }

    [Theory]
    [InlineData("OnCallCharaMenu2", "selecterPanel", "selecterPanel2")]
    [InlineData("OnCallCharaMenu3", "selecterPanel2", "selecterPanel3")]
    [InlineData("OnCallCharaMenu4", "selecterPanel3", "selecterPanel4")]
    public void Going_deeper_empties_the_panel_below_once_covered_and_going_back_refills_it_at_once(string operation, string below, string own)
    {
        var app = SettingsHost.Start(Morning);
        var panels = Doubles(app);
        panels[below].OpenSelectPanel();           // an item of the level below was picked

        Call(app.Settings, operation);
        panels[own].OpenSelectPanel();             // the item fills the deeper panel
        app.Host.Run(0.2);
        Assert.True(panels[below].Filled);
        app.Host.Run(0.15);
        Assert.False(panels[below].Filled);

        Call(app.Settings, operation);
        Assert.True(panels[below].Filled);
        Assert.True(panels[own].Filled);
        app.Host.Run(0.35);
        Assert.False(panels[own].Filled);
        Assert.Equal(new[] { below }, panels.Where(kv => kv.Value.Filled).Select(kv => kv.Key));
    }

    [Fact]
    public void A_face_only_change_does_not_refill_the_pose_panel_and_ends_with_ChangeFace_cleared()
    {
        var app = SettingsHost.Start(Morning);
        var panels = Doubles(app);

        app.Settings.OnCallFaceMenu();
        Assert.True(app.Settings.ChangeFace);
        Assert.True(panels["selecterPanel4"].FaceOnly);
        app.Host.Run(0.35);

        app.Settings.OnCallCharaMenu4();
        Assert.Equal(0, panels["selecterPanel3"].Opens);
        Assert.True(app.Settings.ChangeFace);      // the face items still read it until the slide ends
        app.Host.Run(0.35);
        Assert.False(app.Settings.ChangeFace);
        Assert.False(panels["selecterPanel4"].Filled);
        Assert.Equal(Closed, app.Settings._charamenuCanvas4!.Transform.LocalPosition);
    }

    [Fact]
    public void A_full_selection_closes_every_level_and_the_settings_menu_in_one_go()
    {
        var app = SettingsHost.Start(Morning);
        var panels = Doubles(app);
        app.Settings.OnCallMenu();
        app.Settings.OnCallCharaMenu();
        app.Settings.OnCallCharaMenu2();
        app.Settings.OnCallCharaMenu3();
        app.Settings.OnCallCharaMenu4();
        app.Host.Run(0.35);
        panels["selecterPanel4"].OpenSelectPanel();

        app.Settings.OnCallCharaMenu4();
        app.Settings.OnCallCharaMenu3();
        app.Settings.OnCallCharaMenu2();
        app.Settings.OnCallCharaMenu();
        app.Settings.OnCallMenu();
        app.Host.Run(0.35);

        Assert.All(new[] { "_menuCanvas", "_charamenuCanvas", "_charamenuCanvas2", "_charamenuCanvas3", "_charamenuCanvas4" },
            m => Assert.Equal(Closed, Field(app.Settings, m).Transform.LocalPosition));
        Assert.All(panels.Values, p => Assert.False(p.Filled));
        Assert.False(app.Clock.menuOpen);
        Assert.False(app.Host.Find("noTouchImage").ActiveSelf);
    }

    [Fact]
    public void The_photo_panel_shows_from_the_start_of_its_menu_opening_to_the_end_of_its_closing()
    {
        var app = SettingsHost.Start(Morning);
        var photo = app.Settings.selecterPanelPhotoBG!;
        Assert.False(photo.ActiveSelf);

        app.Settings.OnCallSerectPhotoBgMenu();
        Assert.True(photo.ActiveSelf);
        app.Host.Run(0.35);
        app.Settings.OnCallSerectPhotoBgMenu();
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
        stamp.StampIcon.Color = new Color(1, 1, 1, 0.4f);
        app.Settings.StampUI = stampUi;

        app.Settings.OnCallMenu();

        Assert.Equal(stampOpen ? 1 : 0, stamp.Closes);
        Assert.False(stamp.StampOpen);
        Assert.Equal(stampOpen ? Color.White : new Color(1, 1, 1, 0.4f), stamp.StampIcon.Color);
    }

    [Fact]
    public void Esc_closes_the_top_most_menu_first_and_quits_only_when_none_is_open()
    {
        var app = SettingsHost.Start(Morning);
        app.OpenSettings();
        app.Host.Click("CharaMenuButton");
        app.Host.Run(0.35);

        app.Host.PressKey(Key.Escape);
        app.Host.PressKey(Key.Escape);             // during the slide: swallowed, no second slide
        app.Host.Run(0.35);
        Assert.Equal(Closed, app.Settings._charamenuCanvas!.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, app.Settings._menuCanvas!.Transform.LocalPosition);
        Assert.False(app.Host.Game.QuitRequested);

        app.Host.PressKey(Key.Escape);
        app.Host.Run(0.35);
        Assert.Equal(Closed, app.Settings._menuCanvas.Transform.LocalPosition);
        Assert.False(app.Clock.menuOpen);
        Assert.False(app.Host.Game.QuitRequested);

        app.Host.PressKey(Key.Escape);
        Assert.True(app.Host.Game.QuitRequested);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_menu_says_so_when_the_alarm_can_only_ring_while_the_app_is_open(bool canFireWhileClosed, bool hint)
    {
        var app = SettingsHost.Start(Morning, canFireWhileClosed: canFireWhileClosed);
        app.OpenSettings();
        Assert.Equal(hint, app.Host.Find("OpenOnlyHint").ActiveSelf);
    }
}
