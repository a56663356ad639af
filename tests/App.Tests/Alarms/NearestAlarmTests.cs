/*
 * Plays out whole mornings on the clock screen with several alarms, checking which one is counted
 * down, announced and rung. Start writes the first alarm under its own settings keys and adds the
 * others through an AlarmBook on the same store, all before the app boots. The tests then step the
 * time with At, press the stop or snooze button, and compare the countdown, the pending
 * notification and the clips played. Times 10 ms past a minute are the frames on which a ring is
 * expected.
 */
using CharaAlarm.App.Alarms;
using CharaAlarm.App.Settings;
using CharaAlarm.App.Tests.Settings;
using CharaAlarm.App.Voice;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Headless;
using Microsoft.Extensions.Time.Testing;

namespace CharaAlarm.App.Tests.Alarms;

/// The clock screen counts down to and rings the nearest of several alarms.
public sealed class NearestAlarmTests
{
    /// <summary>
    /// A Friday, so weekday alarms apply today and the next day already counts as weekend.
    /// </summary>
    static readonly DateTime Friday = new(2027, 1, 8);

    /// <summary>
    /// The expected text begins with a full-width space and its numbers are not padded: one hour
    /// reads 1時間0分0秒.
    /// </summary>
    static string Countdown(int h, int m, int s) => $"　{h}時間{m}分{s}秒後にアラームが鳴ります。";

    /// The first alarm at `first` (on or off) and more alarms, as a store holds them before the start.
    static SettingsHost Start(TimeSpan first, bool firstOn, DateTime start, params (TimeSpan At, AlarmDays Days, int Voice)[] more)
    {
        // The date part lies three days back, so just the time of day matters for when the first
        // alarm next rings.
        var store = SettingsHost.StoreWith(
            (SettingsKeys.AlarmKey, DateValue.Encode(Friday.AddDays(-3) + first)),
            (SettingsKeys.AlSwitchKey, SwitchValue.From(firstOn)));
        // This book serves to fill the store and is then dropped; the app started below reads the
        // same store, so the alarms must be added before it starts.
        var book = new AlarmBook(store, new RecordingLog(), new FakeTimeProvider());
        foreach (var (at, days, voice) in more) book.Add(at, days, voice: voice);
        return SettingsHost.Start(start, store);
    }

    /// <summary>
    /// The component holding the voice clips; an alarm's voice number is used as a zero-based index
    /// into sounddata[0].sound.
    /// </summary>
    static MezamashiVoiceScript Voices(SettingsHost app) => app.Host.Find("AlarmVoicePanel").GetComponent<MezamashiVoiceScript>()!;

    [Fact]
    public void The_nearest_alarm_is_counted_down_rung_with_its_voice_and_then_the_next_one_follows()
    {
        var app = Start(new TimeSpan(7, 30, 0), true, Friday + new TimeSpan(5, 59, 0), (new TimeSpan(7, 0, 0), AlarmDays.Weekdays, 2));
        // Voice 2 is index 2, the third clip, hence the name.
        var voice3 = Voices(app).sounddata[0].sound[2]!;
        app.At(Friday + new TimeSpan(6, 0, 0));

        Assert.Equal(Countdown(1, 0, 0), app.Host.TextOf("TimeSpanTextMesh"));
        // The pending notification must already carry the nearest alarm's clip, not the first
        // alarm's sound.
        Assert.Equal(voice3.Name, app.Notifications.Pending!.SoundName);
        Assert.Equal("CharaAlarm — 07:00", app.Host.Game.Window.Title);
        Assert.Equal("07:00", app.Host.TextOf("AlarmTimeText"));

        app.At(Friday + new TimeSpan(0, 7, 0, 0, 10));
        // Single also proves that nothing else had played before 07:00.
        var ring = Assert.Single(app.Host.Audio.Played);
        Assert.Same(voice3, ring.Clip);

        app.ClickFrozen("StopButton");
        app.At(Friday + new TimeSpan(7, 1, 0));
        // From 07:01 to 07:30 is 29 minutes, so the first alarm has taken over the countdown.
        Assert.Equal(Countdown(0, 29, 0), app.Host.TextOf("TimeSpanTextMesh"));
        Assert.Equal("07:30", app.Host.TextOf("AlarmTimeText"));
        // The first alarm takes its sound from the notification settings, while added alarms use
        // the voice they were given.
        Assert.Equal(app.Notification.SoundTypeName, app.Notifications.Pending!.SoundName);
        app.At(Friday + new TimeSpan(0, 7, 30, 0, 10));
        Assert.Same(app.Notification.AlarmSound, app.Host.Audio.Played[^1].Clip);
        Assert.Equal(2, app.Host.Audio.Played.Count);
        // the first alarm's stored keys are its own, whichever alarm rang
        app.ClickFrozen("StopButton");
        Assert.Equal(new DateTime(2027, 1, 9, 7, 30, 0), DateValue.Decode(app.Store.GetString(SettingsKeys.AlarmKey, ""), default));
    }

    [Fact]
    public void A_snoozed_alarm_of_the_list_rings_again_with_its_own_voice()
    {
        var app = Start(new TimeSpan(7, 30, 0), true, Friday + new TimeSpan(6, 59, 0), (new TimeSpan(7, 0, 0), AlarmDays.Daily, 3));
        var voice4 = Voices(app).sounddata[0].sound[3]!;
        app.At(Friday + new TimeSpan(0, 7, 0, 0, 10));
        app.ClickFrozen("SnoozeButton");
        var snooze = RingSettings.Read(app.Store).SnoozeLength;
        // One second past the end of the snooze, so the second ring is due; the last clip played
        // must still be voice 3 of this alarm and not the sound of the 07:30 one.
        app.At(Friday + new TimeSpan(7, 0, 0) + snooze + TimeSpan.FromSeconds(1));
        Assert.Same(voice4, app.Host.Audio.Played[^1].Clip);
        Assert.True(app.Clock.Ringing);
    }

    [Fact]
    public void Two_alarms_on_one_minute_ring_once_with_the_first_alarms_voice()
    {
        var app = Start(new TimeSpan(7, 30, 0), true, Friday + new TimeSpan(7, 29, 0), (new TimeSpan(7, 30, 0), AlarmDays.Daily, 4));
        app.At(Friday + new TimeSpan(0, 7, 30, 0, 10));
        // Half a minute later, still inside the ring minute, a second ring for the other alarm
        // would show up as a second clip.
        app.At(Friday + new TimeSpan(0, 7, 30, 30, 0));
        var ring = Assert.Single(app.Host.Audio.Played);
        Assert.Same(app.Notification.AlarmSound, ring.Clip);
    }

    [Fact]
    public void With_the_first_alarm_off_another_alarm_still_counts_down_and_a_late_frame_shows_it_missed()
    {
        // Saturday: the weekday alarm waits for Monday, the weekend one rings today
        var saturday = Friday.AddDays(1);
        // The 06:00 weekday alarm is earlier in the day but does not apply on a Saturday, so from
        // 05:00 the nearest is 08:15, 3 hours 15 minutes away.
        var app = Start(new TimeSpan(7, 30, 0), false, saturday + new TimeSpan(4, 59, 0),
            (new TimeSpan(6, 0, 0), AlarmDays.Weekdays, 0), (new TimeSpan(8, 15, 0), AlarmDays.Weekend, 1));
        app.At(saturday + new TimeSpan(5, 0, 0));

        Assert.True(app.Host.Find("AlarmImageObj").ActiveSelf);
        Assert.Equal(Countdown(3, 15, 0), app.Host.TextOf("TimeSpanTextMesh"));
        // The alarm picture shows because some alarm is on, yet the first alarm's own stored
        // switch must stay off.
        Assert.Equal(SwitchValue.Off, app.Store.GetInt(SettingsKeys.AlSwitchKey, 0));
        Assert.Equal("CharaAlarm — 08:15", app.Host.Game.Window.Title);
        Assert.Equal("08:15", app.Host.TextOf("AlarmTimeText"));

        // no frame ran from before the ring until ten minutes after it
        app.At(saturday + new TimeSpan(8, 25, 0));
        // Ten minutes late is too late to ring: no sound plays and the miss is told in text. From
        // 08:25 to Sunday's 08:15 is 23 hours 50 minutes.
        Assert.Empty(app.Host.Audio.Played);
        Assert.Equal("08:15のアラーム、鳴らせなかったよ…ごめんね", app.Host.TextOf("AlarmTestText"));
        // set again for Sunday's 08:15
        Assert.Equal(Countdown(23, 50, 0), app.Host.TextOf("TimeSpanTextMesh"));
    }
}
