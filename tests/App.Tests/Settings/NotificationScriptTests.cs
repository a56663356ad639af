/*
 * Checks what NotificationScript hands to the notification service: the full content of the one
 * scheduled by picking an alarm time, the delay worked out from a time span, and the sound picked
 * from the stored character. The tests boot the app through SettingsHost and read the result from
 * its recorded notifications or from the script's own properties.
 */
using System.Globalization;
using CharaAlarm.App.Settings;
using CharaAlarm.App.Tests.Support;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.App.Tests.Settings;

public class NotificationScriptTests
{
    static readonly DateTime Day = new(2024, 5, 1);

    [Fact]
    public void Switching_the_alarm_on_schedules_exactly_the_alarm_notification()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // The expected creation message formats its date with the current culture, so the
            // culture is pinned before the app starts and put back in the finally block, whatever
            // the assertions do.
            CultureInfo.CurrentCulture = new CultureInfo("en-US");
            var app = SettingsHost.Start(Day.AddHours(6));
            app.OpenSettings();
            app.At(Day + new TimeSpan(6, 15, 0));
            // The fake picker answers with this time when the button is clicked, so it must be set
            // first.
            app.Pickers.NextTime = Day + new TimeSpan(7, 30, 0);
            app.ClickFrozen("AlarmTimeButton");

            var n = app.Notifications.Pending!;
            var voice = Path.GetFileNameWithoutExtension(AppHost.Content.Voices[0].Alarm[0]);
            // Id and VibrationPattern are taken from n itself, so they match by construction; the
            // pattern's contents are asserted separately below. The delay is 07:30 minus the
            // frozen 06:15, which gives 1:15.
            var expected = new LocalNotification(n.Id, new TimeSpan(1, 15, 0), "CharaAlarm", "時間だよ！ 起きる時間です",
                "Notification with callback", true, voice, true, n.VibrationPattern, true, 1000, 1000, new Color(1, 0, 0, 1),
                "sync", new Color(0, 0.5f, 0, 1), "app_icon", true,
                "notification created at " + (Day + new TimeSpan(6, 15, 0)).ToString("G", CultureInfo.CurrentCulture),
                MissedMessage: "07:30のアラーム、鳴らせなかったよ…ごめんね", DailyAt: new TimeSpan(7, 30, 0), AlarmId: 1,
                DueUtc: new DateTimeOffset(Day + new TimeSpan(7, 30, 0), TimeSpan.Zero));
            Assert.Equal(expected, n);
            Assert.Equal(new long[] { 500, 500, 500, 500, 500, 500 }, n.VibrationPattern);
            Assert.False(n.Repeat);
            Assert.Contains("ローカル通知のサウンド" + app.Notification.AlarmSound!.Name, app.Host.Log.Lines);
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    /// <summary>
    /// Only the part below a day survives: 1.01:00:00 is 25 hours and becomes one hour, while
    /// 23:59:59 has no whole day and stays as it is.
    /// </summary>
    [Theory]
    [InlineData("1.01:00:00", "01:00:00")]
    [InlineData("23:59:59", "23:59:59")]
    [InlineData("2.00:00:05", "00:00:05")]
    [InlineData("00:00:00", "00:00:00")]
    public void Whole_days_of_the_time_span_are_dropped_from_the_delay(string span, string delay)
    {
        var app = SettingsHost.Start(Day.AddHours(6));
        app.Notification.NotificationTimeSpan = TimeSpan.Parse(span, CultureInfo.InvariantCulture);
        app.Notification.ScheduleCustom();
        Assert.Equal(TimeSpan.Parse(delay, CultureInfo.InvariantCulture), app.Notifications.Pending!.Delay);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    public void Until_a_voice_is_chosen_the_sound_is_the_first_alarm_voice_of_the_stored_character(int stored, int used)
    {
        // The stored number indexes Content.Voices directly, and the first Alarm entry of that
        // voice, without folder or extension, is the expected clip name.
        var app = SettingsHost.Start(Day.AddHours(6), SettingsHost.StoreWith((SettingsKeys.CharaSelect, stored)));
        var clip = Path.GetFileNameWithoutExtension(AppHost.Content.Voices[used].Alarm[0]);
        Assert.Equal((clip, clip), (app.Notification.SoundTypeName, app.Notification.AlarmSound!.Name));
    }

    [Theory]
    [InlineData(9)]
    [InlineData(-1)]
    public void A_stored_character_out_of_range_still_gives_an_alarm_sound(int stored)
    {
        // One index past the end and one below zero. The test asks only that some sound and name
        // come out, not which character supplies them.
        var app = SettingsHost.Start(Day.AddHours(6), SettingsHost.StoreWith((SettingsKeys.CharaSelect, stored)));
        Assert.NotNull(app.Notification.AlarmSound);
        Assert.NotEqual("", app.Notification.SoundTypeName);
    }
}
