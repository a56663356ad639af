/*
 * Runs the clock screen through stretches of simulated time and checks in which minutes the time
 * is read aloud for a given stored interval. Clock builds a host whose store may already hold an
 * interval, and Readings runs it on and picks the readings out of the host's record of played
 * clips. The remaining tests cover a reading that overlaps a due minute, a jump of the clock and a
 * choice made on the panel.
 */
using CharaAlarm.App.Clock;
using CharaAlarm.App.Settings;
using CharaAlarm.App.Tests.Support;
using CharaAlarm.App.Voice;
using CharaAlarm.Engine.Headless;

namespace CharaAlarm.App.Tests.Voice;

public class AnnouncementTests
{
    static readonly DateTime Day = new(2024, 5, 1);

    /// <summary>
    /// A null leaves the key unwritten, as on a first start. The start-up itself uses up some
    /// simulated seconds, so the clock is already past the given time on return.
    /// </summary>
    static HeadlessHost Clock(DateTime at, int? stored)
    {
        var store = new MemorySettingsStore();
        if (stored is { } s) store.SetInt(SettingsKeys.YomiSelect, s);
        var host = AppHost.StartOnClock(at, store);
        // Set after the start-up, so only the long waits run in quarter-second steps: eleven
        // minutes take 2640 frames.
        host.FrameTime = TimeSpan.FromSeconds(0.25);
        return host;
    }

    static ClockMain ClockOf(HeadlessHost host) => host.Find("ClockMain").GetComponent<ClockMain>()!;

    /// Wall-clock times ("HH:mm") at which a reading started: each reading opens with the day-part word.
    static List<string> Readings(HeadlessHost host, DateTime until)
    {
        var voice = AppHost.Content.Voices[0].Time;
        var dayPart = new[] { voice[0], voice[1] }.Select(Path.GetFileNameWithoutExtension).ToHashSet();
        // Clips played before this call are left out, so successive calls report separate
        // stretches.
        int from = host.Audio.Played.Count;
        host.RunUntil(() => host.Game.Clock.Now >= until, (until - host.Game.Clock.Now).TotalSeconds + 5);
        // Starts are written in UTC but compared with local times, which agree only while the
        // host's zone has no offset.
        return host.Audio.Played.Skip(from).Where(p => dayPart.Contains(p.Clip.Name))
            .Select(p => p.Start.UtcDateTime.ToString("HH:mm:ss")[..5]).ToList();
    }

    /// <summary>
    /// Due minutes are multiples on the clock face, not counted from the start: 15 from 10:14:10
    /// gives 10:15, 10:30 and 10:45.
    /// </summary>
    [Theory]
    [InlineData(5, "10:05:00", "10:16:00", new[] { "10:10", "10:15" })]   // the minute current at load is not read
    [InlineData(1, "10:00:30", "10:03:30", new[] { "10:01", "10:02", "10:03" })]
    [InlineData(30, "09:59:00", "11:01:00", new[] { "10:00", "10:30", "11:00" })]
    [InlineData(15, "10:14:10", "10:46:00", new[] { "10:15", "10:30", "10:45" })]
    [InlineData(0, "10:00:30", "10:06:00", new string[0])]
    [InlineData(2, "10:00:30", "10:06:00", new string[0])]                 // never written by the panel: silent
    public void The_stored_interval_reads_the_time_on_its_multiples_once_each(int stored, string start, string until, string[] expected)
    {
        var host = Clock(Day + TimeSpan.Parse(start), stored);
        Assert.Equal(expected, Readings(host, Day + TimeSpan.Parse(until)));
        // The fallback of -99 cannot pass for a stored value, so this also proves the key was left
        // as it was.
        Assert.Equal(stored, host.Store.GetInt(SettingsKeys.YomiSelect, -99));
    }

    [Fact]
    public void A_stored_value_outside_the_choices_turns_no_toggle_on_and_keeps_the_label()
    {
        var host = Clock(Day.AddHours(10), 3);
        var script = host.Scene.FindObjectOfType<TimeYomiageScript>()!;
        Assert.All(script.toggle, t => Assert.False(t.IsOn));
        Assert.Equal(3, script.select);
    }

    [Fact]
    public void A_due_minute_that_falls_into_a_reading_is_dropped_and_not_read_later()
    {
        var host = Clock(Day + new TimeSpan(10, 0, 30), 1);
        host.RunUntil(() => host.Game.Clock.Now >= Day + new TimeSpan(10, 0, 58));
        // Taken before the click, so it points at the first clip of the pressed reading. Readings
        // counts anew after the click and leaves that reading out.
        int from = host.Audio.Played.Count;
        host.Click("ReadTimeButton");   // two seconds before 10:01: the reading runs into it
        Assert.Equal(new[] { "10:02" }, Readings(host, Day + new TimeSpan(10, 2, 30)));
        Assert.Equal("10:00", host.Audio.Played[from].Start.UtcDateTime.ToString("HH:mm"));
    }

    [Fact]
    public void The_loop_resuming_in_the_last_read_minute_an_hour_later_does_not_read_it()
    {
        var host = Clock(Day + new TimeSpan(10, 14, 50), 15);
        Assert.Equal(new[] { "10:15" }, Readings(host, Day + new TimeSpan(10, 15, 30)));
        // The minute is 15 again, the same number as the last one read, although the hour differs.
        host.Time.SetLocalNow(Day + new TimeSpan(11, 15, 10));   // no frames for an hour
        Assert.Empty(Readings(host, Day + new TimeSpan(11, 16, 0)));
    }

    [Fact]
    public void Choosing_on_the_panel_stores_the_interval_labels_it_and_skips_the_current_minute()
    {
        var host = Clock(Day + new TimeSpan(10, 5, 20), null);
        var script = host.Scene.FindObjectOfType<TimeYomiageScript>()!;
        Assert.Equal("选择:无设置      ", host.TextOf("YomiageSelected"));
        Assert.True(script.toggle[0].IsOn);

        host.Click("SettingsButton");
        host.Run(0.4);
        host.Click("YomiageMenuButton");
        host.Run(0.4);
        host.Click("YomiageToggle2");
        // The store gets the interval in minutes, not the toggle's index of 2.
        Assert.Equal(5, host.Store.GetInt(SettingsKeys.YomiSelect, -99));
        Assert.Equal("选择:每5分钟   ", host.TextOf("YomiageSelected"));
        Assert.Equal(new[] { false, false, true, false, false, false }, script.toggle.Select(t => t.IsOn));
        Assert.Equal(("05", 5), (script.mm, script.tm));

        // The choice falls within 10:05, itself a multiple of five, yet the first reading is at
        // 10:10.
        Assert.Equal(new[] { "10:10" }, Readings(host, Day + new TimeSpan(10, 11, 0)));

        host.Click("YomiageToggle0");
        Assert.Equal(0, host.Store.GetInt(SettingsKeys.YomiSelect, -99));
        Assert.Equal("选择:无设置      ", host.TextOf("YomiageSelected"));
        // 10:15 passes in this stretch and must stay silent.
        Assert.Empty(Readings(host, Day + new TimeSpan(10, 16, 0)));
    }
}
