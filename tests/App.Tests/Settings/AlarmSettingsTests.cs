/*
 * Drives the settings screen in a headless host and checks what picking a time, flipping a switch,
 * restarting and resetting do to labels, stored values and the pending notification. A test starts
 * the app at a chosen moment, sets the answer the fake picker or dialog will give, and only then
 * clicks, because the click uses that answer. The next ring is the stored time of day today, or
 * tomorrow once it has passed, and its delay runs from the current time. Tests that expect an
 * exact delay set the clock with `At` and click with `ClickFrozen`.
 */
using System.Numerics;
using CharaAlarm.App.Settings;
using CharaAlarm.Engine.Headless;

namespace CharaAlarm.App.Tests.Settings;

public class AlarmSettingsTests
{
    static readonly DateTime Day = new(2024, 5, 1);

    /// <summary>
    /// 07:30 picked at 08:00 has passed, so it rings tomorrow, 23 h 30 min away; picked at 06:00 it
    /// rings today, in 1 h 30 min. At 07:30:20 the minute still matches but the ring is due at
    /// second 0, so it moves to tomorrow, 23:59:40 away.
    /// </summary>
    [Theory]
    // now, alarm already on, next ring, delay
    [InlineData("08:00:00", false, 1, "23:30:00")]
    [InlineData("06:00:00", true, 0, "01:30:00")]
    [InlineData("07:30:20", false, 1, "23:59:40")]
    public void Picking_a_time_works_out_the_next_ring_and_schedules_one_notification(string now, bool onBefore, int days, string delay)
    {
        var app = SettingsHost.Start(Day.AddHours(5));
        // Sets a 09:00 alarm first, so that this row shows a new time replacing an alarm that is
        // already running.
        if (onBefore)
        {
            app.Pickers.NextTime = Day.AddHours(9);
            app.Settings.OnTime(app.Host.Find("AlarmTimeButton"));
            Assert.True(app.AlarmSwitch.IsOn);
        }
        app.OpenSettings();
        app.At(Day + TimeSpan.Parse(now));
        // Counted just before the click, because the earlier alarm may already have added a
        // notification; only the increase by one matters.
        int scheduled = app.Notifications.Scheduled.Count;

        app.Pickers.NextTime = new DateTime(2024, 5, 1, 7, 30, 0);
        app.ClickFrozen("AlarmTimeButton");

        var ring = Day.AddDays(days) + new TimeSpan(7, 30, 0);
        Assert.True(app.AlarmSwitch.IsOn);
        Assert.Equal(ring, app.Clock.dt1);
        Assert.Equal(scheduled + 1, app.Notifications.Scheduled.Count);
        Assert.Equal(TimeSpan.Parse(delay), app.Notifications.Pending!.Delay);
        // The store receives the full date and time of the next ring, not the date that came from
        // the picker.
        Assert.Equal(DateValue.Encode(ring), app.Store.GetString(SettingsKeys.AlarmKey, ""));
        Assert.Equal(SwitchValue.On, app.Store.GetInt(SettingsKeys.AlSwitchKey, 0));
        Assert.Equal(("07:30", "07:30"), (app.Host.TextOf("AlarmTimeButtonLabel"), app.Host.TextOf("AlarmTimeText")));
    }

    [Fact]
    public void The_time_picker_is_anchored_at_the_screen_rectangle_of_the_button()
    {
        var app = SettingsHost.Start(Day.AddHours(8));
        app.OpenSettings();
        app.Host.Click("AlarmTimeButton");

        var (kind, anchor, _) = Assert.Single(app.Pickers.Shown);
        Assert.Equal("time", kind);
        // World y grows upwards. The sums below take c[3] as the top left corner, c[2] as the top
        // right and c[0] as the bottom left, so a top edge at y = 1000 becomes 280 from the top of
        // the screen.
        Span<Vector2> c = stackalloc Vector2[4];
        app.Host.Find("AlarmTimeButton").RectTransform.GetWorldCorners(c);
        // top-left origin: y counts down from the top of the 1280-pixel screen
        Assert.Equal(c[3].X, anchor.X, 2);
        Assert.Equal(1280 - c[3].Y, anchor.Y, 2);
        Assert.Equal(c[2].X - c[3].X, anchor.Width, 2);
        Assert.Equal(c[3].Y - c[0].Y, anchor.Height, 2);
    }

    [Fact]
    public void Cancelling_a_picker_changes_nothing()
    {
        var app = SettingsHost.Start(Day.AddHours(8));
        app.OpenSettings();
        var store = (MemorySettingsStore)app.Store;
        // Both counts are taken after the screen is open, so writes made while starting up do not
        // matter.
        int writes = store.Writes, scheduled = app.Notifications.Scheduled.Count;

        app.Host.Click("AlarmTimeButton");
        app.Host.Click("BirthdayButton");

        // Shows that both clicks reached a picker; without this, the unchanged values below would
        // prove nothing.
        Assert.Equal(2, app.Pickers.Shown.Count);
        Assert.Equal(writes, store.Writes);
        Assert.Equal(scheduled, app.Notifications.Scheduled.Count);
        Assert.False(app.AlarmSwitch.IsOn);
        Assert.Equal(("00:00", "01月01日"), (app.Host.TextOf("AlarmTimeButtonLabel"), app.Host.TextOf("BirthdayButtonLabel")));
    }

    [Fact]
    public void Switching_off_cancels_and_stores_off_and_switching_on_again_schedules_from_the_stored_time()
    {
        var app = SettingsHost.Start(Day.AddHours(8));
        app.OpenSettings();
        app.Pickers.NextTime = Day + new TimeSpan(9, 15, 0);
        app.Host.Click("AlarmTimeButton");
        Assert.NotNull(app.Notifications.Pending);

        app.Host.Click("AlarmSwitch");
        Assert.False(app.AlarmSwitch.IsOn);
        Assert.Null(app.Notifications.Pending);
        Assert.Equal(SwitchValue.Off, app.Store.GetInt(SettingsKeys.AlSwitchKey, 0));
        Assert.Contains("アラームオフ", app.Host.Log.Lines);

        app.At(Day + new TimeSpan(10, 0, 0));
        app.ClickFrozen("AlarmSwitch");
        // At 10:00 the stored 09:15 is 45 minutes past, so the alarm moves to the next day and the
        // delay is 24:00 less 0:45, which is 23:15.
        Assert.Equal(Day.AddDays(1) + new TimeSpan(9, 15, 0), app.Clock.dt1);
        Assert.Equal(new TimeSpan(23, 15, 0), app.Notifications.Pending!.Delay);
        Assert.Equal(SwitchValue.On, app.Store.GetInt(SettingsKeys.AlSwitchKey, 0));
    }

    [Fact]
    public void A_restart_with_the_alarm_on_shows_the_stored_time_and_schedules_exactly_one_notification()
    {
        // stored on an earlier day: only the time of day counts
        var store = SettingsHost.StoreWith(
            (SettingsKeys.AlarmKey, DateValue.Encode(new DateTime(2024, 4, 20, 7, 30, 0))),
            (SettingsKeys.AlSwitchKey, SwitchValue.On));
        var app = SettingsHost.Start(Day.AddHours(8), store);

        Assert.True(app.AlarmSwitch.IsOn);
        Assert.Equal(("07:30", "07:30"), (app.Host.TextOf("AlarmTimeButtonLabel"), app.Host.TextOf("AlarmTimeText")));
        var n = Assert.Single(app.Notifications.Scheduled);
        Assert.Same(n, app.Notifications.Pending);
        Assert.Equal(Day.AddDays(1) + new TimeSpan(7, 30, 0), app.Clock.dt1);
        // the load took a few seconds after 08:00; a whole extra day never reaches the delay
        Assert.InRange(n.Delay, new TimeSpan(23, 29, 0), new TimeSpan(23, 30, 0));
        // Loading also writes the recalculated ring back, so the store no longer holds the earlier
        // day.
        Assert.Equal(DateValue.Encode(app.Clock.dt1), store.GetString(SettingsKeys.AlarmKey, ""));
    }

    /// <summary>
    /// The rows cover what a lenient parser might let through: a leading plus sign, an inner space,
    /// hexadecimal digits, and a number above the 64-bit maximum of 9223372036854775807.
    /// </summary>
    [Theory]
    [InlineData("not a date")]
    [InlineData("")]
    [InlineData("12 34")]
    [InlineData("+630822816000000000")]
    [InlineData("99999999999999999999")]
    [InlineData("0x1F")]
    public void A_stored_alarm_text_that_is_not_a_decimal_64_bit_number_reads_as_the_default(string stored)
    {
        var store = SettingsHost.StoreWith((SettingsKeys.AlarmKey, stored), (SettingsKeys.AlSwitchKey, SwitchValue.On),
            (SettingsKeys.BirthdayKey, stored));
        var app = SettingsHost.Start(Day.AddHours(8), store);

        Assert.Equal(("00:00", "00:00", "01月01日"),
            (app.Host.TextOf("AlarmTimeText"), app.Host.TextOf("AlarmTimeButtonLabel"), app.Host.TextOf("BirthdayButtonLabel")));
        // The switch has its own key, so an unreadable time leaves the alarm on. It then uses the
        // default 00:00, which at 08:00 next comes round at the following midnight.
        Assert.True(app.AlarmSwitch.IsOn);
        Assert.Equal(Day.AddDays(1), app.Clock.dt1);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(-5)]
    public void Only_exactly_1_turns_a_switch_on_at_load(int stored)
    {
        var store = SettingsHost.StoreWith((SettingsKeys.AlSwitchKey, stored), (SettingsKeys.BirSwitchKey, stored));
        var app = SettingsHost.Start(Day.AddHours(8), store);

        Assert.False(app.AlarmSwitch.IsOn);
        Assert.False(app.BirthdaySwitch.IsOn);
        Assert.Empty(app.Notifications.Scheduled);
        // Rows 2 and -5 both read as Off afterwards, so loading also replaces an unexpected stored
        // number.
        Assert.Equal((SwitchValue.Off, SwitchValue.Off),
            (store.GetInt(SettingsKeys.AlSwitchKey, 0), store.GetInt(SettingsKeys.BirSwitchKey, 0)));
    }

    [Fact]
    public void Picking_a_birthday_stores_it_at_once_and_leaves_its_switch_alone()
    {
        var app = SettingsHost.Start(Day.AddHours(8));
        app.OpenSettings();
        app.Pickers.NextDate = new DateTime(1999, 12, 24);
        app.Host.Click("BirthdayButton");

        Assert.Equal("12月24日", app.Host.TextOf("BirthdayButtonLabel"));
        Assert.Equal(DateValue.Encode(new DateTime(1999, 12, 24)), app.Store.GetString(SettingsKeys.BirthdayKey, ""));
        Assert.Equal(new DateTime(1999, 12, 24), app.Settings.Birthday);
        // Unlike picking an alarm time, which turns its switch on, picking a birthday must not.
        Assert.False(app.BirthdaySwitch.IsOn);

        app.Host.Click("BirthdaySwitch");
        Assert.Equal(SwitchValue.On, app.Store.GetInt(SettingsKeys.BirSwitchKey, 0));
        Assert.Contains("誕生日アラームオン", app.Host.Log.Lines);
    }

    [Fact]
    public void Declining_the_reset_changes_nothing()
    {
        var app = SettingsHost.Start(Day.AddHours(8));
        app.OpenSettings();
        app.Pickers.NextTime = Day + new TimeSpan(7, 30, 0);
        app.Host.Click("AlarmTimeButton");
        var store = (MemorySettingsStore)app.Store;
        // Copies the entries, because comparing the store's own collection with itself would pass
        // whatever the click did.
        var before = store.Values.ToDictionary(kv => kv.Key, kv => kv.Value);
        var scene = app.Host.Scene;

        app.Pickers.NextConfirm = false;
        app.Host.Click("ResetButton");
        // A few frames give a wrongly started scene change the chance to show before the scene is
        // compared.
        app.Host.Frames(3);

        Assert.Equal(("确定初始化设置吗?(重置所有设置)" + new string(' ', 14), "Yes", "No", "Close"), Assert.Single(app.Pickers.Dialogs));
        Assert.Equal(before, store.Values);
        Assert.Same(scene, app.Host.Scene);
        Assert.NotNull(app.Notifications.Pending);
    }

    [Fact]
    public void Confirming_the_reset_restarts_the_clock_screen_with_every_default()
    {
        // Every setting starts away from its default, so one that the reset forgot would show up
        // in the checks below.
        var store = SettingsHost.StoreWith(
            (SettingsKeys.AlarmKey, DateValue.Encode(Day + new TimeSpan(7, 30, 0))), (SettingsKeys.AlSwitchKey, SwitchValue.On),
            (SettingsKeys.BirthdayKey, DateValue.Encode(new DateTime(2000, 5, 2))), (SettingsKeys.BirSwitchKey, SwitchValue.On),
            (SettingsKeys.CharaSelect, 2), (SettingsKeys.VoSelect, 3), (SettingsKeys.YomiSelect, 15), (SettingsKeys.BgSwitchKey, 1),
            (SettingsKeys.Syokai, 1), (SettingsKeys.ScrollPos, 120f), ("PendingNotification.Id", 4));
        var app = SettingsHost.Start(Day.AddHours(8), store);
        app.OpenSettings();
        var scene = app.Host.Scene;

        app.Pickers.NextConfirm = true;
        app.Host.Click("ResetButton");
        Assert.Contains("セーブデータ削除！", app.Host.Log.Lines);
        Assert.Null(app.Notifications.Pending);
        // The restarted screen is recognised by being a different scene object as well as by its
        // name, so the wait cannot end on the old scene.
        app.Host.RunUntil(() => app.Host.Scene != scene && app.Host.Scene.Name == "Main");
        app.Host.Run(0.1);

        Assert.False(store.Has(SettingsKeys.CharaSelect));
        Assert.False(store.Has(SettingsKeys.ScrollPos));
        Assert.False(store.Has("PendingNotification.Id"));
        Assert.False(app.AlarmSwitch.IsOn);
        Assert.False(app.BirthdaySwitch.IsOn);
        Assert.Equal(("00:00", "01月01日"), (app.Host.TextOf("AlarmTimeButtonLabel"), app.Host.TextOf("BirthdayButtonLabel")));
        Assert.Equal("", app.Host.TextOf("TimeSpanTextMesh"));
        Assert.Null(app.Notifications.Pending);
    }
}
