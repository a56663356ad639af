/*
 * Tests the alarm, its countdown, the notification left with the OS and the birthday greeting on
 * the clock screen. A test prepares a store, starts a SettingsHost over it and moves the clock to
 * exact moments with At; it then reads texts, played sounds, running coroutines and the pending
 * notification. Stopping a ring moves dt1, the next alarm moment, on to the following day. The
 * birthday tests watch the switch, which turns itself off once the greeting has started.
 */
using CharaAlarm.App.Settings;
using CharaAlarm.App.Tests.Settings;
using CharaAlarm.Engine.Headless;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.App.Tests.Clock;

public class AlarmTests
{
    static readonly DateTime Day = new(2024, 5, 1);

    /// <summary>
    /// Stores the alarm with a date three days before Day, so these tests also show that only its
    /// time of day matters.
    /// </summary>
    static SettingsHost AlarmAt(TimeSpan alarm, DateTime start) =>
        SettingsHost.Start(start, SettingsHost.StoreWith(
            (SettingsKeys.AlarmKey, DateValue.Encode(Day.AddDays(-3) + alarm)), (SettingsKeys.AlSwitchKey, SwitchValue.On)));

    /// <summary>
    /// The numbers are not padded, and the text begins with a full-width space that belongs to the
    /// comparison.
    /// </summary>
    static string Countdown(int h, int m, int s) => $"　{h}時間{m}分{s}秒後にアラームが鳴ります。";

    [Fact]
    public void The_notification_stays_set_until_the_ring_has_started_and_then_is_set_for_tomorrow()
    {
        var app = AlarmAt(new TimeSpan(7, 30, 0), Day + new TimeSpan(7, 29, 40));
        var span = () => app.Host.TextOf("TimeSpanTextMesh");

        // At 07:29:56.5 the text says 4 seconds although 3.5 remain: the countdown behaves as if
        // the fraction of the current second were dropped, 07:30:00 − 07:29:56.
        app.At(Day + new TimeSpan(0, 7, 29, 56, 500));
        var today = Assert.IsType<LocalNotification>(app.Notifications.Pending);
        Assert.Equal(Countdown(0, 0, 4), span());

        // a kill in the last seconds still leaves today's ring to the OS timer
        app.At(Day + new TimeSpan(0, 7, 29, 59, 990));
        Assert.Same(today, app.Notifications.Pending);
        Assert.Empty(app.Host.Audio.Played);
        Assert.False(app.Host.Find("StopButton").ActiveSelf);

        app.At(Day + new TimeSpan(0, 7, 30, 0, 10));
        Assert.True(app.Host.Find("StopButton").ActiveSelf);
        Assert.Equal("時間だよ！", app.Host.TextOf("AlarmTestText"));
        Assert.Contains("時間だよ！", app.Host.Log.Lines);
        var ring = Assert.Single(app.Host.Audio.Played);
        Assert.Same(app.Notification.AlarmSound, ring.Clip);
        Assert.True(ring.Loop);
        Assert.True(ring.IsPlaying);
        // Still zero during the whole ring second; the jump to 23:59:59 comes with the next one.
        Assert.Equal(Countdown(0, 0, 0), span());
        // once it sounds, the timer gives way to tomorrow's
        var tomorrow = Assert.IsType<LocalNotification>(app.Notifications.Pending);
        Assert.NotSame(today, tomorrow);
        // Unlike the countdown, the delay keeps the milliseconds. It is set 10 ms after the alarm
        // time and so is 10 ms short of a day.
        Assert.Equal(TimeSpan.FromDays(1) - TimeSpan.FromMilliseconds(10), tomorrow.Delay);

        app.At(Day + new TimeSpan(0, 7, 30, 1, 10));
        Assert.Equal(Countdown(23, 59, 59), span());
        Assert.True(ring.IsPlaying);
    }

    /// <summary>
    /// A missing clip must not make the alarm silent: the built-in tone takes its place, loops in
    /// the same way and leaves an error in the log.
    /// </summary>
    [Fact]
    public void An_alarm_clip_that_could_not_be_loaded_rings_the_built_in_tone()
    {
        var app = AlarmAt(new TimeSpan(7, 30, 0), Day + new TimeSpan(7, 29, 40));
        app.Notification.AlarmSound = null; // what the voice table gives for a clip the device cannot decode

        app.At(Day + new TimeSpan(0, 7, 30, 0, 10));

        var ring = Assert.Single(app.Host.Audio.Played);
        Assert.Equal(CharaAlarm.App.Content.BuiltInTone.Name, ring.Clip.Name);
        Assert.True(ring.Loop);
        Assert.Contains("Error : no alarm clip can be played; the built-in tone rings instead", app.Host.Log.Lines);
    }

    [Fact]
    public void A_ringing_alarm_does_not_ring_again_the_next_day_and_stopping_it_sets_it_for_tomorrow()
    {
        var app = AlarmAt(new TimeSpan(7, 30, 0), Day + new TimeSpan(7, 29, 50));
        app.At(Day + new TimeSpan(0, 7, 30, 0, 300));
        var ring = Assert.Single(app.Host.Audio.Played);

        // Left ringing for a day, the clock passes the alarm time again. The sound already playing
        // must go on alone, without a second one on top.
        app.At(Day.AddDays(1) + new TimeSpan(0, 7, 29, 57, 300));
        app.At(Day.AddDays(1) + new TimeSpan(0, 7, 30, 0, 300));
        Assert.Single(app.Host.Audio.Played);
        Assert.True(app.Clock.Ringing);

        int scheduled = app.Notifications.Scheduled.Count;
        app.At(Day.AddDays(1) + new TimeSpan(7, 31, 0));
        // The delay checked below is exactly 23:59:00, counted from 07:31:00, so the click must
        // not let any time pass.
        app.ClickFrozen("StopButton");
        Assert.False(ring.IsPlaying);
        Assert.False(app.Host.Find("StopButton").ActiveSelf);
        Assert.Equal("", app.Host.TextOf("AlarmTestText"));
        Assert.False(app.Clock.Ringing);
        Assert.Equal(Day.AddDays(2) + new TimeSpan(7, 30, 0), app.Clock.dt1);
        Assert.Equal(scheduled + 1, app.Notifications.Scheduled.Count);
        Assert.Equal(new TimeSpan(23, 59, 0), app.Notifications.Pending!.Delay);

        // Two sounds in three days: the first, which rang through the second morning, and this
        // one, which shows that stopping did not switch the alarm off.
        app.At(Day.AddDays(2) + new TimeSpan(0, 7, 30, 0, 300));
        Assert.Equal(2, app.Host.Audio.Played.Count);
    }

    [Fact]
    public void Stopping_within_the_ring_second_does_not_start_the_ring_again()
    {
        var app = AlarmAt(new TimeSpan(7, 30, 0), Day + new TimeSpan(7, 29, 50));
        app.At(Day + new TimeSpan(0, 7, 30, 0, 100));
        var ring = Assert.Single(app.Host.Audio.Played);

        app.ClickFrozen("StopButton");
        // Both moments lie in the same second as the alarm time. The ring stays off because
        // stopping has already moved dt1 to tomorrow.
        app.At(Day + new TimeSpan(0, 7, 30, 0, 600));
        app.At(Day + new TimeSpan(0, 7, 30, 0, 900));

        Assert.False(ring.IsPlaying);
        Assert.Single(app.Host.Audio.Played);
        Assert.False(app.Clock.Ringing);
        Assert.False(app.Host.Find("StopButton").ActiveSelf);
        Assert.Equal(Day.AddDays(1) + new TimeSpan(7, 30, 0), app.Clock.dt1);
        Assert.NotNull(app.Notifications.Pending);

        // the next day rings as usual
        app.At(Day.AddDays(1) + new TimeSpan(0, 7, 30, 0, 100));
        Assert.Equal(2, app.Host.Audio.Played.Count);
    }

    /// <summary>
    /// Each case lists the buttons to click in turn, separated by spaces. The wait of 0.35 s after
    /// each lets a menu finish sliding before the next click, and the start a full minute early
    /// leaves time for that.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("SettingsButton")]
    [InlineData("SettingsButton SoundMenuButton")]
    [InlineData("SettingsButton CharaMenuButton")]
    public void The_stop_button_can_be_pressed_over_any_open_menu(string opened)
    {
        var app = AlarmAt(new TimeSpan(7, 30, 0), Day + new TimeSpan(7, 29, 0));
        foreach (var button in opened.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            app.Host.Click(button);
            app.Host.Run(0.35);
        }
        app.At(Day + new TimeSpan(0, 7, 30, 0, 100));
        var ring = Assert.Single(app.Host.Audio.Played);

        app.ClickFrozen("StopButton");

        Assert.False(ring.IsPlaying);
        Assert.False(app.Clock.Ringing);
        Assert.Equal("", app.Host.TextOf("AlarmTestText"));
    }

    [Fact]
    public void Esc_silences_a_ringing_alarm_before_it_closes_a_menu_or_quits()
    {
        var app = AlarmAt(new TimeSpan(7, 30, 0), Day + new TimeSpan(7, 29, 0));
        app.OpenSettings();
        app.At(Day + new TimeSpan(0, 7, 30, 0, 100));
        var ring = Assert.Single(app.Host.Audio.Played);

        // Esc has an order of precedence: it stops the ring first and does only that, so the menu
        // stays open. The next alarm is set just as with the stop button.
        app.Host.PressKey(Key.Escape);

        Assert.False(ring.IsPlaying);
        Assert.False(app.Clock.Ringing);
        Assert.False(app.Host.Game.QuitRequested);
        Assert.True(app.Clock.menuOpen);
        Assert.Equal(Day.AddDays(1) + new TimeSpan(7, 30, 0), app.Clock.dt1);
        Assert.NotNull(app.Notifications.Pending);
    }

    /// <summary>
    /// An alarm time already past counts to the next day: 07:30 seen from 08:00 is 23:30 away. The
    /// fractions check that part of a second does not shift the result, so 23:59:59.9 is one second
    /// before midnight.
    /// </summary>
    [Theory]
    [InlineData("07:30:00", "08:00:00", 23, 30, 0)]
    [InlineData("07:30:00", "06:00:00", 1, 30, 0)]
    [InlineData("00:00:00", "23:59:59.9", 0, 0, 1)]
    [InlineData("07:05:03", "00:00:00.5", 7, 5, 3)]
    public void The_countdown_runs_to_the_next_time_of_day(string alarm, string now, int h, int m, int s)
    {
        var app = AlarmAt(TimeSpan.Parse(alarm), Day.AddHours(12));
        // The start is at noon, so three of the four cases set the clock back. The countdown has
        // to follow the present time and not rely on time only moving forward.
        app.At(Day + TimeSpan.Parse(now));
        Assert.Equal(Countdown(h, m, s), app.Host.TextOf("TimeSpanTextMesh"));
        Assert.True(app.Host.Find("AlarmImageObj").ActiveSelf);
    }

    [Fact]
    public void Switching_off_hides_the_indicator_and_the_countdown_but_a_ringing_clip_plays_on_until_stopped()
    {
        var app = AlarmAt(new TimeSpan(7, 30, 0), Day + new TimeSpan(7, 29, 50));
        app.At(Day + new TimeSpan(0, 7, 30, 0, 300));
        app.OpenSettings();

        app.Host.Click("AlarmSwitch");
        app.Host.Frames();
        Assert.Equal("", app.Host.TextOf("TimeSpanTextMesh"));
        Assert.False(app.Host.Find("AlarmImageObj").ActiveSelf);
        var ring = Assert.Single(app.Host.Audio.Played);
        Assert.True(ring.IsPlaying);

        // With the switch off, stopping only ends the sound and leaves no notification for
        // tomorrow, in contrast to a stop while the alarm is on.
        app.Clock.StopAlarm();
        Assert.False(ring.IsPlaying);
        Assert.Null(app.Notifications.Pending);
    }

    [Fact]
    public void The_birthday_greeting_waits_for_the_settings_menu_and_runs_once()
    {
        var store = SettingsHost.StoreWith(
            (SettingsKeys.BirthdayKey, DateValue.Encode(new DateTime(1990, 5, 1))), (SettingsKeys.BirSwitchKey, SwitchValue.On));
        // Starts one minute before the birthday. The stored year is 1990, so the match is on month
        // and day alone.
        var app = SettingsHost.Start(new DateTime(2024, 4, 30, 23, 59, 0), store);
        app.OpenSettings();

        app.At(new DateTime(2024, 5, 1, 8, 0, 0));
        app.Host.Frames(3);
        Assert.True(app.BirthdaySwitch.IsOn);
        Assert.DoesNotContain(app.Host.Scene.Coroutines.Running, c => c.Name == "ReadBirthday");

        // The greeting held back by the open menu starts with this click. The switch goes off at
        // once, on screen and in the store, which is what keeps it from running twice.
        app.Host.Click("SettingsMenuClose");
        Assert.False(app.BirthdaySwitch.IsOn);
        Assert.Equal(SwitchValue.Off, store.GetInt(SettingsKeys.BirSwitchKey, 0));
        Assert.Single(app.Host.Scene.Coroutines.Running, c => c.Name == "ReadBirthday");
        Assert.Single(app.Host.Log.Lines, l => l == "誕生日アラームオフ");
    }

    [Theory]
    [InlineData(2023, 2, 28, false)]
    [InlineData(2023, 3, 1, false)]
    [InlineData(2024, 2, 28, false)]
    [InlineData(2024, 2, 29, true)]
    public void A_birthday_on_29_February_comes_only_in_leap_years(int y, int m, int d, bool fires)
    {
        var store = SettingsHost.StoreWith(
            (SettingsKeys.BirthdayKey, DateValue.Encode(new DateTime(2000, 2, 29))), (SettingsKeys.BirSwitchKey, SwitchValue.On));
        var app = SettingsHost.Start(new DateTime(y, m, d, 9, 0, 0), store);
        // The switch serves as evidence: it is still on if nothing happened and off if the
        // greeting ran. Neither 28 February nor 1 March stands in for the missing day.
        Assert.Equal(!fires, app.BirthdaySwitch.IsOn);
    }

    /// ar-SA counts its dates in the Hijri calendar: the birthday is still picked, shown and
    /// compared as a Gregorian month and day.
    [Fact]
    public void A_birthday_picked_under_a_Hijri_culture_is_shown_and_greeted_on_its_Gregorian_day()
    {
        // The culture stays in force beyond this test unless it is put back, and would then change
        // how later code formats dates. The finally block restores it even when an assertion
        // fails.
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("ar-SA");
            var app = SettingsHost.Start(new DateTime(2024, 4, 30, 9, 0, 0));
            app.OpenSettings();
            app.Pickers.NextDate = new DateTime(1990, 5, 1);
            app.Host.Click("BirthdayButton");
            Assert.Equal("05月01日", app.Host.TextOf("BirthdayButtonLabel"));
            app.Host.Click("BirthdaySwitch");
            app.Host.Click("SettingsMenuClose");
            // Lets the settings menu finish closing, since an open menu would hold the greeting
            // back.
            app.Host.Run(0.4);

            app.At(new DateTime(2024, 5, 1, 8, 0, 0));
            app.Host.Frames(2);
            Assert.Single(app.Host.Scene.Coroutines.Running, c => c.Name == "ReadBirthday");
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = saved; }
    }
}
