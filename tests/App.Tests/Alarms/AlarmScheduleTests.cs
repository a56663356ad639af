using CharaAlarm.App.Alarms;
using CharaAlarm.Engine.Core;

namespace CharaAlarm.App.Tests.Alarms;

/// When an alarm with repeat days and a skip next rings.
public sealed class AlarmScheduleTests
{
    static TimeZoneInfo Zone(string id) => TimeZoneInfo.FindSystemTimeZoneById(id);

    [Theory]
    // zone, now (UTC), alarm, days, expected due (UTC)
    [InlineData("Asia/Tokyo", "2027-01-08T01:00Z", "07:30", "weekdays", "2027-01-10T22:30Z")]   // Friday 10:00 → Monday
    [InlineData("Asia/Tokyo", "2027-01-07T21:00Z", "07:30", "weekdays", "2027-01-07T22:30Z")]   // Friday 06:00 → today
    [InlineData("Asia/Tokyo", "2027-01-08T01:00Z", "07:30", "weekend", "2027-01-08T22:30Z")]
    [InlineData("Asia/Tokyo", "2027-01-08T01:00Z", "10:00", "fri", "2027-01-15T01:00Z")]       // the ring second itself is past
    [InlineData("Europe/Berlin", "2027-03-27T12:00Z", "02:30", "sun", "2027-03-28T01:00Z")]     // in the spring gap: 03:00 CEST
    [InlineData("Europe/Berlin", "2027-10-30T12:00Z", "02:30", "sun", "2027-10-31T00:30Z")]     // repeated hour: the first one
    [InlineData("America/Santiago", "2027-09-04T12:00Z", "00:00", "sun", "2027-09-05T04:00Z")]  // gap at midnight: 01:00 -03
    [InlineData("Australia/Lord_Howe", "2027-10-02T12:00Z", "02:15", "daily", "2027-10-02T15:30Z")] // half-hour gap: 02:30 +11
    public void Next_ring_for_a_day_set(string zone, string now, string at, string days, string expected)
    {
        Assert.True(AlarmDays.TryParse(days, out var set));
        Assert.True(AlarmRowText.TryParseTime(at, out var time));
        var alarm = new Alarm(2, time, set, true, 0);
        Assert.Equal(DateTimeOffset.Parse(expected), alarm.NextRing(DateTimeOffset.Parse(now), Zone(zone)));
    }

    [Fact]
    public void Skip_next_passes_over_one_occurrence_and_lapses_once_it_is_gone()
    {
        var tokyo = Zone("Asia/Tokyo");
        var friday = DateTimeOffset.Parse("2027-01-07T21:00Z");   // Fri 06:00
        var alarm = new Alarm(2, new TimeSpan(7, 30, 0), AlarmDays.Weekdays, true, 0).WithSkipNext(true, friday, tokyo);

        Assert.True(alarm.SkipsNext(friday, tokyo));
        Assert.Equal(DateTimeOffset.Parse("2027-01-10T22:30Z"), alarm.NextRing(friday, tokyo));   // Monday, not Friday
        // after the skipped Friday the flag reads off and Monday rings as usual
        var saturday = DateTimeOffset.Parse("2027-01-08T15:00Z");
        Assert.False(alarm.SkipsNext(saturday, tokyo));
        Assert.Equal(DateTimeOffset.Parse("2027-01-10T22:30Z"), alarm.NextRing(saturday, tokyo));
        // a new time makes the skip refer to nothing
        Assert.False((alarm with { Time = new TimeSpan(8, 0, 0) }).SkipsNext(friday, tokyo));
    }

    [Fact]
    public void Alarms_on_the_same_minute_ring_once_as_the_earlier_in_the_list()
    {
        var tokyo = Zone("Asia/Tokyo");
        var now = DateTimeOffset.Parse("2027-01-07T21:00Z");
        Alarm At(int id, int h, int m, bool on = true) => new(id, new TimeSpan(h, m, 0), AlarmDays.Daily, on, id);

        Assert.Null(NextAlarm.Find([At(1, 7, 0, on: false)], now, tokyo));
        var next = NextAlarm.Find([At(1, 8, 0), At(3, 7, 15), At(2, 7, 15), At(4, 6, 30, on: false)], now, tokyo)!.Value;
        Assert.Equal((3, DateTimeOffset.Parse("2027-01-07T22:15Z")), (next.Alarm.Id, next.DueUtc));
    }

    [Theory]
    [InlineData("daily", true, "daily")]
    [InlineData("Mon,TUE , wed", true, "mon,tue,wed")]
    [InlineData("mon,tue,wed,thu,fri", true, "weekdays")]
    [InlineData("sun,sat", true, "weekend")]
    [InlineData("", false, "")]
    [InlineData("mon,,tue", false, "")]
    [InlineData("monday", false, "")]
    public void Day_sets_read_and_write(string text, bool ok, string written)
    {
        Assert.Equal(ok, AlarmDays.TryParse(text, out var days));
        if (ok) Assert.Equal(written, days.ToString());
    }
}
