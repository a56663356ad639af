/*
 * Follows the clock's outline colour from the settings store to the four clock texts and back
 * through the colour window. A test seeds a memory store, starts the clock screen and clicks
 * swatches or buttons, then compares the outlines with the palette and the store with the expected
 * index. Clicking a swatch changes the outline but not the store, while OK and Default write to
 * it. Timed runs between clicks catch the window halfway through its zoom as well as at rest.
 */
using CharaAlarm.App.App;
using CharaAlarm.App.Background;
using CharaAlarm.App.Settings;
using CharaAlarm.App.Tests.Support;
using CharaAlarm.Engine.Headless;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Tests.Background;

public class ClockColorTests
{
    static readonly DateTime Morning = new(2024, 5, 1, 9, 0, 0);
    static readonly string[] ClockTexts = ["UiTextMesh1", "UiTextMesh2", "UiTextMesh3", "AMPMText"];

    /// <summary>
    /// Converts a palette entry to the engine's colour type by way of its four bytes, so the
    /// comparison is with the same 8-bit values.
    /// </summary>
    static Color Palette(int i)
    {
        var (r, g, b, a) = AppHost.Content.Palette[i].Color.ToBytes();
        return Color.FromBytes(r, g, b, a);
    }

    static void AssertOutline(HeadlessHost host, int i) =>
        Assert.All(ClockTexts, name => Assert.Equal(Palette(i), host.Find(name).GetComponent<Text>()!.OutlineColor));

    static ChangeClockColorScript Window(HeadlessHost host) => host.Find("ColorListView").GetComponent<ChangeClockColorScript>()!;

    [Theory]
    [InlineData(null, 0, 0)]
    [InlineData(3, 3, 0)]
    [InlineData(42, 0, 1)]      // a colour the palette no longer has
    public void The_clock_outline_starts_in_the_stored_colour(int? stored, int shown, int logLines)
    {
        var store = new MemorySettingsStore();
        // With null the key is left out of the store entirely, which is a different case from a
        // stored 0 even though both show colour 0.
        if (stored is { } s) store.SetInt(SettingsKeys.ColorSelect, s);
        var host = AppHost.StartOnClock(Morning, store);
        AssertOutline(host, shown);
        Assert.False(host.Find("ColorListView").ActiveSelf);
        Assert.Equal(logLines, host.Log.Lines.Count(l => l.StartsWith("COLOR_SELECT", StringComparison.Ordinal)));
        Assert.Equal(Palette(5), host.Find("ColorItem5").GetComponent<Image>()!.Color);
    }

    [Fact]
    public void A_previewed_colour_is_not_kept_without_OK()
    {
        var store = new MemorySettingsStore();
        store.SetInt(SettingsKeys.ColorSelect, 4);
        var host = AppHost.StartOnClock(Morning, store);
        Window(host).CallChangeColorWindow();
        host.Run(0.3);
        host.Click("ColorItem3");
        AssertOutline(host, 3);
        Assert.Equal(3, Window(host).select);
        // The fallback of -1 is no palette index, so a missing key cannot pass for a stored
        // colour.
        Assert.Equal(4, store.GetInt(SettingsKeys.ColorSelect, -1));

        var before = host.Scene;
        host.Game.Scenes.LoadScene(SceneNames.Main);
        // The reloaded scene has the same name as the old one, so the wait compares the scene
        // objects instead.
        host.RunUntil(() => host.Scene != before);
        host.Frames(2);
        AssertOutline(host, 4);
    }

    [Fact]
    public void The_window_zooms_open_and_after_OK_guards_the_screen_until_it_has_closed()
    {
        var host = AppHost.StartOnClock(Morning);
        var window = host.Find("ColorListView");
        var guard = host.Find("ColorNoTouchImage");
        Window(host).CallChangeColorWindow();
        Assert.True(window.ActiveSelf && guard.ActiveSelf && Window(host).ColorListOpen);
        host.Run(0.1);
        // At 0.1 seconds the window must be partway through its zoom, and at 0.25 seconds exactly
        // at full size.
        Assert.InRange(window.Transform.LocalScale.X, 0.05f, 0.99f);
        host.Run(0.15);
        Assert.Equal(1f, window.Transform.LocalScale.X);

        host.Click("ColorItem6");
        host.Click("ColorOkButton");
        Assert.Equal(6, host.Store.GetInt(SettingsKeys.ColorSelect, -1));
        host.Run(0.1);
        // While the window shrinks, the guard and the open flag must both hold. All three are
        // released together within 0.2 seconds of OK.
        Assert.True(guard.ActiveSelf && window.ActiveSelf && Window(host).ColorListOpen);
        host.Click("ReadTimeButton");       // the clock behind takes no touch yet
        Assert.False(host.Find("ClockMain").GetComponent<CharaAlarm.App.Clock.ClockMain>()!.Reading);
        host.Run(0.1);
        Assert.False(guard.ActiveSelf || window.ActiveSelf || Window(host).ColorListOpen);
        Assert.Equal(0f, window.Transform.LocalScale.X);
        AssertOutline(host, 6);
    }

    [Fact]
    public void Default_stores_colour_0_at_once_and_leaves_the_window_open()
    {
        var store = new MemorySettingsStore();
        // Starting from 4 and previewing 2 makes the 0 written by Default distinct from both the
        // stored and the shown colour.
        store.SetInt(SettingsKeys.ColorSelect, 4);
        var host = AppHost.StartOnClock(Morning, store);
        Window(host).CallChangeColorWindow();
        host.Run(0.3);
        host.Click("ColorItem2");
        host.Click("ColorDefaultButton");
        Assert.Equal(0, store.GetInt(SettingsKeys.ColorSelect, -1));
        AssertOutline(host, 0);
        Assert.True(host.Find("ColorListView").ActiveSelf);
    }

    [Fact]
    public void The_settings_card_lowers_the_menu_and_zooms_the_window_open_over_the_clock()
    {
        var host = AppHost.StartOnClock(Morning);
        host.Click("SettingsButton");
        host.Run(0.4);
        host.Click("ClockColorButton");
        host.Run(0.4);
        // The menu has to be fully down by now, since it would otherwise lie over the clock whose
        // colour is being previewed.
        Assert.Equal(ClockSettingsUiScript.ClosedPosition, host.Find("SettingsMenu").Transform.LocalPosition);
        Assert.True(Window(host).ColorListOpen);
        Assert.Equal(1f, host.Find("ColorListView").Transform.LocalScale.X);
        host.Click("ColorItem1");
        AssertOutline(host, 1);
    }

    /// <summary>
    /// Opens the window the way a user does, through the settings menu. The wait decides how far
    /// the zoom has come on return: 0.4 seconds lets it finish, while a shorter one such as 0.05
    /// leaves it still growing.
    /// </summary>
    static HeadlessHost OpenWindow(MemorySettingsStore? store = null, double wait = 0.4)
    {
        var host = AppHost.StartOnClock(Morning, store);
        host.Click("SettingsButton");
        host.Run(0.4);
        host.Click("ClockColorButton");
        host.Run(wait);
        return host;
    }

    [Fact]
    public void Esc_backs_out_of_the_window_restoring_the_stored_colour_instead_of_quitting()
    {
        var store = new MemorySettingsStore();
        store.SetInt(SettingsKeys.ColorSelect, 3);
        var host = OpenWindow(store);
        host.Click("ColorItem2");
        AssertOutline(host, 2);

        host.PressKey(Key.Escape);
        // No time is run between the two presses, so the second meets the window while it is still
        // closing and must not fall through to the clock.
        host.PressKey(Key.Escape);          // while it zooms shut: swallowed
        Assert.False(host.Game.QuitRequested);
        AssertOutline(host, 3);
        // The preview of colour 2 never reached the store, so going back means showing the stored
        // 3 again.
        Assert.Equal(3, host.Store.GetInt(SettingsKeys.ColorSelect, -1));
        host.Run(0.3);
        Assert.False(host.Find("ColorListView").ActiveSelf || host.Find("ColorNoTouchImage").ActiveSelf || Window(host).ColorListOpen);

        host.PressKey(Key.Escape);          // nothing open any more: the clock stays
        Assert.False(host.Game.QuitRequested);
    }

    [Fact]
    public void OK_while_the_window_still_zooms_open_closes_it_without_growing_first()
    {
        var host = OpenWindow(wait: 0.05);
        host.Click("ColorItem4");
        host.Click("ColorOkButton");
        var window = host.Find("ColorListView").Transform;
        // The scale right after OK is the ceiling for the frames that follow. An opening zoom
        // still running beside the closing one would push the scale above the previous frame's and
        // fail the check.
        float last = window.LocalScale.X;
        for (int i = 0; i < 20; i++)
        {
            host.Frames();
            Assert.True(window.LocalScale.X <= last, $"the window grew to {window.LocalScale.X}");
            last = window.LocalScale.X;
        }
        Assert.False(host.Find("ColorListView").ActiveSelf || host.Find("ColorNoTouchImage").ActiveSelf || Window(host).ColorListOpen);
        Assert.Equal(4, host.Store.GetInt(SettingsKeys.ColorSelect, -1));
    }
}
