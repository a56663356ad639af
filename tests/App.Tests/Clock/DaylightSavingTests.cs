/*
 * Checks that an alarm stays tied to its local wall time while the waiting is done in real time,
 * across clock changes, zone changes and sleep. The first tests call the AlarmTime calculation
 * directly with UTC instants. The others start a headless app, move its clock and compare the due
 * instant, the pending notification, the countdown text and the sounds played. A new notification
 * object in Pending means the alarm was scheduled again; the same object means it was left alone.
 */
using CharaAlarm.Engine.Core;
using CharaAlarm.App.Settings;
using CharaAlarm.App.Tests.Settings;

namespace CharaAlarm.App.Tests.Clock;

/// The alarm on the nights the clocks change, and when the zone or the clock moves under it.
public class DaylightSavingTests
{
    static readonly TimeZoneInfo Berlin = TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin");
    static readonly TimeZoneInfo Sydney = TimeZoneInfo.FindSystemTimeZoneById("Australia/Sydney");
    static TimeZoneInfo Zone(string id) => TimeZoneInfo.FindSystemTimeZoneById(id);

    /// <summary>
    /// The text opens with a full-width space and writes its numbers without padding, so zero hours
    /// reads as 0 and is not left out.
    /// </summary>
    static string Countdown(int h, int m, int s) => $"　{h}時間{m}分{s}秒後にアラームが鳴ります。";

    [Theory]
    // zone, now (local), alarm, due (local wall), real wait
    [InlineData("Europe/Berlin", "2026-03-28 22:00", "07:00", "2026-03-29 07:00", "08:00:00")]   // spring forward
    [InlineData("Europe/Berlin", "2026-10-24 22:00", "07:00", "2026-10-25 07:00", "10:00:00")]   // autumn back
    [InlineData("Europe/Berlin", "2026-03-28 22:00", "02:30", "2026-03-29 03:00", "04:00:00")]   // in the gap: the first instant after it
    [InlineData("Europe/Berlin", "2026-10-24 22:00", "02:30", "2026-10-25 02:30", "04:30:00")]   // repeated hour: the first of the two
    [InlineData("Europe/Berlin", "2026-10-24 07:20", "07:00", "2026-10-25 07:00", "1.00:40:00")]  // a wait beyond 24 hours
    [InlineData("Australia/Sydney", "2026-04-04 22:00", "07:00", "2026-04-05 07:00", "10:00:00")] // southern autumn
    [InlineData("Australia/Sydney", "2026-10-03 22:00", "07:00", "2026-10-04 07:00", "08:00:00")] // southern spring
    [InlineData("Asia/Tokyo", "2026-03-28 08:00", "07:30", "2026-03-29 07:30", "23:30:00")]
    public void The_due_instant_is_the_real_wait_to_the_next_local_alarm_time(string zone, string now, string alarm, string dueWall, string wait)
    {
        var z = Zone(zone);
        // The wall time is turned into an instant first, because a wait taken between two wall
        // times would be an hour off on these nights.
        var nowUtc = AlarmTime.FirstInstantAt(DateTime.Parse(now), z);

        var due = AlarmTime.Next(nowUtc, z, TimeSpan.Parse(alarm));

        Assert.Equal(DateTime.Parse(dueWall), AlarmTime.LocalWall(due, z));
        // For the first row, 22:00 in Berlin is 21:00 UTC and 07:00 summer time is 05:00 UTC,
        // which is 8 hours and not the 9 the wall suggests. In the row that starts at 07:20, that
        // day's 07:00 has passed, so the wait runs from 05:20 UTC to 06:00 UTC the next day.
        Assert.Equal(TimeSpan.Parse(wait), due - nowUtc);
    }

    [Fact]
    public void In_the_repeated_hour_the_alarm_time_is_due_once_and_then_tomorrow()
    {
        // 02:30 summer time is 00:30 UTC; 02:30 winter time an hour later is skipped
        var first = new DateTimeOffset(2026, 10, 25, 0, 30, 0, TimeSpan.Zero);
        // Next is asked at the very instant the alarm is due, so its answer has to be strictly
        // later than the time it is given.
        var next = AlarmTime.Next(first, Berlin, new TimeSpan(2, 30, 0));
        Assert.Equal(new DateTimeOffset(2026, 10, 26, 1, 30, 0, TimeSpan.Zero), next);
    }

    public static TheoryData<string, DateTime, string, int> ChangeNights => new()
    {
        // zone, evening before, wait in the countdown at 22:00, hours from 22:00 local to 07:00 on the wall
        { "Europe/Berlin", new DateTime(2026, 3, 28, 22, 0, 0), "8", 8 },
        { "Europe/Berlin", new DateTime(2026, 10, 24, 22, 0, 0), "10", 10 },
        { "Australia/Sydney", new DateTime(2026, 4, 4, 22, 0, 0), "10", 10 },
        { "Australia/Sydney", new DateTime(2026, 10, 3, 22, 0, 0), "8", 8 },
    };

    [Theory]
    [MemberData(nameof(ChangeNights))]
    public void Set_the_evening_before_a_change_the_notification_countdown_and_ring_are_at_07_00_local(string zone, DateTime evening, string hours, int wait)
    {
        var z = Zone(zone);
        // The app starts a minute early so that the settings can be opened first and the alarm
        // still be picked at exactly 22:00.
        var app = SettingsHost.Start(evening.AddMinutes(-1), zone: z);
        app.OpenSettings();
        app.At(evening);
        app.Pickers.NextTime = evening.Date + new TimeSpan(7, 0, 0);
        app.ClickFrozen("AlarmTimeButton");

        var pending = app.Notifications.Pending!;
        // The click does not move the clock, so the delay can be compared exactly, without a
        // tolerance.
        Assert.Equal(TimeSpan.FromHours(wait), pending.Delay);
        app.At(evening);
        Assert.Equal(Countdown(int.Parse(hours), 0, 0), app.Host.TextOf("TimeSpanTextMesh"));

        // an hour before, where a difference of times of day would have put it, nothing happens
        var morning = evening.Date.AddDays(1);
        // The two steps lie on either side of 06:00, so a ring planned an hour too early would
        // sound between them. At 06:00:01 the countdown has 59 minutes 59 seconds left.
        app.At(morning + new TimeSpan(5, 59, 58));
        app.At(morning + new TimeSpan(6, 0, 1));
        Assert.Same(pending, app.Notifications.Pending);
        Assert.Equal(Countdown(0, 59, 59), app.Host.TextOf("TimeSpanTextMesh"));
        Assert.Empty(app.Host.Audio.Played);

        app.At(morning + new TimeSpan(0, 6, 59, 57, 100));
        // About three seconds before the ring the notification is still the one set the evening
        // before; ringing is what replaces it with the next day's.
        Assert.Same(pending, app.Notifications.Pending);
        app.At(morning + new TimeSpan(0, 7, 0, 0, 10));
        Assert.Single(app.Host.Audio.Played);
        Assert.NotSame(pending, app.Notifications.Pending);
    }

    [Fact]
    public void An_alarm_in_the_skipped_hour_rings_once_when_the_clock_jumps_past_it()
    {
        var app = AlarmAt(new TimeSpan(2, 30, 0), new DateTime(2026, 3, 28, 22, 0, 0));
        Assert.Equal(new DateTimeOffset(2026, 3, 29, 1, 0, 0, TimeSpan.Zero), app.Clock.DueUtc);   // 03:00 summer time
        // The start was at 21:00 UTC, four hours before the due instant. The lower bound leaves
        // room for the clock to move a few seconds while the app starts.
        Assert.InRange(app.Notifications.Pending!.Delay, TimeSpan.FromHours(4) - TimeSpan.FromSeconds(3), TimeSpan.FromHours(4));

        // One second before the jump, 00:59:59 UTC, nothing may have sounded yet.
        app.At(new DateTime(2026, 3, 29, 1, 59, 59));
        Assert.Empty(app.Host.Audio.Played);
        app.Host.Frames(61);   // one second on, the clock reads 03:00:00
        Assert.Single(app.Host.Audio.Played);
        // ringing, it is already set for the next night
        Assert.Equal(new DateTime(2026, 3, 30, 2, 30, 0), app.Clock.dt1);

        app.ClickFrozen("StopButton");
        // A few seconds of frames after Stop show that the skipped 02:30 is not taken for a second
        // alarm on the same night.
        app.Host.Run(3);
        Assert.Single(app.Host.Audio.Played);
        Assert.Equal(new DateTime(2026, 3, 30, 2, 30, 0), app.Clock.dt1);
        Assert.Equal("02:30", app.Host.TextOf("AlarmTimeText"));
    }

    [Fact]
    public void An_alarm_in_the_repeated_hour_rings_at_its_first_occurrence_only()
    {
        var app = AlarmAt(new TimeSpan(2, 30, 0), new DateTime(2026, 10, 25, 1, 50, 0));
        // The clock is moved by a difference of UTC instants because the wall time 02:29:50 occurs
        // twice this night and would not say which one is meant.
        app.Host.Time.Advance(new DateTimeOffset(2026, 10, 25, 0, 29, 50, TimeSpan.Zero) - app.Host.Time.GetUtcNow());   // 02:29:50 summer time
        // Eleven seconds of frames carry the clock from 00:29:50 UTC over the due instant at
        // 00:30:00.
        app.Host.Run(11);
        Assert.Single(app.Host.Audio.Played);
        app.ClickFrozen("StopButton");

        app.Host.Time.Advance(TimeSpan.FromMinutes(59));   // the wall clock reads 02:29:50 again
        app.Host.Run(20);
        Assert.Single(app.Host.Audio.Played);
        Assert.Equal(new DateTimeOffset(2026, 10, 26, 1, 30, 0, TimeSpan.Zero), app.Clock.DueUtc);
        Assert.NotNull(app.Notifications.Pending);
    }

    [Fact]
    public void A_change_of_time_zone_while_running_schedules_the_notification_again()
    {
        var app = AlarmAt(new TimeSpan(7, 0, 0), new DateTime(2026, 1, 14, 22, 0, 0), Zone("Asia/Tokyo"));
        var before = app.Notifications.Pending!;
        Assert.Equal(new DateTimeOffset(2026, 1, 14, 22, 0, 0, TimeSpan.Zero), app.Clock.DueUtc);   // 07:00 in Tokyo

        // Only the zone changes, the instant stays 13:00 UTC. The next 07:00 therefore moves from
        // 22:00 UTC to 06:00 UTC the next day, 17 hours away.
        app.Host.Time.SetLocalTimeZone(Berlin);   // about 14:00 in Berlin now
        app.Host.Frames();

        var after = app.Notifications.Pending!;
        Assert.NotSame(before, after);
        Assert.Equal(new DateTimeOffset(2026, 1, 15, 6, 0, 0, TimeSpan.Zero), app.Clock.DueUtc);   // 07:00 in Berlin
        Assert.InRange(after.Delay, TimeSpan.FromHours(17) - TimeSpan.FromSeconds(10), TimeSpan.FromHours(17));
        // The seconds are left out of the comparison because a little time has passed since the
        // start.
        Assert.StartsWith("　16時間59分", app.Host.TextOf("TimeSpanTextMesh"));
    }

    [Theory]
    // an OS timer follows the wall clock by itself; an in-process one counts steady time
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void A_wall_clock_jump_schedules_again_only_where_the_timer_would_miss_it(bool canFireWhileClosed, int again)
    {
        var day = new DateTime(2026, 5, 4);
        var app = SettingsHost.Start(day + new TimeSpan(6, 0, 0), SettingsHost.StoreWith(
            (SettingsKeys.AlarmKey, DateValue.Encode(day + new TimeSpan(7, 30, 0))), (SettingsKeys.AlSwitchKey, SwitchValue.On)),
            canFireWhileClosed: canFireWhileClosed, zone: Berlin);
        // Counted after the start, so the scheduling done while starting is not mistaken for a
        // reaction to the jump.
        int scheduled = app.Notifications.Scheduled.Count;

        app.At(day + new TimeSpan(6, 40, 0));   // the user sets the clock 40 minutes on

        Assert.Equal(scheduled + again, app.Notifications.Scheduled.Count);
        // Delay is the wait recorded when the notification was made. Scheduled again at 06:40 it
        // is 50 minutes; left alone it may still be the 90 minutes counted from 06:00, hence the
        // wider upper bound.
        Assert.InRange(app.Notifications.Pending!.Delay, TimeSpan.FromMinutes(50) - TimeSpan.FromSeconds(10),
            again == 1 ? TimeSpan.FromMinutes(50) : TimeSpan.FromMinutes(90));
        // The due instant is 07:30 summer time, 05:30 UTC, in both cases: the jump shortens the
        // wait but does not move the alarm.
        Assert.Equal(new DateTimeOffset(2026, 5, 4, 5, 30, 0, TimeSpan.Zero), app.Clock.DueUtc);
    }

    [Theory]
    // minutes the machine slept past the alarm, rings, shows the missed message
    [InlineData(0.5, true)]
    [InlineData(20, false)]
    public void After_a_sleep_over_the_ring_time_it_rings_when_late_by_little_and_otherwise_says_it_was_missed(double minutesLate, bool rings)
    {
        var day = new DateTime(2026, 5, 4);
        var app = AlarmAt(new TimeSpan(7, 30, 0), day + new TimeSpan(7, 0, 0));

        // The clock goes from 07:00 straight past the alarm, as in a sleep, so the first frame
        // afterwards finds it 30 seconds or 20 minutes late.
        app.At(day + new TimeSpan(7, 30, 0) + TimeSpan.FromMinutes(minutesLate));
        app.Host.Run(2);

        Assert.Equal(rings ? 1 : 0, app.Host.Audio.Played.Count);
        Assert.Equal(rings ? "時間だよ！" : "07:30のアラーム、鳴らせなかったよ…ごめんね", app.Host.TextOf("AlarmTestText"));
        Assert.Equal(!rings, app.Clock.Missed);
        if (!rings)
        {
            // nothing rings later that day, and the next day is set
            Assert.Equal(day.AddDays(1) + new TimeSpan(7, 30, 0), app.Clock.dt1);
            Assert.NotNull(app.Notifications.Pending);
            // More frames prove that the missed alarm is settled and not merely delayed.
            app.Host.Run(5);
            Assert.Empty(app.Host.Audio.Played);
        }
    }

    /// <summary>
    /// The stored date precedes the start dates used with this helper, so the app has to work out
    /// the next ring from the time of day. Without a zone the host runs on Berlin time.
    /// </summary>
    static SettingsHost AlarmAt(TimeSpan alarm, DateTime start, TimeZoneInfo? zone = null) =>
        SettingsHost.Start(start, SettingsHost.StoreWith(
            (SettingsKeys.AlarmKey, DateValue.Encode(new DateTime(2026, 1, 1) + alarm)), (SettingsKeys.AlSwitchKey, SwitchValue.On)),
            zone: zone ?? Berlin);
}
