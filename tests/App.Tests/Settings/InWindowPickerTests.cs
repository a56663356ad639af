/*
 * Drives the time picker, the date picker and the reset dialog in a headless app. Most tests open
 * the settings at a fixed time, click a named button, send input and then read the labels, the
 * settings or the store. Strokes turns a script into key presses and Drive plays it, all in one
 * frame or key by key. Date tests that type into the picker run inside InCulture, because the
 * field order depends on the current culture. The last two tests skip the buttons and ask IPickers
 * for a picker at a given rectangle.
 */
using System.Drawing;
using System.Numerics;
using CharaAlarm.App.Settings;
using CharaAlarm.App.Ui;
using CharaAlarm.Engine.Headless;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.App.Tests.Settings;

/// The app's own pickers and dialog, as a user drives them with keys, clicks and the wheel.
public class InWindowPickerTests
{
    /// <summary>
    /// Midnight, so an expected alarm time is this day, or the next, plus the time picked.
    /// </summary>
    static readonly DateTime Day = new(2024, 5, 1);

    /// <summary>
    /// Starts the app with its own pickers in place of the fakes and leaves the settings menu open,
    /// where the buttons the tests click are found.
    /// </summary>
    static SettingsHost OpenMenu(DateTime now)
    {
        var app = SettingsHost.Start(now, fakePickers: false);
        app.OpenSettings();
        return app;
    }

    /// <summary>
    /// Queues the characters, then runs frames so that the app has taken them before the test reads
    /// a field.
    /// </summary>
    static void Type(SettingsHost app, string keys)
    {
        app.Host.Input.Type(keys);
        app.Host.Frames();
    }

    /// <summary>
    /// Goes by whether the scene has an object of that name; the tests read null as closed.
    /// </summary>
    static bool Shown(SettingsHost app, string name) => app.Host.Scene.Find(name) != null;

    // the date picker's field order follows the culture: these tests name theirs
    static void InCulture(string name, Action test)
    {
        // Put back in finally, so a failed assertion does not leave its culture to whatever runs
        // next on this thread.
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo(name);
        try { test(); }
        finally { System.Globalization.CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void Typed_digits_and_Enter_pick_a_time()
    {
        var app = OpenMenu(Day.AddHours(8));
        app.Host.Click("AlarmTimeButton");
        Assert.True(Shown(app, "TimePicker"));

        // Two digits fill the hour and pass the keyboard on, so the "3" typed next lands in the
        // minute, shown as "3_" while a digit is still due.
        Type(app, "07");
        Assert.Equal("07", app.Host.TextOf("PickerHourValue"));
        Type(app, "3");
        Assert.Equal("3_", app.Host.TextOf("PickerMinuteValue"));
        Type(app, "0");
        app.Host.PressKey(Key.Enter);

        Assert.False(Shown(app, "TimePicker"));
        Assert.Equal("07:30", app.Host.TextOf("AlarmTimeButtonLabel"));
        Assert.True(app.AlarmSwitch.IsOn);
        // It is 08:00, so 07:30 has already gone by today and the alarm falls on the next day.
        // Picking the time also switched the alarm on.
        Assert.Equal(Day.AddDays(1) + new TimeSpan(7, 30, 0), app.Clock.dt1);
    }

    /// A keystroke script: words name keys ("Tab", "S-Tab" with Shift, "Enter", arrows, "Up*7"
    /// repeats), anything else is typed.
    static object[] Strokes(string script)
    {
        // "Up*2 S-Tab 07" becomes Key.Up, Key.Up, "shift", Key.Tab, "07". A "shift" entry applies
        // to the key right after it.
        var parts = new List<object>();
        foreach (var word in script.Split(' '))
        {
            // A word that splits at '*' into exactly two parts carries a count; any other word is
            // used once.
            var (name, times) = word.Split('*') is [var n, var t] ? (n, int.Parse(t, System.Globalization.CultureInfo.InvariantCulture)) : (word, 1);
            for (int i = 0; i < times; i++)
            {
                // The letter test keeps digits away from Enum.TryParse, which would accept "07" as
                // the key with the numeric value 7. A single character is always typed.
                if (name.StartsWith("S-", StringComparison.Ordinal)) { parts.Add("shift"); parts.Add(Enum.Parse<Key>(name[2..])); }
                else if (name.Length > 1 && char.IsLetter(name[0]) && Enum.TryParse<Key>(name, out var key)) parts.Add(key);
                else parts.Add(name);
            }
        }
        return [.. parts];
    }

    // every script once with all its keys in one frame (a fast typist, a busy machine) and once a key a frame
    static void Drive(SettingsHost app, string script, bool oneFrame)
    {
        // Hands over the whole script in one call, so that moving between fields has to work
        // within a frame.
        if (oneFrame) app.Host.Input.Strokes(Strokes(script));
        else
        {
            var parts = Strokes(script);
            // One call for each stroke. "shift" is sent together with the key it modifies, hence
            // the ++i inside the loop.
            for (int i = 0; i < parts.Length; i++)
                if (parts[i] is "shift") app.Host.Input.Strokes("shift", parts[++i]);
                else app.Host.Input.Strokes(parts[i]);
        }
        while (app.Host.Input.Pending) app.Host.Frames();
        // The queue is empty by now; these frames let the result of the last stroke show before
        // the test reads it.
        app.Host.Frames();
    }

    /// <summary>
    /// The picker starts at 00:00, so Down*17 wraps to 24 - 17 = 7 and Down*30 to 60 - 30 = 30. "07
    /// Tab 30" and "0730" must agree: a full hour already moves on, and a Tab after it must not
    /// skip a further field. In the last row Left goes back to the hour, where Backspace removes
    /// the 1 before 7 is typed.
    /// </summary>
    [Theory]
    [InlineData("07 Tab 30 Enter")]
    [InlineData("0730 Enter")]
    [InlineData("7 Tab 30 Enter")]
    [InlineData("7:30 Enter")]
    [InlineData("7 : 3 0 Enter")]
    [InlineData("07:30 Enter")]
    [InlineData("Up*7 Right Up*30 Enter")]
    [InlineData("Down*17 Tab Down*30 Enter")]
    [InlineData("07 Tab 30 S-Tab 07 Enter")]
    [InlineData("1 Tab 30 Left Backspace 7 Enter")]
    public void Typed_and_arrowed_times_give_the_time_the_user_meant(string script)
    {
        // Each pass starts a new app, so the second one also begins at 00:00.
        foreach (var oneFrame in new[] { true, false })
        {
            var app = OpenMenu(Day.AddHours(8));
            app.Host.Click("AlarmTimeButton");
            Drive(app, script, oneFrame);
            Assert.False(Shown(app, "TimePicker"));
            // Assert.True is used for its message, which names the script and the mode that
            // failed.
            Assert.True("07:30" == app.Host.TextOf("AlarmTimeButtonLabel"), script + (oneFrame ? " in one frame" : " a key a frame") + " gave " + app.Host.TextOf("AlarmTimeButtonLabel"));
        }
    }

    /// <summary>
    /// In the last row the four digits of 2027 complete the year and move on to the month, so Up*2
    /// gives 1 + 2 = 3, and after Tab Up*4 gives 1 + 4 = 5. The row before it fills the fields from
    /// last to first.
    /// </summary>
    [Theory]
    [InlineData("2027 Tab 03 Tab 05 Enter")]
    [InlineData("20270305 Enter")]
    [InlineData("2027 Tab 3 Tab 5 Enter")]
    [InlineData("2027-3-5 Enter")]
    [InlineData("2027/03/05 Enter")]
    [InlineData("2027.3.5 Enter")]
    [InlineData("Tab Tab 5 S-Tab 3 S-Tab 2027 Enter")]
    [InlineData("2027 Up*2 Tab Up*4 Enter")]
    public void Typed_and_arrowed_dates_give_the_date_the_user_meant(string script) => InCulture("ja-JP", () =>
    {
        foreach (var oneFrame in new[] { true, false })
        {
            var app = OpenMenu(Day.AddHours(8));
            app.Host.Click("BirthdayButton");            // starts at 01-01
            Drive(app, script, oneFrame);
            Assert.False(Shown(app, "DatePicker"));
            Assert.True(new DateTime(2027, 3, 5) == app.Settings.Birthday, script + (oneFrame ? " in one frame" : " a key a frame") + " gave " + app.Settings.Birthday);
        }
    });

    /// Dates typed the way the user's culture writes them; the year left alone stays as it was.
    [Theory]
    [InlineData("en-US", "12/24 Enter", 12, 24, 0)]
    [InlineData("en-US", "3/5/2027 Enter", 3, 5, 2027)]
    [InlineData("en-US", "03052027 Enter", 3, 5, 2027)]
    [InlineData("en-US", "2/29/28 Enter", 2, 29, 2028)]     // the 29th waits for its leap year
    [InlineData("en-GB", "24/12 Enter", 12, 24, 0)]
    [InlineData("en-GB", "5.3.27 Enter", 3, 5, 2027)]
    [InlineData("de-DE", "05.03.2027 Enter", 3, 5, 2027)]
    [InlineData("ja-JP", "2027/3/5 Enter", 3, 5, 2027)]
    [InlineData("zh-CN", "2027-03-05 Enter", 3, 5, 2027)]
    public void Dates_typed_in_the_cultures_order_give_that_date(string culture, string script, int month, int day, int year) => InCulture(culture, () =>
    {
        var app = OpenMenu(Day.AddHours(8));
        // Read before the picker opens: a row with year 0 types no year and expects this one to be
        // kept.
        var before = app.Settings.Birthday.Year;
        app.Host.Click("BirthdayButton");
        Drive(app, script, oneFrame: false);
        Assert.False(Shown(app, "DatePicker"), script + " left the picker open");
        Assert.Equal(new DateTime(year == 0 ? before : year, month, day), app.Settings.Birthday);
    });

    /// <summary>
    /// The culture is passed in directly, so this test needs no InCulture.
    /// </summary>
    [Theory]
    [InlineData("en-US", new[] { 'M', 'd', 'y' })]
    [InlineData("en-GB", new[] { 'd', 'M', 'y' })]
    [InlineData("de-DE", new[] { 'd', 'M', 'y' })]
    [InlineData("ja-JP", new[] { 'y', 'M', 'd' })]
    [InlineData("ko-KR", new[] { 'y', 'M', 'd' })]
    [InlineData("", new[] { 'M', 'd', 'y' })]                // invariant: MM/dd/yyyy
    [InlineData("bg-BG", new[] { 'd', 'M', 'y' })]           // d.MM.yyyy 'г.': the quoted letters are no field
    public void The_date_fields_follow_the_cultures_short_date(string culture, char[] order) =>
        Assert.Equal(order, DateFieldOrder.For(new System.Globalization.CultureInfo(culture)));

    /// Digits a field cannot hold are never taken as the nearest value: the field shows them in
    /// red, keeps the keyboard, and OK waits until they are mended.
    [Theory]
    [InlineData("time", "25 Enter", "PickerHourValue", "25")]
    [InlineData("time", "7:75 Enter", "PickerMinuteValue", "75")]
    [InlineData("date", "2023/02/29 Enter", "PickerDayValue", "29")]
    [InlineData("date", "202/3/5 Enter", "PickerYearValue", "202")]
    [InlineData("date", "2027/13 Enter", "PickerMonthValue", "13")]
    [InlineData("date", "2027/00 Enter", "PickerMonthValue", "00")]
    public void Out_of_range_digits_are_shown_wrong_and_not_picked(string picker, string script, string field, string shown) => InCulture("ja-JP", () =>
    {
        var app = OpenMenu(Day.AddHours(8));
        // Both values are kept, whichever picker the row opens, to show at the end that Escape
        // left them alone.
        var (time, birthday) = (app.Host.TextOf("AlarmTimeButtonLabel"), app.Settings.Birthday);
        app.Host.Click(picker == "time" ? "AlarmTimeButton" : "BirthdayButton");
        Drive(app, script, oneFrame: false);
        // Each script ends in Enter, so a picker that is still open means that the value was
        // refused. 29 is refused as a day because 2023 is no leap year, and 202 because the year
        // is a digit short.
        Assert.True(Shown(app, picker == "time" ? "TimePicker" : "DatePicker"), script + " was picked");
        Assert.Equal(shown, app.Host.TextOf(field));
        Assert.Equal(Palette.Wrong, app.Host.Find(field).GetComponent<CharaAlarm.Engine.Ui.Text>()!.Color);
        app.Host.PressKey(Key.Escape);
        Assert.Equal((time, birthday), (app.Host.TextOf("AlarmTimeButtonLabel"), app.Settings.Birthday));
    });

    [Fact]
    public void A_wrong_hour_mended_with_Backspace_is_picked()
    {
        var app = OpenMenu(Day.AddHours(8));
        app.Host.Click("AlarmTimeButton");
        // 25 is no hour, so the keyboard stays in that field and both Backspaces work on it. Once
        // 21 is in, the minute is typed as usual.
        Drive(app, "25 Backspace Backspace 21 Tab 30 Enter", oneFrame: false);
        Assert.False(Shown(app, "TimePicker"));
        Assert.Equal("21:30", app.Host.TextOf("AlarmTimeButtonLabel"));
    }

    [Fact]
    public void Arrows_and_the_wheel_step_the_fields_round_their_range()
    {
        var app = OpenMenu(Day.AddHours(8));
        app.Host.Click("AlarmTimeButton");

        // The hour starts at 00, so one step down wraps to 23.
        app.Host.Click("PickerHourDown");
        Assert.Equal("23", app.Host.TextOf("PickerHourValue"));
        Span<Vector2> c = stackalloc Vector2[4];
        app.Host.Find("PickerMinute").RectTransform.GetWorldCorners(c);
        // Corners 0 and 2 are opposite each other, so their mean is the centre of the minute
        // field, where the wheel must act.
        app.Host.Input.MoveTo((c[0] + c[2]) / 2);
        app.Host.Frames();
        // Three notches down, each in frames of its own: 00, 59, 58, 57.
        for (int i = 0; i < 3; i++) { app.Host.Input.Wheel(-1); app.Host.Frames(); }
        Assert.Equal("57", app.Host.TextOf("PickerMinuteValue"));
        app.Host.PressKey(Key.Up);                 // the wheel gave the minute the keyboard
        app.Host.Click("PickerOk");

        Assert.Equal("23:58", app.Host.TextOf("AlarmTimeButtonLabel"));
        // 23:58 is still ahead at 08:00, so the alarm stays on the same day.
        Assert.Equal(Day + new TimeSpan(23, 58, 0), app.Clock.dt1);
    }

    [Fact]
    public void Esc_Cancel_and_a_touch_beside_the_picker_change_nothing_and_reach_nothing_behind()
    {
        var app = OpenMenu(Day.AddHours(8));
        var store = (MemorySettingsStore)app.Store;
        // Counted once the menu is open, so that only writes caused by the pickers can make a
        // difference.
        int writes = store.Writes;

        app.Host.Click("AlarmTimeButton");
        Type(app, "1");
        app.Host.Click("AlarmSwitch");             // behind the backdrop: the touch cancels the picker
        Assert.False(Shown(app, "TimePicker"));
        Assert.False(app.AlarmSwitch.IsOn);

        app.Host.Click("BirthdayButton");
        app.Host.PressKey(Key.Escape);
        Assert.False(Shown(app, "DatePicker"));
        Assert.True(app.Clock.menuOpen);           // Esc closed the picker, not the menu under it

        app.Host.Click("AlarmTimeButton");
        app.Host.Click("PickerCancel");
        Assert.False(Shown(app, "TimePicker"));

        // Cancelling must not write at all, not even the old value again; the half-typed "1" is
        // dropped too.
        Assert.Equal(writes, store.Writes);
        Assert.Equal(("00:00", "01月01日"), (app.Host.TextOf("AlarmTimeButtonLabel"), app.Host.TextOf("BirthdayButtonLabel")));
    }

    [Fact]
    public void The_date_picker_keeps_the_day_inside_its_month() => InCulture("ja-JP", () =>
    {
        var app = OpenMenu(Day.AddHours(8));

        app.Host.Click("BirthdayButton");
        Type(app, "2023");
        Type(app, "0229");                         // February 2023 has 28 days: not taken
        app.Host.PressKey(Key.Enter);
        Assert.True(Shown(app, "DatePicker"));
        // Removes the 9 and leaves the 2, so the 8 makes 28, a day that February 2023 has.
        app.Host.PressKey(Key.Backspace);
        Type(app, "8");
        app.Host.PressKey(Key.Enter);
        Assert.Equal("02月28日", app.Host.TextOf("BirthdayButtonLabel"));

        app.Host.Click("BirthdayButton");
        Type(app, "20240131");
        app.Host.PressKey(Key.Enter);
        app.Host.Click("BirthdayButton");          // starts at 2024-01-31
        // Stepping the month from January 31 pulls the day back to 29, the last of February 2024.
        // A typed day that does not fit is refused instead, as above.
        app.Host.Click("PickerMonthUp");
        Assert.Equal("29", app.Host.TextOf("PickerDayValue"));
        app.Host.Click("PickerOk");

        Assert.Equal(new DateTime(2024, 2, 29), app.Settings.Birthday);
        // The stored text must hold the new date too, not only the settings object in memory.
        Assert.Equal(DateValue.Encode(new DateTime(2024, 2, 29)), app.Store.GetString(SettingsKeys.BirthdayKey, ""));
    });

    [Fact]
    public void The_reset_dialog_declines_by_default_and_confirms_only_on_Yes()
    {
        var app = OpenMenu(Day.AddHours(8));
        // A value other than 0 marks the saved data: it must outlast the three refusals and be
        // gone after Yes.
        app.Store.SetInt(SettingsKeys.CharaSelect, 2);
        // Kept to show that declining does not replace the scene.
        var scene = app.Host.Scene;

        app.Host.Click("ResetButton");
        Assert.Equal("确定初始化设置吗?(重置所有设置)" + new string(' ', 14), app.Host.TextOf("ConfirmMessage"));
        Assert.Equal(("Yes", "No"), (app.Host.TextOf("ConfirmYesLabel"), app.Host.TextOf("ConfirmNoLabel")));
        // Enter with no move before it: the dialog opens with No chosen.
        app.Host.PressKey(Key.Enter);
        Assert.False(Shown(app, "ConfirmDialog"));

        app.Host.Click("ResetButton");
        app.Host.PressKey(Key.Escape);
        app.Host.Click("ResetButton");
        app.Host.Click("ConfirmNo");
        Assert.Equal(2, app.Store.GetInt(SettingsKeys.CharaSelect, 0));
        Assert.Same(scene, app.Host.Scene);

        app.Host.Click("ResetButton");
        // Moves from No to Yes, so confirming by keyboard takes a deliberate step.
        app.Host.PressKey(Key.Right);
        app.Host.PressKey(Key.Enter);
        Assert.Contains("セーブデータ削除！", app.Host.Log.Lines);
        // The 0 is also what GetInt returns when the key is absent.
        Assert.Equal(0, app.Store.GetInt(SettingsKeys.CharaSelect, 0));
    }

    /// <summary>
    /// The rectangle is measured from the top and is 80 high. At y 200 it ends at 280, so the
    /// panel's top must lie between 280 and 320. At y 1150 the panel must end between 1110 and
    /// 1150.
    /// </summary>
    [Theory]
    [InlineData(300, 200, true)]     // room below the element
    [InlineData(300, 1150, false)]   // near the bottom: above it
    public void The_picker_opens_next_to_the_element_and_inside_the_screen(float x, float y, bool below)
    {
        var app = OpenMenu(Day.AddHours(8));
        var anchor = new RectangleF(x, y, 200, 80);
        app.Host.Game.Services.Get<IPickers>()!.ShowTimePicker(anchor, Day, _ => { });
        app.Host.Run(0.2);

        Span<Vector2> c = stackalloc Vector2[4];
        app.Host.Find("TimePickerPanel").RectTransform.GetWorldCorners(c);
        // World corners count upwards from the bottom of the 1280 high canvas, so they are turned
        // round to compare with the anchor.
        float top = 1280 - c[2].Y, bottom = 1280 - c[0].Y;   // from the top, as the anchor
        if (below) Assert.InRange(top, anchor.Bottom, anchor.Bottom + 40);
        else Assert.InRange(bottom, anchor.Top - 40, anchor.Top);
        // Wherever it opens, the whole panel has to stay on the 720 by 1280 canvas.
        Assert.True(c[0].X >= 0 && c[2].X <= 720 && c[0].Y >= 0 && c[2].Y <= 1280);
    }

    [Fact]
    public void Without_an_element_the_picker_opens_in_the_middle_of_the_screen()
    {
        var app = OpenMenu(Day.AddHours(8));
        // The empty rectangle means that there is no element to open beside.
        app.Host.Game.Services.Get<IPickers>()!.ShowTimePicker(RectangleF.Empty, Day, _ => { });
        app.Host.Run(0.2);

        Span<Vector2> c = stackalloc Vector2[4];
        app.Host.Find("TimePickerPanel").RectTransform.GetWorldCorners(c);
        // The centre of the canvas is (360, 640); the panel may be off by 5 across and 10 up or
        // down.
        Assert.InRange((c[0].X + c[2].X) / 2, 355, 365);
        Assert.InRange((c[0].Y + c[2].Y) / 2, 630, 650);
    }
}
