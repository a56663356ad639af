/*
 * Plays a user in a headless copy of the app: opens the settings, clicks elements by name, lets
 * some time run and reads back labels and toggles. The same change is then looked for in the alarm
 * book, the stored keys and the settings card, which must agree. Answers to the time picker and
 * the confirm dialog are set on Pickers before the click that asks for them. Each test starts its
 * own app on Friday at 10:00, so a morning alarm has its next ring on Saturday at the earliest.
 */
using CharaAlarm.App.Alarms;
using CharaAlarm.App.Settings;
using CharaAlarm.App.Tests.Settings;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Tests.Alarms;

/// The alarm list menu and the edit page, driven by clicks as a user would.
public sealed class AlarmListPageTests
{
    static readonly DateTime Friday = new(2027, 1, 8);

    /// <summary>
    /// Leaves the app with the list menu open. The 0.4 seconds after the click give the menu time
    /// to open before a test looks at it, and the tests wait as long after moving between pages.
    /// </summary>
    static SettingsHost OpenList(SettingsHost? app = null)
    {
        app ??= SettingsHost.Start(Friday + new TimeSpan(10, 0, 0));
        app.OpenSettings();
        app.Host.Click("AlarmListCard");
        app.Host.Run(0.4);
        return app;
    }

    /// <summary>
    /// The tests ask this about rows that are not in use, so Find has to return hidden objects too:
    /// a row is hidden, not missing.
    /// </summary>
    static bool Shown(SettingsHost app, string name) => app.Host.Find(name).ActiveInHierarchy;
    static Toggle Toggle(SettingsHost app, string name) => app.Host.Find(name).GetComponent<Toggle>()!;

    /// <summary>
    /// Alarm 1 can be changed on the settings card and in the list. The test edits it from both
    /// sides and checks that the other side follows.
    /// </summary>
    [Fact]
    public void The_first_alarm_edited_on_the_card_or_in_the_list_is_one_alarm()
    {
        var app = SettingsHost.Start(Friday + new TimeSpan(10, 0, 0));
        // on the card: 06:15, which switches it on
        app.Pickers.NextTime = Friday + new TimeSpan(6, 15, 0);
        app.OpenSettings();
        app.Host.Click("AlarmTimeButton");
        app.Host.Click("AlarmListCard");
        app.Host.Run(0.4);
        Assert.Equal("06:15", app.Host.TextOf("AlarmListRow1Label"));
        Assert.Equal("毎日", app.Host.TextOf("AlarmListDays1"));
        Assert.True(Toggle(app, "AlarmListSwitch1").IsOn);
        Assert.False(Shown(app, "AlarmListRow2"));

        // in the list: weekdays at 05:40, voice 2; the card and the stored keys follow
        app.Host.Click("AlarmListRow1");
        app.Host.Run(0.4);
        // The first alarm belongs to the card, so its page offers no delete button; the command
        // line refuses `remove 1` likewise.
        Assert.False(Shown(app, "AlarmEditDelete"));
        app.Host.Click("AlarmEditWeekdays");
        app.Host.Click("AlarmEditVoice2");
        app.Pickers.NextTime = Friday + new TimeSpan(5, 40, 0);
        app.Host.Click("AlarmEditTime");
        Assert.Equal("05:40", app.Host.TextOf("AlarmTimeButtonLabel"));
        Assert.Equal("05:40", app.Host.TextOf("AlarmTimeText"));
        // Voices are stored counting from 0, so voice 2 is kept as 1. The fallback 0 would fail
        // here if the key were missing.
        Assert.Equal(1, app.Store.GetInt(SettingsKeys.VoSelect, 0));
        // The stored key holds the date of the next ring, not just a time. Friday 05:40 is past at
        // 10:00 and the weekend is no weekday, which leaves Monday the 11th.
        Assert.Equal(new DateTime(2027, 1, 11, 5, 40, 0), DateValue.Decode(app.Store.GetString(SettingsKeys.AlarmKey, ""), default));
        Assert.Equal(AlarmDays.Weekdays, app.Settings.Alarms.First().Days);

        // the card's switch and the list's switch are one switch
        app.AlarmSwitch.IsOn = false;
        // On the card the test sets the value and then calls the handler itself. In the list,
        // further down, setting the toggle is enough to move the card's switch and the stored key.
        app.Settings.AlarmSwitch();
        app.Host.Click("AlarmEditMenuBack");
        app.Host.Run(0.4);
        Assert.False(Toggle(app, "AlarmListSwitch1").IsOn);
        Toggle(app, "AlarmListSwitch1").IsOn = true;
        Assert.True(app.AlarmSwitch.IsOn);
        Assert.Equal(SwitchValue.On, app.Store.GetInt(SettingsKeys.AlSwitchKey, 0));
        // Switching off and on again leaves the days as they were.
        Assert.Equal("平日", app.Host.TextOf("AlarmListDays1"));
    }

    [Fact]
    public void Added_alarms_are_edited_skipped_deleted_after_asking_and_stop_at_twenty()
    {
        var app = OpenList();
        app.Host.Click("AlarmListAdd");
        Assert.Equal("07:00", app.Host.TextOf("AlarmListRow2Label"));
        Assert.True(Toggle(app, "AlarmListSwitch2").IsOn);

        app.Host.Click("AlarmListRow2");
        app.Host.Run(0.4);
        // Sunday off leaves Monday to Saturday, shown by the culture's short names
        app.Host.Click("AlarmEditDay7");
        app.Host.Click("AlarmEditSkip");
        // The day toggles count from Monday as 1 to Sunday as 7, unlike DayOfWeek, where Sunday is
        // 0.
        var second = app.Settings.Alarms.Find(2)!;
        Assert.Equal(AlarmDays.Weekdays.With(DayOfWeek.Saturday, true), second.Days);
        Assert.True(second.SkipsNext(app.Host.Time.GetUtcNow(), app.Host.Time.LocalTimeZone));
        // Saturday 07:00 is skipped: the clock counts down to the first alarm of Monday
        Assert.Equal(new DateTime(2027, 1, 11, 7, 0, 0), app.Clock.dt1);
        // the last day stays on
        foreach (var day in new[] { 1, 2, 3, 4, 5, 6 }) app.Host.Click("AlarmEditDay" + day);
        // Clicks 1 to 5 switch Monday to Friday off. The sixth would leave no day at all, so it is
        // refused and Saturday stays, in the book and on its toggle.
        Assert.Equal(AlarmDays.Of(DayOfWeek.Saturday), app.Settings.Alarms.Find(2)!.Days);
        Assert.True(Toggle(app, "AlarmEditDay6").IsOn);

        // First the dialog is answered with no: the question is recorded but alarm 2 must survive.
        // The same click answered with yes deletes it.
        app.Pickers.NextConfirm = false;
        app.Host.Click("AlarmEditDelete");
        Assert.Equal("このアラームを削除しますか？", app.Pickers.Dialogs[^1].Message);
        Assert.NotNull(app.Settings.Alarms.Find(2));
        app.Pickers.NextConfirm = true;
        app.Host.Click("AlarmEditDelete");
        app.Host.Run(0.4);
        Assert.Null(app.Settings.Alarms.Find(2));
        Assert.False(Shown(app, "AlarmListRow2"));

        // One alarm is left, so 19 of the 25 clicks fill the list to twenty and the other six must
        // do nothing. Row 20 and the note that the list is full are then both on show.
        for (int i = 0; i < 25; i++) app.Host.Click("AlarmListAdd");
        Assert.Equal(Alarm.MaxCount, app.Settings.Alarms.Count);
        Assert.True(Shown(app, "AlarmListFull"));
        Assert.True(Shown(app, "AlarmListRow20"));
    }

    [Fact]
    public void A_shortcut_is_lit_exactly_while_the_days_are_its_set()
    {
        var app = OpenList();
        app.Host.Click("AlarmListAdd");
        app.Host.Click("AlarmListRow2");
        app.Host.Run(0.4);
        // Joins the names of the lit shortcuts, so two lit at once fail the comparison just as a
        // wrong one does; an empty text means none is lit.
        string Lit() => string.Join(",", new[] { "AlarmEditDaily", "AlarmEditWeekdays", "AlarmEditWeekend" }.Where(n => Toggle(app, n).IsOn));

        // a new alarm rings every day
        Assert.Equal("AlarmEditDaily", Lit());
        // Saturday and Sunday off by their own toggles: the days are the weekdays
        app.Host.Click("AlarmEditDay6");
        app.Host.Click("AlarmEditDay7");
        Assert.Equal("AlarmEditWeekdays", Lit());
        // Monday off leaves Tuesday to Friday, which is none of the three sets.
        app.Host.Click("AlarmEditDay1");
        Assert.Equal("", Lit());
        // A shortcut replaces the days instead of adding to them: Tuesday to Friday give way to
        // Saturday and Sunday.
        app.Host.Click("AlarmEditWeekend");
        Assert.Equal("AlarmEditWeekend", Lit());
        Assert.Equal(AlarmDays.Weekend, app.Settings.Alarms.Find(2)!.Days);
        // pressed again it stays what it is
        app.Host.Click("AlarmEditWeekend");
        Assert.Equal("AlarmEditWeekend", Lit());
        Assert.Equal(AlarmDays.Weekend, app.Settings.Alarms.Find(2)!.Days);

        // shown again for another alarm: the first one's days
        app.Host.Click("AlarmEditMenuBack");
        app.Host.Run(0.4);
        app.Host.Click("AlarmListRow1");
        app.Host.Run(0.4);
        // Alarm 1 is daily while alarm 2 was left on the weekend. The page must take its toggles
        // from the alarm it is opened for, or the weekend shortcut would still be lit.
        Assert.Equal("AlarmEditDaily", Lit());
    }

    [Fact]
    public void A_command_handed_to_the_window_shows_in_the_open_list_and_page_at_once()
    {
        var app = OpenList();
        var game = app.Host.Game;
        // The command goes to the running game instead of a book of its own, yet its reply is the
        // same as on the command line. Frames are run before each look at the screen, so the menu
        // can pick the change up.
        Assert.Equal(new AlarmCommand.Reply(0, "2\n", "", true), AlarmCommandHandler.Run(game, ["add", "7:30", "--days", "weekdays"]));
        app.Host.Frames();
        Assert.True(Shown(app, "AlarmListRow2"));
        Assert.Equal(("07:30", "平日"), (app.Host.TextOf("AlarmListRow2Label"), app.Host.TextOf("AlarmListDays2")));
        Assert.Equal(0, AlarmCommandHandler.Run(game, ["skip", "2"]).Code);
        app.Host.Frames();
        Assert.True(Shown(app, "AlarmListSkip2"));

        // the edit page of an alarm shows a change from outside, and closes when it is removed
        app.Host.Click("AlarmListRow2");
        app.Host.Run(0.4);
        Assert.Equal(0, AlarmCommandHandler.Run(game, ["set", "2", "--days", "weekend"]).Code);
        app.Host.Frames();
        Assert.True(Toggle(app, "AlarmEditWeekend").IsOn);
        Assert.True(Toggle(app, "AlarmEditDay6").IsOn);
        // The alarm is removed while its own edit page is open. The page has to close by itself,
        // or it would go on editing an alarm that is gone.
        Assert.Equal(0, AlarmCommandHandler.Run(game, ["remove", "2"]).Code);
        app.Host.Run(0.4);
        Assert.False(app.Host.Find("AlarmList").GetComponent<AlarmListScript>()!.EditPage!.IsOpen);
        Assert.False(Shown(app, "AlarmListRow2"));
    }

    [Fact]
    public void An_alarm_that_is_off_has_no_ring_to_skip()
    {
        var app = OpenList();
        app.Host.Click("AlarmListAdd");
        app.Host.Click("AlarmListRow2");
        app.Host.Run(0.4);
        app.Host.Click("AlarmEditSkip");
        // While the alarm is on, the skip is accepted; this is the state that switching it off has
        // to undo on both pages.
        Assert.True(Toggle(app, "AlarmEditSkip").IsOn);
        app.Host.Click("AlarmEditMenuBack");
        app.Host.Run(0.4);
        Assert.True(Shown(app, "AlarmListSkip2"));

        // switched off: the list drops the note and the page's switch stands off and cannot be pressed
        app.Host.Click("AlarmListSwitch2");
        Assert.False(Shown(app, "AlarmListSkip2"));
        app.Host.Click("AlarmListRow2");
        app.Host.Run(0.4);
        Assert.Equal((false, false), (Toggle(app, "AlarmEditSkip").IsOn, Toggle(app, "AlarmEditSkip").Interactable));
        app.Host.Click("AlarmEditSkip");
        Assert.False(Toggle(app, "AlarmEditSkip").IsOn);
    }

    /// Bottom and top of an element on the canvas.
    static (float Bottom, float Top) Span(SettingsHost app, string name)
    {
        // Corners 0 and 2 lie opposite each other, so their smaller and larger Y give the bottom
        // and the top.
        var c = new System.Numerics.Vector2[4];
        app.Host.Find(name).RectTransform.GetWorldCorners(c);
        return (MathF.Min(c[0].Y, c[2].Y), MathF.Max(c[0].Y, c[2].Y));
    }

    [Fact]
    public void The_list_brings_a_new_alarm_into_view_and_closes_up_after_a_deletion()
    {
        var app = OpenList();
        // Nine clicks on top of the first alarm make ten rows, and the newest one must lie within
        // the viewport, give or take half a unit for rounding.
        for (int i = 0; i < 9; i++) app.Host.Click("AlarmListAdd");
        app.Host.Frames();
        var view = Span(app, "AlarmListViewport");
        var last = Span(app, "AlarmListRow10");
        Assert.True(last.Bottom >= view.Bottom - 0.5f && last.Top <= view.Top + 0.5f, $"the new row {last} is not in view {view}");

        app.Pickers.NextConfirm = true;
        app.Host.Click("AlarmListRow10");
        app.Host.Run(0.4);
        app.Host.Click("AlarmEditDelete");
        app.Host.Run(0.4);
        Assert.False(Shown(app, "AlarmListRow10"));
        // scrolled to the end before, the list stays at its end: no empty space under the last row
        view = Span(app, "AlarmListViewport");
        // Y grows upwards, so the content must end at or below the viewport's bottom edge. Had the
        // old scroll offset been kept after the list lost a row, the content would end above it
        // and leave a gap.
        var content = Span(app, "AlarmListContent");
        Assert.True(content.Bottom <= view.Bottom + 0.5f, $"the list ends at {content.Bottom}, above the viewport's bottom {view.Bottom}");
    }
}
