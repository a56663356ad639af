using System.Diagnostics;
using CharaAlarm.Domain;
using Xunit.Abstractions;

namespace CharaAlarm.App.Tests.Clock;

/// The alarm's next instant in every zone the system has, for every day of a year, held against
/// the zone's own tz file read here (not through TimeZoneInfo): daily at 07:00, and on the days
/// the offset changes at the times around, inside and at the edges of each skipped or repeated
/// span. Both the re-arm a second after the previous ring and a set a second before are asked.
public sealed class ZoneDatabaseTests(ITestOutputHelper output)
{
    const string ZoneInfo = "/usr/share/zoneinfo";
    static readonly DateTime Year = new(2027, 1, 1);

    [SkippableFact]
    public void The_next_alarm_instant_agrees_with_the_zone_files_in_every_zone_for_a_year()
    {
        Skip.If(!Directory.Exists(ZoneInfo), "no zone database at " + ZoneInfo);
        var clock = Stopwatch.StartNew();
        var failures = new List<string>();
        int zones = 0, checks = 0, transitions = 0;
        long yearStart = Seconds(Year), yearEnd = Seconds(Year.AddYears(1));
        foreach (var (name, path) in ZoneFiles())
        {
            var file = TzFile.Read(path);
            if (file is null || Zone(name) is not { } zone)
                continue;
            zones++;
            var walls = new List<long>();
            for (int day = 0; day < 365; day++)
                walls.Add(Seconds(Year.AddDays(day).AddHours(7)));
            foreach (var (at, before, after) in file.Transitions(yearStart - 86400, yearEnd + 86400))
            {
                transitions++;
                long from = at + Math.Min(before, after), to = at + Math.Max(before, after);
                walls.AddRange([from - 60, from, from + 60, from + (to - from) / 2, to - 60, to, to + 60]);
            }
            foreach (var wall in walls)
            {
                var date = FromSeconds(wall).Date;
                var timeOfDay = FromSeconds(wall) - date;
                long previous = file.FirstInstantAt(Seconds(date.AddDays(-1)) + (long)timeOfDay.TotalSeconds);
                long expected = file.FirstInstantAt(wall);
                if (previous >= expected)
                    continue;   // a zone that skipped a whole date
                foreach (var now in new[] { previous + 1, expected - 1 })
                {
                    checks++;
                    var got = AlarmTime.Next(DateTimeOffset.FromUnixTimeSeconds(now), zone, timeOfDay);
                    if (got != DateTimeOffset.FromUnixTimeSeconds(expected))
                        failures.Add($"{name}: {timeOfDay:hh\\:mm\\:ss} on {date:yyyy-MM-dd} from {DateTimeOffset.FromUnixTimeSeconds(now):u}: "
                            + $"{got:u} (local {TimeZoneInfo.ConvertTime(got, zone):HH:mm:ss}), the zone file says {DateTimeOffset.FromUnixTimeSeconds(expected):u}");
                }
            }
        }
        output.WriteLine($"{zones} zones, {transitions} offset changes, {checks} checks in {clock.Elapsed.TotalSeconds:F1} s");
        Assert.True(zones > 300, "only " + zones + " zones could be read");
        Assert.True(failures.Count == 0, failures.Count + " disagreements, among them:\n" + string.Join("\n", failures.Take(40)));
    }

    static TimeZoneInfo? Zone(string name)
    {
        try { return TimeZoneInfo.FindSystemTimeZoneById(name); }
        catch (Exception e) when (e is TimeZoneNotFoundException or InvalidTimeZoneException) { return null; }
    }

    // Every zone file by its name, without the posix/ and right/ copies (the latter count leap seconds).
    static IEnumerable<(string Name, string Path)> ZoneFiles() =>
        Directory.EnumerateFiles(ZoneInfo, "*", SearchOption.AllDirectories)
            .Select(p => (Name: Path.GetRelativePath(ZoneInfo, p).Replace('\\', '/'), Path: p))
            .Where(z => !z.Name.StartsWith("posix/", StringComparison.Ordinal) && !z.Name.StartsWith("right/", StringComparison.Ordinal)
                && z.Name is not ("localtime" or "posixrules") && !z.Name.Contains('.'))
            .OrderBy(z => z.Name, StringComparer.Ordinal);

    static long Seconds(DateTime wall) => (long)(wall - DateTime.UnixEpoch).TotalSeconds;
    static DateTime FromSeconds(long seconds) => DateTime.UnixEpoch.AddSeconds(seconds);
}
