/*
 * Checks the texts of the clock face: date, hours and minutes, seconds, and the AM/PM designator
 * with its position. Most tests start the app at one time, set the clock to another and run a
 * frame, so the expected text can only come from a refresh; the colon test calls ClockTexts
 * directly with a culture. Tests that change the current culture restore it in a finally block.
 */
using System.Globalization;
using CharaAlarm.App.Clock;
using CharaAlarm.App.Tests.Support;

namespace CharaAlarm.App.Tests.Clock;

public class ClockFaceTests
{
    [Theory]
    [InlineData("en-US", "2024年05月01日(Wed)", "7:05", ":09", "AM")]
    [InlineData("ja-JP", "2024年05月01日(水)", "7:05", ":09", "午前")]
    public void Clock_texts_follow_the_device_culture(string culture, string date, string hm, string ss, string ampm)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            var host = AppHost.StartOnClock(new DateTime(2024, 5, 1, 6, 0, 0));
            // The half second must be dropped, not rounded: 9.5 s reads ":09".
            host.Time.SetLocalNow(new DateTime(2024, 5, 1, 7, 5, 9, 500));
            host.Frames();
            Assert.Equal((date, hm, ss, ampm),
                (host.TextOf("UiTextMesh1"), host.TextOf("UiTextMesh2"), host.TextOf("UiTextMesh3"), host.TextOf("AMPMText")));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    /// Cultures whose time separator is not a colon still show one, as the alarm text does.
    [Theory]
    [InlineData("da-DK")]
    [InlineData("fi-FI")]
    [InlineData("id-ID")]
    [InlineData("en-US")]
    public void The_clock_face_colon_is_a_colon_in_every_culture(string culture)
    {
        var c = new CultureInfo(culture);
        var t = new DateTime(2024, 5, 1, 19, 5, 9);
        // Passing the culture as an argument needs neither a running app nor a change to the
        // thread's culture.
        Assert.Equal(("7:05", ":09"), (ClockTexts.HoursMinutes(t, c), ClockTexts.Seconds(t, c)));
    }

    /// <summary>
    /// The digits of the displayed twelve-hour value decide the position, not those of the 24-hour
    /// one: 0:30 is shown as 12:30 and moves the designator to -170, while 1:05 keeps it at -100.
    /// </summary>
    [Theory]
    [InlineData(9, 59, "9:59", -100)]
    [InlineData(10, 0, "10:00", -170)]
    [InlineData(12, 30, "12:30", -170)]
    [InlineData(0, 30, "12:30", -170)]
    [InlineData(1, 5, "1:05", -100)]
    public void The_designator_moves_left_for_two_digit_hours(int h, int m, string text, float x)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("en-US");
            var host = AppHost.StartOnClock(new DateTime(2024, 5, 1, 6, 0, 0));
            host.Time.SetLocalNow(new DateTime(2024, 5, 1, h, m, 0, 500));
            host.Frames();
            Assert.Equal(text, host.TextOf("UiTextMesh2"));
            Assert.Equal(new System.Numerics.Vector3(x, 24, 0), host.Find("AMPMText").Transform.LocalPosition);
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void On_load_the_stop_button_is_hidden_and_the_alarm_texts_are_empty()
    {
        var host = AppHost.Boot(new DateTime(2024, 5, 1, 7, 0, 0));
        host.RunUntil(() => host.Scene.Name == "Main");
        host.Frames();
        Assert.False(host.Find("StopButton").ActiveSelf);
        Assert.Equal("", host.TextOf("AlarmTestText"));
        Assert.Equal("", host.TextOf("TimeSpanTextMesh"));
    }
}
