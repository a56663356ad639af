/*
 * Checks that the settings menu shows its no-sound hint exactly when the platform's alarm sound
 * reports itself inaudible.
 */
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
        // Added after boot but before the menu opens, so the hint must reflect the service found
        // by then.
        app.Host.Services.Add<IAlarmSound>(new FixedAlarmSound(audible));

        app.OpenSettings();

        var hint = app.Host.Find("NoSoundHint");
        Assert.Equal(warned, hint.ActiveSelf);
        Assert.Equal("この端末ではアラームの音が鳴りません", app.Host.TextOf("NoSoundHint"));
    }
}
