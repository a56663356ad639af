/*
 * Follows a ringing alarm through the window: snoozed, rung again, stopped, left unanswered, or
 * handed over at quit and start. Each test stores an alarm and ring settings, starts a headless
 * app and moves its clock to moments just before and after an expected change. A snooze is kept
 * apart from the regular alarm: the first ring already moves the alarm to the next day, and
 * snoozing leaves that date alone. While the app runs, the snooze is counted down by the window;
 * at quit it goes to the notification timer and a stored SnoozeRecord, which a later start reads
 * back. ClickFrozen presses a button without moving the clock, so waits can be compared exactly.
 */
using CharaAlarm.App.Settings;
using CharaAlarm.App.Tests.Settings;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Headless;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.App.Tests.Clock;

/// Snoozing a ringing alarm in the window, and a ring that ends when nobody answers it.
public class SnoozeTests
{
    static readonly DateTime Day = new(2024, 5, 1);

    /// <summary>
    /// The stored date is three days before the start, so the next ring has to come from the time
    /// of day. Without a zone the host's default applies, which has no offset from UTC here, and
    /// tests that compare UTC values with wall times depend on that.
    /// </summary>
    static SettingsHost AlarmAt(TimeSpan alarm, DateTime start, TimeZoneInfo? zone = null, params (string, object)[] more) =>
        SettingsHost.Start(start, SettingsHost.StoreWith(
            [(SettingsKeys.AlarmKey, DateValue.Encode(start.Date.AddDays(-3) + alarm)), (SettingsKeys.AlSwitchKey, SwitchValue.On), .. more]),
            zone: zone);

    /// <summary>
    /// Looks at the whole hierarchy, so a button whose parent is hidden counts as hidden too.
    /// </summary>
    static bool Shown(SettingsHost app, string name) => app.Host.Find(name).ActiveInHierarchy;

    [Fact]
    public void A_ring_gives_the_keyboard_to_Stop_so_Enter_stops_it_and_Tab_reaches_Snooze_next()
    {
        var app = AlarmAt(new TimeSpan(7, 30, 0), Day + new TimeSpan(7, 29, 50));
        app.Host.PressKey(Key.Tab);                                  // the keyboard was somewhere else before
        app.At(Day + new TimeSpan(0, 7, 30, 0, 100));
        Assert.Equal("StopButton", app.Host.Game.Ui.Navigator.RingTarget?.Name);
        app.Host.PressKey(Key.Tab);
        Assert.Equal("SnoozeButton", app.Host.Game.Ui.Navigator.RingTarget?.Name);
        // Shift and Tab go back from Snooze to Stop, so that the Enter below stops the ring and
        // does not snooze it.
        app.Host.Input.Strokes("shift", Key.Tab);
        app.Host.Frames();
        app.Host.PressKey(Key.Enter);
        Assert.False(app.Clock.Ringing);
        Assert.False(Shown(app, "StopButton"));
    }

    [Fact]
    public void Snooze_silences_counts_down_and_rings_again_while_the_next_regular_ring_stays_tomorrow()
    {
        var app = AlarmAt(new TimeSpan(7, 30, 0), Day + new TimeSpan(7, 29, 50));
        app.At(Day + new TimeSpan(0, 7, 30, 0, 100));
        var first = Assert.Single(app.Host.Audio.Played);
        Assert.True(Shown(app, "StopButton"));
        Assert.True(Shown(app, "SnoozeButton"));
        Assert.Equal("10分", app.Host.TextOf("SnoozeButtonLength"));

        // Pressed at an uneven 5.4 seconds to show what happens to the fraction: the snooze runs
        // out at 07:40:05 sharp, ten minutes after the whole second of the press.
        app.At(Day + new TimeSpan(0, 7, 30, 5, 400));
        app.ClickFrozen("SnoozeButton");
        Assert.False(first.IsPlaying);
        Assert.False(app.Clock.Ringing);
        Assert.False(Shown(app, "StopButton"));
        Assert.False(Shown(app, "SnoozeButton"));
        Assert.Equal("", app.Host.TextOf("AlarmTestText"));
        Assert.Equal("スヌーズ中 あと10分0秒", app.Host.TextOf("TimeSpanTextMesh"));
        // the character's snooze line, once, beside the stopped ring
        Assert.Equal("c0_touch_2", Assert.Single(app.Host.Audio.Played, p => !p.Loop).Clip.Name);
        // the regular alarm is tomorrow's, for the window and for the timer alike
        Assert.Equal(Day.AddDays(1) + new TimeSpan(7, 30, 0), app.Clock.dt1);
        // From 07:30:05.4 to 07:30 tomorrow is 23:59:54.6. While the app runs, the pending
        // notification stands for the regular alarm and not for the snooze.
        Assert.Equal(new TimeSpan(0, 23, 59, 54, 600), app.Notifications.Pending!.Delay);
        Assert.Equal(DateValue.Encode(Day.AddDays(1) + new TimeSpan(7, 30, 0)), app.Store.GetString(SettingsKeys.AlarmKey, ""));

        app.At(Day + new TimeSpan(0, 7, 30, 6, 10));
        Assert.Equal("スヌーズ中 あと9分59秒", app.Host.TextOf("TimeSpanTextMesh"));
        app.At(Day + new TimeSpan(0, 7, 40, 4, 990));
        // Ten milliseconds before the end the countdown still shows one second, so a started
        // second counts as a full one and zero is not shown before the ring.
        Assert.Equal("スヌーズ中 あと0分1秒", app.Host.TextOf("TimeSpanTextMesh"));
        // The two sounds are the first ring and the spoken snooze line; the second ring has not
        // begun.
        Assert.Equal(2, app.Host.Audio.Played.Count);

        app.At(Day + new TimeSpan(0, 7, 40, 5, 10));
        var again = app.Host.Audio.Played[^1];
        // Loop tells a ring from the spoken line, which plays once.
        Assert.True(again.Loop && again.IsPlaying);
        Assert.Same(first.Clip, again.Clip);
        Assert.True(app.Clock.Ringing);
        Assert.True(Shown(app, "SnoozeButton"));
        Assert.Equal("時間だよ！", app.Host.TextOf("AlarmTestText"));

        app.ClickFrozen("StopButton");
        Assert.False(again.IsPlaying);
        Assert.Equal(Day.AddDays(1) + new TimeSpan(7, 30, 0), app.Clock.dt1);
        app.At(Day + new TimeSpan(0, 7, 40, 6, 10));
        // The countdown returns to the regular alarm: from 07:40:06 to 07:30 tomorrow is a little
        // under 23 hours 50 minutes.
        Assert.StartsWith("　23時間49分", app.Host.TextOf("TimeSpanTextMesh"));
        // the next day rings as usual, with a fresh set of snoozes
        app.At(Day.AddDays(1) + new TimeSpan(0, 7, 30, 0, 100));
        Assert.True(app.Clock.Ringing);
        Assert.True(Shown(app, "SnoozeButton"));
    }

    [Fact]
    public void After_three_snoozes_only_stop_is_left()
    {
        var app = AlarmAt(new TimeSpan(7, 30, 0), Day + new TimeSpan(7, 29, 50), more: (RingSettings.SnoozeKey, 5));
        var t = Day + new TimeSpan(0, 7, 30, 0, 100);
        app.At(t);
        for (int i = 0; i < 3; i++)
        {
            Assert.True(Shown(app, "SnoozeButton"));
            app.ClickFrozen("SnoozeButton");
            Assert.False(app.Clock.Ringing);
            // The snooze length set above is 5 minutes, and the clicks cost no time, so adding
            // exactly that much lands 100 milliseconds after each new ring.
            t += TimeSpan.FromMinutes(5);
            app.At(t);
            Assert.True(app.Clock.Ringing);
        }
        // One first ring and three after snoozes make four; the filter on Loop leaves out the
        // spoken snooze lines.
        Assert.Equal(4, app.Host.Audio.Played.Count(p => p.Loop));
        Assert.True(Shown(app, "StopButton"));
        Assert.False(Shown(app, "SnoozeButton"));

        // a snooze asked for anyway (a stale click, a key) does nothing
        app.Clock.SnoozeAlarm();
        // Calling the clock directly gets past the hidden button, so the limit has to hold in
        // SnoozeAlarm itself and the ring has to go on undisturbed.
        Assert.True(app.Clock.Ringing);
        Assert.True(app.Host.Audio.Played[^1].IsPlaying);
        app.ClickFrozen("StopButton");
        Assert.False(app.Clock.Ringing);
    }

    public static TheoryData<string, string, string, int, string> AcrossTheNight => new()
    {
        // zone, alarm day and time, snooze pressed at, snooze minutes, rings again at (local wall)
        { "Asia/Tokyo", "2024-05-01 23:55", "2024-05-01 23:55:30", 10, "2024-05-02 00:05:30" },
        // spring forward: ten real minutes from 01:55 end at 03:05 on the wall
        { "Europe/Berlin", "2026-03-29 01:55", "2026-03-29 01:55:00", 10, "2026-03-29 03:05:00" },
        // autumn back: 02:55 summer time plus fifteen minutes is 02:10 winter time
        { "Europe/Berlin", "2026-10-25 02:55", "2026-10-25 02:55:00", 15, "2026-10-25 02:10:00" },
    };

    [Theory]
    [MemberData(nameof(AcrossTheNight))]
    public void A_snooze_lasts_its_real_length_across_midnight_and_a_change_of_the_clocks(
        string zone, string alarm, string pressed, int minutes, string ringsAgain)
    {
        var z = TimeZoneInfo.FindSystemTimeZoneById(zone);
        var ringAt = DateTime.Parse(alarm);
        // Two hours ahead on the wall puts the start on the evening before for the 01:55 alarm, so
        // midnight is crossed before the ring as well.
        var app = AlarmAt(ringAt.TimeOfDay, ringAt.AddHours(-2), z, (RingSettings.SnoozeKey, minutes));
        // For 02:55 on the autumn night this picks the summer time occurrence, 00:55 UTC; fifteen
        // minutes later is 01:10 UTC, which the wall shows as 02:10.
        var press = AlarmTime.FirstInstantAt(DateTime.Parse(pressed), z);
        // real time runs on, as it does through a change of the clocks
        void AtUtc(DateTimeOffset utc)
        {
            app.Host.Time.Advance(utc - app.Host.Time.GetUtcNow());
            var saved = app.Host.FrameTime;
            app.Host.FrameTime = TimeSpan.Zero;
            app.Host.Frames();
            app.Host.FrameTime = saved;
        }

        AtUtc(AlarmTime.FirstInstantAt(ringAt, z).AddMilliseconds(50));
        Assert.True(app.Clock.Ringing);
        AtUtc(press.AddMilliseconds(100));
        app.ClickFrozen("SnoozeButton");
        // Even when the press falls on the alarm time itself, the next regular ring is the
        // following day's.
        Assert.Equal(AlarmTime.Next(press, z, ringAt.TimeOfDay), app.Clock.DueUtc);

        var due = press + TimeSpan.FromMinutes(minutes);
        Assert.Equal(DateTime.Parse(ringsAgain), AlarmTime.LocalWall(due, z));
        // Checking 20 milliseconds on either side of the end pins the real length down; an hour
        // gained or lost on the wall would fail here.
        AtUtc(due.AddMilliseconds(-20));
        Assert.False(app.Clock.Ringing);
        AtUtc(due.AddMilliseconds(20));
        Assert.True(app.Clock.Ringing);
        // the regular ring is still the alarm's own time on the next day
        Assert.Equal(ringAt.Date.AddDays(1) + ringAt.TimeOfDay, app.Clock.dt1);
    }

    [Fact]
    public void Quitting_while_snoozed_leaves_the_snooze_to_the_timer_which_then_sets_the_regular_time()
    {
        var app = AlarmAt(new TimeSpan(7, 30, 0), Day + new TimeSpan(7, 29, 50));
        app.At(Day + new TimeSpan(0, 7, 30, 0, 100));
        app.ClickFrozen("SnoozeButton");
        app.At(Day + new TimeSpan(0, 7, 33, 0, 0));

        app.Host.Game.Shutdown();

        var pending = app.Notifications.Pending!;
        // Pressed just after 07:30:00, the snooze ends at 07:40:00, and at 07:33 seven minutes are
        // left. Shutting down has replaced the notification for tomorrow with one for the snooze.
        Assert.Equal(TimeSpan.FromMinutes(7), pending.Delay);
        // The notification carries the daily time and the number of snoozes taken, so both outlive
        // the window.
        Assert.Equal((new TimeSpan(7, 30, 0), 1), (pending.DailyAt, pending.Snoozes));
        Assert.Equal(Day + new TimeSpan(7, 40, 0), SnoozeRecord.Read(app.Store)!.DueUtc.UtcDateTime);
        Assert.Equal(DateValue.Encode(Day.AddDays(1) + new TimeSpan(7, 30, 0)), app.Store.GetString(SettingsKeys.AlarmKey, ""));
    }

    [Theory]
    // the kept snooze runs out at, rings (else it is dropped)
    [InlineData("07:45:00", true)]
    [InlineData("07:38:00", true)]    // ran out three minutes before the start: still rung
    [InlineData("06:00:00", false)]   // long past
    [InlineData("09:00:00", false)]   // longer than any snooze: not one of ours
    public void A_snooze_kept_from_the_notification_or_a_restart_is_counted_down_and_rung_by_the_window(string due, bool rings)
    {
        var start = Day + new TimeSpan(7, 41, 0);
        // The record holds the end of the snooze, one snooze already taken and the ring it belongs
        // to. Its zero offset matches the host's default zone.
        var record = new SnoozeRecord(new DateTimeOffset(Day + TimeSpan.Parse(due), TimeSpan.Zero), 1, Day + new TimeSpan(7, 30, 0));
        var store = SettingsHost.StoreWith((SettingsKeys.AlarmKey, DateValue.Encode(Day.AddDays(-3) + new TimeSpan(7, 30, 0))),
            (SettingsKeys.AlSwitchKey, SwitchValue.On));
        // The record has to be in the store before the app starts, because the start is when it is
        // taken up or dropped.
        SnoozeRecord.Write(store, record);
        var app = SettingsHost.Start(start, store);

        // At 07:41 a snooze due at 06:00 is 101 minutes old and one due at 09:00 is 79 minutes
        // ahead. Both are erased from the store without a sound.
        if (!rings)
        {
            Assert.False(app.Clock.Session.Snoozed);
            Assert.Null(SnoozeRecord.Read(app.Store));
            Assert.Empty(app.Host.Audio.Played);
            return;
        }
        var dueWall = Day + TimeSpan.Parse(due);
        // The 07:38 record skips this block: it has already run out, so the app has to be ringing
        // straight after the start.
        if (dueWall > start)
        {
            app.At(start + TimeSpan.FromSeconds(3));
            Assert.Equal("スヌーズ中 あと3分57秒", app.Host.TextOf("TimeSpanTextMesh"));
            Assert.Empty(app.Host.Audio.Played);
            app.At(dueWall.AddMilliseconds(50));
        }
        Assert.True(app.Clock.Ringing);
        Assert.True(Shown(app, "SnoozeButton"));   // one of three taken
        // Once rung, the record is gone, so another start would find no snooze to take up.
        Assert.Null(SnoozeRecord.Read(app.Store));
        // stopped: the regular alarm is tomorrow's
        app.ClickFrozen("StopButton");
        Assert.Equal(Day.AddDays(1) + new TimeSpan(7, 30, 0), app.Clock.dt1);
    }

    [Fact]
    public void A_ring_left_unanswered_for_the_ring_length_stops_and_its_missed_words_stay_until_the_user_is_back()
    {
        var app = AlarmAt(new TimeSpan(7, 30, 0), Day + new TimeSpan(7, 29, 50), more: (RingSettings.RingLengthKey, 1));
        app.At(Day + new TimeSpan(0, 7, 30, 0, 100));
        var ring = Assert.Single(app.Host.Audio.Played);

        // The ring length is one minute, and the ring began by 07:30:00.1: at 59.9 seconds past it
        // still plays, at 07:31:00.1 it has ended.
        app.At(Day + new TimeSpan(0, 7, 30, 59, 900));
        Assert.True(ring.IsPlaying);
        app.At(Day + new TimeSpan(0, 7, 31, 0, 100));
        Assert.False(ring.IsPlaying);
        Assert.False(app.Clock.Ringing);
        Assert.False(Shown(app, "StopButton"));
        Assert.False(Shown(app, "SnoozeButton"));
        Assert.True(app.Clock.Missed);
        const string missed = "07:30のアラーム、鳴らせなかったよ…ごめんね";
        Assert.Equal(missed, app.Host.TextOf("AlarmTestText"));
        Assert.Equal(Day.AddDays(1) + new TimeSpan(7, 30, 0), app.Clock.dt1);
        Assert.NotNull(app.Notifications.Pending);

        // still there an hour on; the first touch after it clears them
        app.At(Day + new TimeSpan(8, 31, 0));
        Assert.Equal(missed, app.Host.TextOf("AlarmTestText"));
        app.Host.ClickAt(new System.Numerics.Vector2(360, 900));
        Assert.Equal("", app.Host.TextOf("AlarmTestText"));
        Assert.False(app.Clock.Missed);
    }

    [Fact]
    public void Each_ring_after_a_snooze_has_the_full_ring_length()
    {
        var app = AlarmAt(new TimeSpan(7, 30, 0), Day + new TimeSpan(7, 29, 50),
            more: [(RingSettings.RingLengthKey, 1), (RingSettings.SnoozeKey, 5)]);
        app.At(Day + new TimeSpan(0, 7, 30, 0, 100));
        app.At(Day + new TimeSpan(0, 7, 30, 50, 0));
        app.ClickFrozen("SnoozeButton");
        app.At(Day + new TimeSpan(0, 7, 35, 50, 100));
        Assert.True(app.Clock.Ringing);
        // The first ring had used 50 of its 60 seconds. If only the rest carried over, this one
        // would have ended at about 07:36:00; it still rings at 07:36:40 because it began afresh
        // at 07:35:50.
        app.At(Day + new TimeSpan(0, 7, 36, 40, 0));
        Assert.True(app.Clock.Ringing);
        app.At(Day + new TimeSpan(0, 7, 36, 50, 200));
        Assert.False(app.Clock.Ringing);
        Assert.True(app.Clock.Missed);
    }

    [Fact]
    public void A_rising_ring_starts_quiet_and_reaches_full_volume_after_thirty_seconds()
    {
        var app = AlarmAt(new TimeSpan(7, 30, 0), Day + new TimeSpan(7, 29, 50), more: (RingSettings.RisingKey, 1));
        // The clock stands exactly on the alarm time, so no time has passed in the ring and the
        // volume is the bare start value.
        app.At(Day + new TimeSpan(0, 7, 30, 0, 0));
        var ring = Assert.Single(app.Host.Audio.Played);
        Assert.Equal(RisingGain.StartGain, ring.Volume);
        app.At(Day + new TimeSpan(0, 7, 30, 15, 0));
        // The comparison is exact because the volume depends on the time since the ring began,
        // here exactly 15 seconds, and not on how many frames have run.
        Assert.Equal(RisingGain.At(TimeSpan.FromSeconds(15)), ring.Volume);
        app.At(Day + new TimeSpan(0, 7, 30, 31, 0));
        Assert.Equal(1f, ring.Volume);
        // Comparing the recorded volumes with a sorted copy shows that they do not fall at any
        // point; equal neighbours are allowed.
        Assert.True(ring.Volumes.Select(v => v.Volume).SequenceEqual(ring.Volumes.Select(v => v.Volume).Order()));

        // off (the default): full volume from the first moment
        var plain = AlarmAt(new TimeSpan(7, 30, 0), Day + new TimeSpan(7, 29, 50));
        plain.At(Day + new TimeSpan(0, 7, 30, 0, 0));
        Assert.Equal(1f, Assert.Single(plain.Host.Audio.Played).Volume);
    }
}
