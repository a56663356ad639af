using CharaAlarm.App.Alarms;
using CharaAlarm.App.Settings;
using CharaAlarm.App.Voice;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Headless;
using Microsoft.Extensions.Time.Testing;

namespace CharaAlarm.App.Tests.Settings;

/// The window hands every enabled alarm to the notification service as one of its own, so each
/// rings with the app closed; switching one off or removing it takes only that one away.
public sealed class PerAlarmNotificationTests
{
    static readonly DateTime Friday = new(2027, 1, 8);

    [Fact]
    public void Every_enabled_alarm_has_its_own_notification_and_one_switched_off_or_removed_goes_alone()
    {
        var store = SettingsHost.StoreWith(
            (SettingsKeys.AlarmKey, DateValue.Encode(Friday.AddDays(-3) + new TimeSpan(7, 30, 0))),
            (SettingsKeys.AlSwitchKey, SwitchValue.On));
        var book = new AlarmBook(store, new RecordingLog(), new FakeTimeProvider());
        book.Add(new TimeSpan(7, 0, 0), AlarmDays.Weekdays, voice: 2);
        book.Add(new TimeSpan(6, 0, 0), AlarmDays.Daily, voice: 1);
        book.Add(new TimeSpan(9, 0, 0), AlarmDays.Daily, enabled: false);
        var app = SettingsHost.Start(Friday + new TimeSpan(5, 59, 0), store);
        var voices = app.Host.Find("AlarmVoicePanel").GetComponent<MezamashiVoiceScript>()!;
        app.At(Friday + new TimeSpan(6, 0, 30));

        var alarms = app.Notifications.Alarms;
        Assert.Equal([1, 2, 3], alarms.Keys.Order());
        // the 06:00 has just passed: it is tomorrow's now; each carries its own time and voice
        Assert.Equal((TimeSpan.FromMinutes(89.5), new TimeSpan(7, 30, 0)), (alarms[1].Delay, alarms[1].DailyAt!.Value));
        Assert.Equal((TimeSpan.FromMinutes(59.5), voices.sounddata[0].sound[2]!.Name), (alarms[2].Delay, alarms[2].SoundName));
        Assert.Equal(new TimeSpan(23, 59, 30), alarms[3].Delay);
        Assert.Equal(alarms[2], app.Notifications.Pending);

        var (first, weekday) = (alarms[1], alarms[2]);
        AlarmCommandHandler.Run(app.Host.Game, ["off", "3"]);
        Assert.Equal([1, 2], app.Notifications.Alarms.Keys.Order());
        Assert.Equal((first.Delay, weekday.Delay), (app.Notifications.Alarms[1].Delay, app.Notifications.Alarms[2].Delay));

        AlarmCommandHandler.Run(app.Host.Game, ["off", "1"]);
        Assert.Equal([2], app.Notifications.Alarms.Keys);
        AlarmCommandHandler.Run(app.Host.Game, ["remove", "2"]);
        Assert.Empty(app.Notifications.Alarms);
        Assert.Null(app.Notifications.Pending);
    }
}
