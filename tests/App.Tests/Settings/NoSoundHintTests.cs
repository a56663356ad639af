/*
 * Fakes whether the machine can sound an alarm and checks what the user is told: a hint in the
 * settings menu, and a line under the ringing text that Stop clears. Both tests boot the app
 * through SettingsHost and then register the fake sound.
 */
using CharaAlarm.App.Settings;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.App.Tests.Settings;

public class NoSoundHintTests
{
    sealed class FixedAlarmSound(bool audible) : IAlarmSound
    {
        public bool Audible => audible;
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_settings_menu_warns_when_the_alarm_has_no_sound_on_this_machine(bool audible, bool warned)
    {
        var app = SettingsHost.Start(new DateTime(2024, 5, 1, 8, 0, 0));
        // Added after Start has booted the app, so the hint has to reflect the service as it
        // stands when the menu opens.
        app.Host.Services.Add<IAlarmSound>(new FixedAlarmSound(audible));

        app.OpenSettings();

        var hint = app.Host.Find("NoSoundHint");
        Assert.Equal(warned, hint.ActiveSelf);
        // Checked in both rows: the hint keeps its words while inactive, and only ActiveSelf tells
        // the cases apart.
        Assert.Equal("この端末ではアラームの音が鳴りません", app.Host.TextOf("NoSoundHint"));
    }

    // Nothing here can sound the alarm: the ring says so in large type under its line, Stop
    // takes the words away with the ring, and the settings warning is still there afterwards.
    [Theory]
    [InlineData(true, "")]
    [InlineData(false, "アラームの音が鳴らせません")]
    public void A_ring_no_one_can_hear_says_so_under_the_ring_line(bool audible, string said)
    {
        var day = new DateTime(2024, 5, 1);
        var app = SettingsHost.Start(day + new TimeSpan(7, 29, 50), SettingsHost.StoreWith(
            (SettingsKeys.AlarmKey, DateValue.Encode(day + new TimeSpan(7, 30, 0))), (SettingsKeys.AlSwitchKey, SwitchValue.On)));
        app.Host.Services.Add<IAlarmSound>(new FixedAlarmSound(audible));

        // Ten milliseconds past 07:30, so the frame run here finds the alarm due.
        app.At(day + new TimeSpan(0, 7, 30, 0, 10));
        Assert.Equal("時間だよ！", app.Host.TextOf("AlarmTestText"));
        Assert.Equal(said, app.Host.TextOf("AlarmSilentText"));

        app.ClickFrozen("StopButton");
        Assert.Equal("", app.Host.TextOf("AlarmSilentText"));
        app.OpenSettings();
        Assert.Equal(!audible, app.Host.Find("NoSoundHint").ActiveSelf);
    }
}
