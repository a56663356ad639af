/*
 * Checks the spoken time and the birthday greeting against the clips the host's audio records with
 * their start times. Clock starts the app and sets the time under test; Read clicks the clock and
 * turns one reading into a line of clip indexes and waits. ClockMain.Reading is true from the
 * click to the end of the closing wait, and the tests use it to find that end and to show that
 * requests made before it are dropped.
 */
using System.Globalization;
using CharaAlarm.App.Character;
using CharaAlarm.App.Clock;
using CharaAlarm.App.Settings;
using CharaAlarm.App.Tests.Support;
using CharaAlarm.Engine.Headless;

namespace CharaAlarm.App.Tests.Voice;

public class SpokenTimeTests
{
    static readonly DateTime Day = new(2024, 5, 1);

    /// <summary>
    /// Boots at 06:00 and only then jumps to the wanted time, so the seconds spent on start-up do
    /// not shift it. Frames lets the app see the new time before a test clicks. Steps of 10 ms are
    /// fine enough for waits rounded to 0.1 s.
    /// </summary>
    static HeadlessHost Clock(DateTime at, MemorySettingsStore? store = null)
    {
        var host = AppHost.StartOnClock(Day.AddHours(6), store);
        host.FrameTime = TimeSpan.FromMilliseconds(10);
        host.Time.SetLocalNow(at);
        host.Frames();
        return host;
    }

    static ClockMain ClockOf(HeadlessHost host) => host.Find("ClockMain").GetComponent<ClockMain>()!;

    /// Index of a played clip in character c's time table, or -1.
    static int TimeIndex(RecordingAudio.Playback p, int c) =>
        Array.FindIndex(AppHost.Content.Voices[c].Time, path => Path.GetFileNameWithoutExtension(path) == p.Clip.Name);

    /// Clicks the clock and runs the reading to its end: "clip wait, …", each wait from one
    /// clip's start to the next step's (the last one up to the end of the reading).
    static string Read(HeadlessHost host, int chara)
    {
        int before = host.Audio.Played.Count;
        host.Click("ReadTimeButton");
        Assert.True(ClockOf(host).Reading);
        host.RunUntil(() => !ClockOf(host).Reading, 10);
        // Taken as soon as Reading drops; it ends the wait of the last clip, which has no next
        // clip to measure to.
        var end = host.Time.GetUtcNow();
        var played = host.Audio.Played.Skip(before).ToList();
        return string.Join(", ", played.Select((p, i) =>
        {
            var next = i + 1 < played.Count ? played[i + 1].Start : end;
            // A clip missing from this character's table shows as -1, so a reading in the wrong
            // voice fails the comparison.
            return TimeIndex(p, chara) + " " + Math.Round((next - p.Start).TotalSeconds, 1).ToString("0.0", CultureInfo.InvariantCulture);
        }));
    }

    /// <summary>
    /// 07:25 is day part 0, hour clip 7 + 1 = 8, twenty 15, five 19 + 5 = 24 and closing 34. Hours
    /// run on a 12-hour dial, with 0 and 12 both at 13. An exact 20 uses clip 30 instead of 15, a
    /// full hour uses 19, and 00:05 has no clip for the tens.
    /// </summary>
    [Theory]
    [InlineData("07:25", 0, "0 1.4, 8 0.7, 15 0.6, 24 0.6, 34 1.0")]
    [InlineData("10:00", 0, "0 1.4, 11 0.7, 19 0.7, 34 1.0")]
    [InlineData("12:30", 0, "1 1.4, 13 0.9, 31 1.0, 34 1.0")]
    [InlineData("00:05", 0, "0 1.4, 13 0.9, 24 0.6, 34 1.0")]
    [InlineData("23:50", 0, "1 1.4, 12 0.9, 33 1.0, 34 1.0")]
    [InlineData("02:01", 0, "0 1.4, 3 0.5, 20 0.6, 34 1.0")]
    [InlineData("11:33", 0, "0 1.4, 12 0.9, 16 0.7, 22 0.7, 34 1.0")]
    [InlineData("10:20", 0, "0 1.4, 11 0.7, 30 1.0, 34 1.0")]
    [InlineData("10:02", 0, "0 1.4, 11 0.7, 21 0.6, 34 1.0")]
    [InlineData("18:47", 3, "1 1.4, 7 0.7, 17 0.7, 26 0.7, 34 1.0")]
    public void Clicking_the_clock_reads_the_time_clip_by_clip_with_the_waits_of_the_tables(string time, int chara, string plan)
    {
        var store = new MemorySettingsStore();
        store.SetInt(SettingsKeys.CharaSelect, chara);
        var host = Clock(Day + TimeSpan.Parse(time, CultureInfo.InvariantCulture), store);
        Assert.Equal(plan, Read(host, chara));
    }

    [Fact]
    public void A_request_during_a_reading_is_dropped_and_the_first_after_its_closing_wait_is_taken()
    {
        var host = Clock(Day.AddHours(10).AddMinutes(20));
        var main = ClockOf(host);
        host.Click("ReadTimeButton");
        // The day-part clip has already been played by the click, so it sits at first - 1 and a
        // whole reading adds three more.
        int first = host.Audio.Played.Count;
        // Still within the 1.4 s wait of the first clip, so both the click and the direct call
        // meet a running reading.
        host.Run(1.0);
        host.Click("ReadTimeButton");
        main.ReadNowTimeButton();
        // 10:20 is 1.4 + 0.7 + 1.0 + 1.0 s: stop just before the closing wait ends
        host.RunUntil(() => host.Time.GetUtcNow() >= host.Audio.Played[first - 1].Start.AddSeconds(4.05));
        Assert.True(main.Reading);
        main.ReadNowTimeButton();
        Assert.Equal(first + 3, host.Audio.Played.Count);   // one reading: day part, hour, twenty, closing

        host.RunUntil(() => !main.Reading);
        // No frame runs after Reading has dropped, so the very first request must be taken and
        // must play its first clip at once.
        main.ReadNowTimeButton();
        Assert.True(main.Reading);
        Assert.Equal(0, TimeIndex(host.Audio.Played[^1], 0));
        Assert.Equal(first + 4, host.Audio.Played.Count);
    }

    [Theory]
    [InlineData(1, -1, false)]      // photo background on: the greeting switches to the built-in one and keeps it
    [InlineData(null, null, true)]  // built-in background: left alone, nothing stored
    [InlineData(-1, -1, true)]
    public void The_birthday_greeting_shows_the_built_in_background_then_greets_a_second_later(int? stored, int? after, bool storeUntouched)
    {
        var store = new MemorySettingsStore();
        if (stored is { } s) store.SetInt(SettingsKeys.BgSwitchKey, s);
        store.SetInt(SettingsKeys.CharaSelect, 2);
        var host = Clock(Day.AddHours(9), store);
        Assert.Equal(stored == 1, host.Find("PhotoBgImage").ActiveSelf);
        // Counted after start-up, so only the greeting's own writes matter. In the row that stores
        // -1 this also catches a rewrite of the same value, which reading the key would miss.
        int writes = store.Writes;

        // No frame runs before the next checks, so the smile and the change of background must
        // happen within this call.
        ClockOf(host).StartCoroutine("ReadBirthday");
        var smileGuard = host.Scene.FindObjectOfType<TouchBody>()!.NoTouchObj!;
        Assert.True(smileGuard.ActiveSelf);                 // the character smiles from the start
        Assert.True(host.Find("BgImage").ActiveSelf);
        Assert.False(host.Find("PhotoBgImage").ActiveSelf);
        // int.MinValue stands for a missing key, so the row without a stored value also shows that
        // none was added.
        Assert.Equal(after ?? int.MinValue, store.GetInt(SettingsKeys.BgSwitchKey, int.MinValue));
        if (storeUntouched) Assert.Equal(writes, store.Writes);

        int played = host.Audio.Played.Count;
        // 0.95 s and then 1.05 s after the start enclose the one-second delay of the greeting.
        host.Run(0.95);
        Assert.DoesNotContain("誕生日おめでとう！", host.Log.Lines);
        host.Run(0.1);
        Assert.Contains("誕生日おめでとう！", host.Log.Lines);
        var greeting = Assert.Single(host.Audio.Played.Skip(played));
        Assert.Equal(Path.GetFileNameWithoutExtension(AppHost.Content.Voices[2].Birthday), greeting.Clip.Name);
        // Brings the total to 0.95 + 0.1 + 5.0 = 6.05 s, just past the end of the smile.
        host.Run(5.0);
        Assert.False(smileGuard.ActiveSelf);                // and is back to the stored look 6 s after
    }
}
