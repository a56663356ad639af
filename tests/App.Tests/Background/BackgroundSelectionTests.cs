/*
 * Checks how the clock screen picks, stores and shows its background. The Clock helper fills an
 * in-memory settings store, then starts the app on it. Tests change the background through
 * BgManager, the BgSelecterPanel grid or real clicks, and compare the images, the label, the marks
 * on the cards and the stored keys. BgSelect holds which built-in picture is chosen, while
 * BgSwitchKey holds whether the photo background covers it, so the two can change independently.
 */
using CharaAlarm.App.Background;
using CharaAlarm.App.Settings;
using CharaAlarm.App.Tests.Support;
using CharaAlarm.Engine.Headless;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Tests.Background;

public class BackgroundSelectionTests
{
    static readonly DateTime Morning = new(2024, 5, 1, 9, 0, 0);

    /// <summary>
    /// The setup runs before the host starts, because the stored choice is read while the screen
    /// loads.
    /// </summary>
    static HeadlessHost Clock(Action<MemorySettingsStore>? setup = null)
    {
        var store = new MemorySettingsStore();
        setup?.Invoke(store);
        return AppHost.StartOnClock(Morning, store);
    }

    static BgManager Manager(HeadlessHost host) => host.Find("Background").GetComponent<BgManager>()!;
    static BgSelecterPanel Panel(HeadlessHost host) => host.Scene.FindObjectOfType<BgSelecterPanel>()!;
    static string PictureName(int i) => Path.GetFileNameWithoutExtension(AppHost.Content.Backgrounds[i].Picture);

    [Theory]
    [InlineData(null, 0, 0, 0)]
    [InlineData(3, 3, 3, 0)]
    [InlineData(99, 0, 99, 1)]     // a picture the catalogue no longer has: shown as 0, the key left alone
    [InlineData(-1, 0, -1, 1)]
    public void The_stored_picture_and_its_label_come_back_at_load(int? stored, int shown, int storedAfter, int logLines)
    {
        var host = Clock(s => { if (stored is { } v) s.SetInt(SettingsKeys.BgSelect, v); });
        Assert.Equal(PictureName(shown), host.Find("BgImage").GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal("Selected:" + AppHost.Content.Backgrounds[shown].Name, host.TextOf("SelectBgName"));
        // The fallback of -99 tells a missing key from a stored 0. With nothing stored the test
        // expects 0, so loading itself writes the default, whereas 99 and -1 are shown as picture
        // 0 but stay in the store.
        Assert.Equal(storedAfter, host.Store.GetInt(SettingsKeys.BgSelect, -99));
        Assert.Equal(logLines, host.Log.Lines.Count(l => l.StartsWith("BG_SELECT", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(-1, false)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void Only_a_stored_1_shows_the_photo_background(int? stored, bool photo)
    {
        // The flag is compared with exactly 1: neither 2 nor the -1 that switching off writes
        // counts as on.
        var host = Clock(s => { if (stored is { } v) s.SetInt(SettingsKeys.BgSwitchKey, v); });
        Assert.Equal((!photo, photo, photo), (host.Find("BgImage").ActiveSelf, host.Find("PhotoBgImage").ActiveSelf, Manager(host).BgChange));
    }

    [Fact]
    public void Switching_twice_stores_1_then_minus_1_and_swaps_the_backgrounds()
    {
        var host = Clock();
        var manager = Manager(host);
        manager.OnCallChangeBg();
        Assert.Equal(1, host.Store.GetInt(SettingsKeys.BgSwitchKey, 0));
        Assert.True(host.Find("PhotoBgImage").ActiveSelf);
        Assert.False(host.Find("BgImage").ActiveSelf);
        manager.OnCallChangeBg();
        // Off is stored as -1. Reading with a fallback of 0 proves that the key was really written
        // and not removed.
        Assert.Equal(-1, host.Store.GetInt(SettingsKeys.BgSwitchKey, 0));
        Assert.True(host.Find("BgImage").ActiveSelf);
        Assert.False(host.Find("PhotoBgImage").ActiveSelf);
    }

    [Fact]
    public void The_grid_holds_one_card_per_picture_however_often_it_is_filled_and_nothing_once_emptied()
    {
        var host = Clock(s => s.SetInt(SettingsKeys.BgSelect, 2));
        var panel = Panel(host);
        int count = AppHost.Content.Backgrounds.Length;
        Assert.Empty(panel.objList);

        panel.OpenSelectPanel();
        // Copied, because the panel refills its own list on the next opening and the old cards
        // must still be at hand to check that they were destroyed.
        var first = panel.objList.ToList();
        panel.OpenSelectPanel();
        host.Frames();
        Assert.Equal(count, panel.bgItemList.Count);
        Assert.Equal(count, panel.objList.Count);
        Assert.All(first, o => Assert.True(o.IsDestroyed));
        var grid = host.Find("BgGrid");
        // Destroyed cards are left out of the count, so the grid must hold one live card per
        // picture after two fillings.
        Assert.Equal(count, grid.Transform.Children.Count(c => !c.SceneObject.IsDestroyed));
        Assert.Equal(Enumerable.Range(0, count), panel.bgItemList.Select(i => i.data!.id));
        Assert.Equal(PictureName(5), panel.bgItemList[5].iconImage!.OverrideSprite!.Name);
        // The mark follows the stored choice: with 2 stored, card 2 alone carries it.
        Assert.Equal(new[] { 2 }, panel.bgItemList.Select((item, i) => (item, i)).Where(x => x.item.selectedMark!.ActiveSelf).Select(x => x.i));

        panel.ClearSelectPanel();
        host.Frames();
        Assert.Empty(panel.objList);
        Assert.Empty(panel.bgItemList);
        Assert.Empty(grid.Transform.Children);
    }

    [Fact]
    public void A_grid_of_exactly_one_card_is_left_as_it_is()
    {
        var host = Clock();
        var manager = Manager(host);
        // Cut down before the panel is first opened, since the cards are made from this array.
        manager.data = manager.data.Take(1).ToArray();
        var panel = Panel(host);
        panel.OpenSelectPanel();
        var only = Assert.Single(panel.objList);
        panel.OpenSelectPanel();
        host.Frames();
        // The very same card survives a second opening, unlike a fuller grid, whose cards are
        // destroyed and built anew.
        Assert.Same(only, Assert.Single(panel.objList));
        Assert.False(only.IsDestroyed);
    }

    [Fact]
    public void Choosing_a_picture_re_inits_every_card_and_an_uninitialised_card_only_logs()
    {
        var host = Clock();
        var panel = Panel(host);
        panel.OpenSelectPanel();
        // Called with the grid already filled, so the mark has to move from card 0 to card 4 on
        // cards that exist, without a reopening.
        Manager(host).SetCurBg(4);
        Assert.Equal(4, host.Store.GetInt(SettingsKeys.BgSelect, -1));
        Assert.True(panel.bgItemList[4].selectedMark!.ActiveSelf);
        Assert.False(panel.bgItemList[0].selectedMark!.ActiveSelf);

        // The template that cards are copied from has no data of its own, so resetting it takes
        // the null branch: one log line, and the icon stays unset.
        var template = panel.bgObj!.GetComponent<BgItem>()!;
        template.Reset();
        Assert.Equal("data is null", host.Log.Lines[^1]);
        Assert.Null(template.data);
        Assert.Null(template.iconImage!.OverrideSprite);
    }

    /// <summary>
    /// Each wait of 0.4 s lets a menu finish sliding before the next click is aimed at it.
    /// </summary>
    static void OpenBackgroundMenu(HeadlessHost host)
    {
        host.Click("SettingsButton");
        host.Run(0.4);
        host.Click("BackGroundMenuButton");
        host.Run(0.4);
    }

    static void ClickCard(HeadlessHost host, int i)
    {
        Span<System.Numerics.Vector2> c = stackalloc System.Numerics.Vector2[4];
        // Corners 0 and 2 lie diagonally opposite, so half their sum is the middle of the card.
        // The click passes through the normal input path, so the menu has to be open first.
        Panel(host).objList[i].RectTransform.GetWorldCorners(c);
        host.ClickAt((c[0] + c[2]) / 2);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(1)]     // photo background shown: only the hidden built-in picture changes
    public void Tapping_a_card_shows_it_labels_it_stores_it_and_closes_the_menus(int? bgSwitch)
    {
        var host = Clock(s => { if (bgSwitch is { } v) s.SetInt(SettingsKeys.BgSwitchKey, v); });
        OpenBackgroundMenu(host);
        Assert.Equal(AppHost.Content.Backgrounds.Length, Panel(host).objList.Count);
        ClickCard(host, 3);

        Assert.Equal(PictureName(3), host.Find("BgImage").GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal("Selected:" + AppHost.Content.Backgrounds[3].Name, host.TextOf("SelectBgName"));
        Assert.Equal(3, host.Store.GetInt(SettingsKeys.BgSelect, -1));
        // int.MinValue stands for a key that is absent. Picking a picture must leave the switch
        // key alone, which includes not creating it when nothing was stored.
        Assert.Equal(bgSwitch ?? int.MinValue, host.Store.GetInt(SettingsKeys.BgSwitchKey, int.MinValue));
        Assert.Equal(bgSwitch == 1, host.Find("PhotoBgImage").ActiveSelf);

        host.Run(0.4);
        // The grid is emptied as the menus close, so the panel holds no cards until it is opened
        // again.
        Assert.Empty(Panel(host).objList);
        Assert.Equal(ClockSettingsUiScript.ClosedPosition, host.Find("BackMenu").Transform.LocalPosition);
        Assert.False(host.Find("ClockMain").GetComponent<CharaAlarm.App.Clock.ClockMain>()!.menuOpen);

        OpenBackgroundMenu(host);       // reopened: rebuilt from the catalogue, the new pick marked
        Assert.Equal(AppHost.Content.Backgrounds.Length, Panel(host).objList.Count);
        Assert.True(Panel(host).bgItemList[3].selectedMark!.ActiveSelf);
    }

    [Fact]
    public void The_settings_switch_swaps_the_backgrounds_and_follows_the_birthday_greeting()
    {
        var host = Clock();
        host.Click("SettingsButton");
        host.Run(0.4);
        var toggle = host.Find("BgSwitch").GetComponent<Toggle>()!;
        Assert.False(toggle.IsOn);
        host.Click("BgSwitch");
        Assert.Equal((1, true, true), (host.Store.GetInt(SettingsKeys.BgSwitchKey, 0), host.Find("PhotoBgImage").ActiveSelf, toggle.IsOn));

        // Started by name, the greeting puts the built-in background back. The toggle has to
        // follow although nobody clicked it, or the next click would act on a stale state.
        host.Find("ClockMain").GetComponent<CharaAlarm.App.Clock.ClockMain>()!.StartCoroutine("ReadBirthday");
        Assert.Equal((-1, false, false), (host.Store.GetInt(SettingsKeys.BgSwitchKey, 0), host.Find("PhotoBgImage").ActiveSelf, toggle.IsOn));

        // Two clicks go on and off again, ending at -1. This shows that the toggle and the stored
        // value stayed in step after the greeting changed both.
        host.Click("BgSwitch");
        host.Click("BgSwitch");
        Assert.Equal((-1, false), (host.Store.GetInt(SettingsKeys.BgSwitchKey, 0), toggle.IsOn));
    }
}
