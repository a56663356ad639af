/*
 * Drives the running app on the headless host with key presses and checks, by name, where the
 * navigator's ring stands after each step. The tests walk through the settings menus, the share
 * panel and a scrolling stamp list. Each is one long sequence in which a step starts from the
 * focus the step before left behind, so adding or removing a press shifts what follows. Menus open
 * and close over several frames, so the tests run until the ring arrives instead of checking at
 * once.
 */
using CharaAlarm.App.Capture;
using CharaAlarm.App.Tests.Capture;
using CharaAlarm.App.Tests.Settings;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.App.Tests.Ui;

/// The app driven with the keyboard alone: Tab and Shift+Tab in reading order, the ring on what
/// has the keyboard, Enter and Space to press, arrows in a grid, Esc back out, and the keyboard
/// returning to what opened each menu.
public class KeyboardFocusTests
{
    /// <summary>
    /// Asks the Ui what is focused, while Ring asks the navigator what is marked; both give null
    /// when there is nothing.
    /// </summary>
    static string? Focused(SettingsHost app) => app.Host.Game.Ui.Focused?.Name;
    static string? Ring(SettingsHost app) => app.Host.Game.Ui.Navigator.RingTarget?.Name;

    static void TabTo(SettingsHost app, string name)
    {
        // Stops after 40 presses, so a name that is never reached fails at the check below instead
        // of looping forever. No key is pressed when the control already has the focus.
        for (int i = 0; i < 40 && Focused(app) != name; i++) app.Host.PressKey(Key.Tab);
        Assert.Equal(name, Ring(app));
    }

    [Fact]
    public void A_round_through_the_settings_with_keys_only()
    {
        // With the fakes off, the time picker opens inside the scene and can take the strokes
        // typed further down.
        var app = SettingsHost.Start(new DateTime(2024, 5, 1, 8, 0, 0), fakePickers: false);
        var host = app.Host;
        Assert.Null(Ring(app));                                // no ring until the keyboard is used

        var order = new List<string?>();
        // Five presses for four buttons: the fifth has to wrap round to ShareButton.
        for (int i = 0; i < 5; i++) { host.PressKey(Key.Tab); order.Add(Ring(app)); }
        Assert.Equal(["ShareButton", "StampButton", "CameraButton", "SettingsButton", "ShareButton"], order);
        // Shift+Tab from the first button wraps back to the last. This stroke goes straight to the
        // input, so frames are run before the ring is read.
        host.Input.KeyWithShift(Key.Tab);
        host.Frames();
        Assert.Equal("SettingsButton", Ring(app));

        host.PressKey(Key.Enter);                              // opens the menu; the keyboard follows into it
        host.RunUntil(() => Ring(app) == "LanguageMenuButton", 5);   // the sheet's top-left corner first
        host.PressKey(Key.Tab);
        Assert.Equal("SettingsMenuClose", Ring(app));
        host.PressKey(Key.Tab);
        Assert.Equal("AlarmTimeButton", Ring(app));
        host.PressKey(Key.Enter);
        Assert.NotNull(host.Scene.Find("TimePicker"));
        // Hour, Tab to the minutes, minutes, then Enter to confirm, which gives 07:30 on the
        // label.
        host.Input.Strokes("07", Key.Tab, "30", Key.Enter);
        host.Frames(2);
        Assert.Equal("07:30", host.TextOf("AlarmTimeButtonLabel"));
        Assert.Equal("AlarmTimeButton", Ring(app));            // back where it was before the picker
        // The switch has to be on here, or the Space below would not turn it off.
        Assert.True(app.AlarmSwitch.IsOn);

        host.PressKey(Key.Tab);
        Assert.Equal("AlarmSwitch", Ring(app));
        host.PressKey(Key.Space);
        Assert.False(app.AlarmSwitch.IsOn);

        TabTo(app, "FaceMenuButton");
        host.PressKey(Key.Enter);
        host.RunUntil(() => Ring(app) == "CharaMenu4Back", 5);     // the first in reading order: its back button
        host.PressKey(Key.Tab);
        Assert.Equal("FaceItem0", Ring(app));
        // The grid is three wide: Right goes 0 to 1, Down adds three to reach 4, Left gives 3, Up
        // takes three off to reach 0. The last Left is at the edge and must leave the ring on 0.
        foreach (var (key, to) in new[] { (Key.Right, "FaceItem1"), (Key.Down, "FaceItem4"), (Key.Left, "FaceItem3"), (Key.Up, "FaceItem0"), (Key.Left, "FaceItem0") })
        {
            host.PressKey(key);
            Assert.Equal(to, Ring(app));
        }

        // Each Escape closes one level and hands the ring to the button that opened it, so the
        // second may only be sent once the first has landed.
        host.PressKey(Key.Escape);
        host.RunUntil(() => Ring(app) == "FaceMenuButton", 5);
        host.PressKey(Key.Escape);
        host.RunUntil(() => Ring(app) == "SettingsButton", 5);
        Assert.False(app.Clock.menuOpen);
        // With no menu left to close, a further Escape must not ask the app to quit.
        host.PressKey(Key.Escape);
        host.Run(0.5);
        Assert.False(host.Game.QuitRequested);

        host.Click("StampButton");                             // the pointer takes over: no ring
        Assert.Null(Ring(app));
    }

    /// <summary>
    /// Climbs the parents from t; the root itself counts as inside, and a null start gives false.
    /// </summary>
    static bool Inside(Engine.Core.Transform? t, Engine.Core.Transform root)
    {
        for (; t != null; t = t.Parent) if (t == root) return true;
        return false;
    }

    [Fact]
    public void In_the_share_panel_the_keys_stay_inside_it_and_Esc_gives_the_keyboard_back()
    {
        using var c = new CaptureHost(new DateTime(2024, 5, 1, 7, 5, 0), panel: true);
        var host = c.Host;
        host.PressKey(Key.Tab);
        Assert.Equal("ShareButton", host.Game.Ui.Navigator.RingTarget?.Name);
        host.PressKey(Key.Enter);
        host.Frames(2);
        var panel = host.Scene.Find(InWindowShareSheet.PanelName);
        Assert.NotNull(panel);

        var seen = new HashSet<string>();
        // The ring is checked after every press, so leaving the panel even once fails. The names
        // are collected to show that the copy button was among the stops.
        for (int i = 0; i < 12; i++)
        {
            host.PressKey(Key.Tab);
            var ring = host.Game.Ui.Navigator.RingTarget;
            Assert.NotNull(ring);
            Assert.True(Inside(ring.Transform, panel.Transform), ring.Name + " is outside the panel");
            seen.Add(ring.Name);
        }
        Assert.Contains(InWindowShareSheet.PanelName + ShareAction.CopyText, seen);

        // Goes on from wherever the twelve presses ended. If the button is not reached, the
        // recorded share call below shows it.
        for (int i = 0; i < 12 && host.Game.Ui.Navigator.RingTarget?.Name != InWindowShareSheet.PanelName + ShareAction.CopyText; i++) host.PressKey(Key.Tab);
        host.PressKey(Key.Enter);
        Assert.Equal(ShareAction.CopyText, host.Share.Calls[^1].Action);

        host.PressKey(Key.Escape);
        host.RunUntil(() => host.Game.Ui.Navigator.RingTarget?.Name == "ShareButton", 5);
        Assert.Null(host.Scene.Find(InWindowShareSheet.PanelName));
    }

    [Fact]
    public void Arrows_walk_a_scrolling_list_to_its_last_entry_and_bring_it_into_view()
    {
        using var c = new CaptureHost(new DateTime(2024, 5, 1, 7, 5, 0));
        var host = c.Host;
        for (int i = 0; i < 8 && host.Game.Ui.Navigator.RingTarget?.Name != "StampButton"; i++) host.PressKey(Key.Tab);
        host.PressKey(Key.Enter);
        host.Run(0.5);
        var entries = c.Stamps.list_StampButton;
        var scroll = host.Find("StampViewport").GetComponent<StampScroll>()!;
        // With a MaxOffset of 0 the range check below would run from -20 to 0 and pass without any
        // scrolling.
        Assert.True(scroll.MaxOffset > 0, "the list fits its view: nothing to scroll");

        for (int i = 0; i < 40 && host.Game.Ui.Navigator.RingTarget != entries[0]; i++) host.PressKey(Key.Tab);
        Assert.Same(entries[0], host.Game.Ui.Navigator.RingTarget);
        // As many presses as entries is more than the rows need, so the ring ends up held at the
        // bottom. Right then takes one step along the last row, where the last entry may stand in
        // the second column.
        for (int i = 0; i < entries.Count; i++) host.PressKey(Key.Down);
        host.PressKey(Key.Right);

        Assert.Same(entries[^1], host.Game.Ui.Navigator.RingTarget);   // shown, so reachable: it was scrolled into view
        Assert.InRange(scroll.Offset, scroll.MaxOffset - 20, scroll.MaxOffset);   // down to it, the padding below may stay hidden
        host.PressKey(Key.Enter);                                      // and pressing it picks that stamp
        Assert.Equal(entries.Count - 1, c.Stamps.select);
    }
}
