/*
 * Drives the ring page of the settings through its real buttons and checks it against the settings
 * store in both directions: presses are written to it, and stored values light the matching
 * toggles. It also checks the warning shown when the store says the alarm cannot wake the machine.
 */
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Tests.Settings;

public class RingMenuTests
{
    static readonly DateTime Morning = new(2024, 5, 1, 9, 0, 0);

    static bool On(SettingsHost app, string name) => app.Host.Find(name).GetComponent<Toggle>()!.IsOn;

    [Fact]
    public void The_ring_menu_shows_the_defaults_and_stores_each_choice_as_it_is_pressed()
    {
        var app = SettingsHost.Start(Morning);
        app.OpenSettings();
        app.Host.Click("RingMenuButton");
        app.Host.Run(0.4);
        Assert.True(On(app, "SnoozeLength10"));
        Assert.False(On(app, "SnoozeLength5"));
        Assert.True(On(app, "RingLength0"));
        Assert.False(On(app, "RisingSwitch"));

        app.Host.Click("SnoozeLength5");
        app.Host.Click("RingLength15");
        app.Host.Click("RisingSwitch");
        // pressing the lit choice again keeps it
        app.Host.Click("RingLength15");

        // Read back through RingSettings from the store, so this proves the presses were saved and
        // not merely shown. The toggle checks below prove that a new choice puts out the old one.
        Assert.Equal(new RingSettings(5, 15, true), RingSettings.Read(app.Store));
        Assert.False(On(app, "SnoozeLength10"));
        Assert.True(On(app, "RingLength15"));
    }

    [Fact]
    public void Stored_choices_are_lit_when_the_screen_loads()
    {
        // No menu is opened in this test, so the toggles must already match the store once Start
        // returns. A stored 1 means the rising switch is on.
        var app = SettingsHost.Start(Morning, SettingsHost.StoreWith(
            (RingSettings.SnoozeKey, 15), (RingSettings.RingLengthKey, 30), (RingSettings.RisingKey, 1)));
        Assert.True(On(app, "SnoozeLength15"));
        Assert.True(On(app, "RingLength30"));
        Assert.False(On(app, "RingLength0"));
        Assert.True(On(app, "RisingSwitch"));
    }

    [Theory]
    // what the scheduler found, the reason shown (none: no words)
    [InlineData(WakeFromSleep.Unknown, null)]
    [InlineData(WakeFromSleep.Allowed, null)]
    [InlineData(WakeFromSleep.Refused, "システムがスリープ解除を許可していません")]
    [InlineData(WakeFromSleep.TimerCannot, "このタイマーではスリープを解除できません")]
    public void The_ring_page_says_plainly_when_the_alarm_cannot_wake_the_machine(int state, string? why)
    {
        var app = SettingsHost.Start(Morning);
        // Written after boot but before the page opens, so the page must pick the state up on
        // opening and not keep one from load.
        app.Store.SetInt(WakeFromSleep.Key, state);
        app.OpenSettings();
        app.Host.Click("RingMenuButton");
        app.Host.Run(0.4);

        // ActiveInHierarchy also needs the parents to be active, which is why the page is opened
        // first.
        Assert.Equal(why != null, app.Host.Find("WakeHint").ActiveInHierarchy);
        if (why == null) return;
        Assert.Equal("スリープ中はアラームで起こせません", app.Host.TextOf("WakeHint"));
        Assert.Equal(why, app.Host.TextOf("WakeWhy"));
    }
}
