/*
 * Checks how the stored voice choice (VoSelect) and the stored character (CharaSelect) become the
 * clip the alarm rings with. The choice goes through MezamashiVoiceScript to the notification
 * object, which holds the clip and its name, and on to the scheduled notification. The tests
 * preset the store, start a DressUpHost, then tap through the menus or call SetNotification, and
 * compare label, toggles and clip names. The class shares its test collection with the settings
 * menu tests, so xUnit does not run the two in parallel.
 */
using CharaAlarm.App.Settings;
using CharaAlarm.App.Tests.Character;
using CharaAlarm.App.Voice;
using CharaAlarm.Engine.Headless;
using static CharaAlarm.App.Settings.SettingsKeys;

namespace CharaAlarm.App.Tests.Voice;

[Collection(SelectionStatics.Name)]
public class AlarmVoiceTests
{
    /// <summary>
    /// The voice number, counted from 1, is appended to this. The padding and the full-width colon
    /// belong to the compared text; Random has an ASCII colon and its padding at the end.
    /// </summary>
    const string Numbered = "            选择：闹铃声";
    const string Random = "选择:随机        ";

    /// <summary>
    /// Switches the alarm on besides the given values, so that a change of voice leads to a
    /// scheduled notification the test can look at.
    /// </summary>
    static DressUpHost WithAlarmOn(params (string Key, int Value)[] stored) =>
        DressUpHost.Start([.. stored, (AlSwitchKey, SwitchValue.On)]);

    static MezamashiVoiceScript Voices(DressUpHost app) => app.Host.Scene.FindObjectOfType<MezamashiVoiceScript>(true)!;
    /// <summary>
    /// The index of the one true entry equals the stored choice: VoSelect 2 marks the third toggle.
    /// </summary>
    static bool[] Marks(DressUpHost app) => Voices(app).toggle.Select(t => t!.IsOn).ToArray();

    [Fact]
    public void Without_a_stored_choice_the_first_voice_of_the_stored_character_is_handed_on()
    {
        var app = DressUpHost.Start((CharaSelect, 2));
        Assert.Equal("c2_alarm_1", app.Notification.AlarmSound!.Name);
        Assert.Equal(app.Notification.AlarmSound.Name, app.Notification.SoundTypeName);
        Assert.Equal(Numbered + "1", app.Host.TextOf("SelectSoundName"));
        Assert.Equal([true, false, false, false, false, false], Marks(app));
        // Handing the voice on at start must not play it as a preview.
        Assert.DoesNotContain(app.PlayedClips, n => n.Contains("_alarm_"));
    }

    [Fact]
    public void Picking_a_numbered_voice_previews_it_every_time_and_reschedules_the_alarm_with_it()
    {
        var app = WithAlarmOn((CharaSelect, 1));
        app.Tap("SettingsButton");
        app.Tap("SoundMenuButton");
        // Buttons and clip names count from 1 but the store from 0, so this stores 2. The second
        // tap shows that a voice already chosen is previewed again.
        app.Tap("VoiceButton3");
        app.Tap("VoiceButton3");

        Assert.Equal(["c1_alarm_3", "c1_alarm_3"], app.PlayedClips.Where(n => n.Contains("_alarm_")));
        Assert.Equal(2, app.Store.GetInt(VoSelect, -1));
        Assert.Equal(Numbered + "3", app.Host.TextOf("SelectSoundName"));
        Assert.Equal([false, false, true, false, false, false], Marks(app));
        Assert.Equal(("c1_alarm_3", "c1_alarm_3"), (app.Notification.AlarmSound!.Name, app.Notification.SoundTypeName));
        Assert.Equal("c1_alarm_3", app.Host.Notifications.Scheduled.Last().SoundName);

        app.Tap("VoiceButton6");
        // Still the two previews from before: the random choice, stored as 5, plays none.
        Assert.Equal(2, app.PlayedClips.Count(n => n.Contains("_alarm_")));
        Assert.Equal(5, app.Store.GetInt(VoSelect, -1));
        Assert.Equal(Random, app.Host.TextOf("SelectSoundName"));
        Assert.Equal([false, false, false, false, false, true], Marks(app));
        Assert.Equal(app.Notification.AlarmSound!.Name, app.Host.Notifications.Scheduled.Last().SoundName);
    }

    [Fact]
    public void The_random_choice_draws_among_voices_1_to_4_and_never_voice_5()
    {
        var app = DressUpHost.Start((CharaSelect, 3), (VoSelect, 5));
        var drawn = new HashSet<string> { app.Notification.AlarmSound!.Name };
        // Each call draws anew. If the four voices are equally likely, a given one stays out of
        // 200 draws with a chance of 0.75^200, about 1 in 10^25, so the exact set is a stable
        // check.
        for (int i = 0; i < 200; i++)
        {
            Voices(app).SetNotification();
            drawn.Add(app.Notification.AlarmSound!.Name);
            Assert.Equal(app.Notification.AlarmSound.Name, app.Notification.SoundTypeName);
        }
        Assert.Equal(["c3_alarm_1", "c3_alarm_2", "c3_alarm_3", "c3_alarm_4"], drawn.Order());
        Assert.Equal(Random, app.Host.TextOf("SelectSoundName"));
    }

    [Fact]
    public void A_full_selection_hands_the_stored_voice_of_the_new_character_to_the_notification()
    {
        var app = WithAlarmOn((VoSelect, 2));
        app.SelectThroughMenus(3, 1, 0, 2);
        Assert.Equal(("c3_alarm_3", "c3_alarm_3"), (app.Notification.AlarmSound!.Name, app.Notification.SoundTypeName));
        Assert.Equal("c3_alarm_3", app.Host.Notifications.Scheduled.Last().SoundName);
        Assert.Equal(Numbered + "3", app.Host.TextOf("SelectSoundName"));
    }

    [Fact]
    public void The_alarm_rings_with_the_chosen_voice()
    {
        var store = new MemorySettingsStore();
        store.SetInt(CharaSelect, 2);
        store.SetInt(VoSelect, 3);
        store.SetInt(AlSwitchKey, SwitchValue.On);
        // ten seconds after the clock screen starts
        store.SetString(AlarmKey, DateValue.Encode(new DateTime(2024, 5, 1, 7, 0, 10)));
        var app = DressUpHost.Start(store);
        app.Host.Run(9);
        var ring = app.Host.Audio.Played.Last();
        Assert.Equal("c2_alarm_4", ring.Clip.Name);
        Assert.True(ring.Loop);
        Assert.Equal("c2_alarm_4", app.Host.Notifications.Scheduled.Last().SoundName);
    }

    [Fact]
    public void A_stored_voice_that_does_not_fit_falls_back_to_voice_1()
    {
        // The six toggles cover 0 to 5, so 9 fits none. The fallback affects only the clip and the
        // mark; the store keeps its 9.
        var app = DressUpHost.Start((VoSelect, 9));
        Assert.Equal("c0_alarm_1", app.Notification.AlarmSound!.Name);
        Assert.Equal([true, false, false, false, false, false], Marks(app));
        Assert.Equal(9, app.Store.GetInt(VoSelect, -1));
    }
}
