/*
 * Runs the whole clock screen on a test host with a prepared settings store, then checks the
 * tray's texts and menu against it. Each test seeds a switched-on 07:30 alarm, moves the clock
 * with At and asks AlarmTray.For for a fresh view, since a view taken earlier does not follow
 * later changes. Menu choices go in through AlarmTray.Clicked, and their effect is read back from
 * the clock, the alarm list and the switch.
 */
using CharaAlarm.App.Alarms;
using CharaAlarm.App.Clock;
using CharaAlarm.Engine.Core;
using CharaAlarm.App.Settings;
using CharaAlarm.App.Tests.Settings;

namespace CharaAlarm.App.Tests.Alarms;

/// What the tray item says and what its menu does, on the running clock screen.
public sealed class AlarmTrayTests
{
    static readonly DateTime Friday = new(2027, 1, 8);

    [Fact]
    public void The_tooltip_names_the_next_alarm_and_the_menu_skips_it_or_switches_all_off()
    {
        // The stored date is three days before the start, so the app has to carry 07:30 forward to
        // today instead of treating the alarm as past.
        var store = SettingsHost.StoreWith(
            (SettingsKeys.AlarmKey, DateValue.Encode(Friday.AddDays(-3) + new TimeSpan(7, 30, 0))), (SettingsKeys.AlSwitchKey, SwitchValue.On));
        var app = SettingsHost.Start(Friday + new TimeSpan(0, 17, 0), store);
        app.At(Friday + new TimeSpan(0, 18, 0));
        var game = app.Host.Game;

        var view = AlarmTray.For(game);
        // From 00:18 to 07:30 is 7 hours 12 minutes.
        Assert.Equal(("次のアラーム 07:30 (あと 7時間12分)", "次のアラーム 07:30", true, "すべてのアラームをオフ"),
            (view.ToolTip, view.NextLabel, view.CanSkip, view.AllOnOffLabel));

        // Skipping moves the ring a full day on, so 7:12 becomes 31:12 and the due date becomes
        // Saturday the 9th.
        AlarmTray.Clicked(game, AlarmTray.Skip);
        Assert.Equal("次のアラーム 07:30 (あと 31時間12分)", AlarmTray.For(game).ToolTip);
        Assert.Equal(new DateTime(2027, 1, 9, 7, 30, 0), app.Clock.dt1);
        Assert.True(app.Settings.Alarms.First().SkipsNext(app.Host.Time.GetUtcNow(), app.Host.Time.LocalTimeZone));

        AlarmTray.Clicked(game, AlarmTray.AllOnOff);
        view = AlarmTray.For(game);
        Assert.Equal(("アラームはオフです", false, "すべてのアラームをオン"), (view.ToolTip, view.CanSkip, view.AllOnOffLabel));
        Assert.False(app.AlarmSwitch.IsOn);
        // With the alarms off, the window title falls back to the bare name with no time after it.
        Assert.Equal("CharaAlarm", game.Window.Title);
    }

    [Fact]
    public void While_snoozed_the_tooltip_counts_down_to_the_snooze()
    {
        var store = SettingsHost.StoreWith(
            (SettingsKeys.AlarmKey, DateValue.Encode(Friday.AddDays(-3) + new TimeSpan(7, 30, 0))), (SettingsKeys.AlSwitchKey, SwitchValue.On));
        var app = SettingsHost.Start(Friday + new TimeSpan(7, 29, 0), store);
        // The five-part TimeSpan is days, hours, minutes, seconds, milliseconds: this is 10 ms
        // past 07:30, just enough to ring.
        app.At(Friday + new TimeSpan(0, 7, 30, 0, 10));
        app.ClickFrozen("SnoozeButton");
        var snooze = RingSettings.Read(app.Store).SnoozeLength;
        // One second past the ring minute, so the countdown must read the snooze length less one
        // second.
        app.At(Friday + new TimeSpan(7, 30, 1));

        Assert.Equal(RingTexts.SnoozeCountdown(app.Host.Game.Texts, snooze - TimeSpan.FromSeconds(1)), AlarmTray.For(app.Host.Game).ToolTip);
        Assert.StartsWith("スヌーズ中", AlarmTray.For(app.Host.Game).ToolTip);
    }
}
