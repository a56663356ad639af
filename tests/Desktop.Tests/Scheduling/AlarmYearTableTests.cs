/*
 * Compares two answers to when an alarm rings, over 192 combinations of zone, clock time and day
 * set. AppYear steps AlarmTime.Next through the period and keeps the rings. The test then puts two
 * kinds of calendar expression to systemd-analyze: dated ones from SystemdUnitText.OnCalendar, and
 * recurring ones built here. AnalyzeAll spreads the expressions over several processes and Analyze
 * parses what one process prints. Mismatches are gathered in a list and asserted at the end, so
 * one run reports them together.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using CharaAlarm.Desktop.Scheduling;
using CharaAlarm.Engine.Core;
using Xunit.Abstractions;

namespace CharaAlarm.Desktop.Tests.Scheduling;

/// The app's next-instant rule against systemd's own calendar, over every day of 2027 in zones
/// with ordinary, half-hour, southern-hemisphere and no daylight saving.
public sealed partial class AlarmYearTableTests(ITestOutputHelper output)
{
    static readonly string[] Zones =
    [
        "Europe/Berlin", "America/New_York", "Australia/Sydney", "Australia/Lord_Howe",
        "Pacific/Chatham", "America/Santiago", "Asia/Tehran", "Asia/Tokyo",
    ];
    static readonly string[] Times = ["00:00", "00:30", "01:59", "02:00", "02:30", "03:00", "07:00", "23:59"];
    static readonly (string Name, AlarmDays Days)[] Sets =
        [("daily", AlarmDays.Daily), ("weekdays", AlarmDays.Weekdays), ("sunday", AlarmDays.Of(DayOfWeek.Sunday))];

    /// <summary>
    /// Starts a day before 2027 in UTC because zones ahead of UTC enter the year earlier: midnight
    /// of 1 January in Chatham, at +13:45, is 10:15 UTC on 31 December 2026.
    /// </summary>
    static readonly DateTimeOffset Start = new(2026, 12, 31, 0, 0, 0, TimeSpan.Zero);
    static readonly DateTimeOffset End = new(2028, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// Every ring of 2027 by the app's rule, each with the moment the one before it rang.
    static List<(DateTimeOffset After, DateTimeOffset Due)> AppYear(TimeZoneInfo zone, TimeSpan at, AlarmDays days)
    {
        var list = new List<(DateTimeOffset, DateTimeOffset)>();
        // Each ring found becomes the moment to search from next. This ends only because Next
        // gives a moment later than the one it is handed; returning the same moment would loop
        // forever.
        for (var t = Start; ;)
        {
            var due = AlarmTime.Next(t, zone, at, days);
            if (due >= End) return list;
            list.Add((t, due));
            t = due;
        }
    }

    [SkippableFact]
    public void The_unit_the_app_writes_fires_at_the_apps_instant_and_outside_gap_nights_systemd_agrees()
    {
        Skip.If(!File.Exists("/usr/bin/systemd-analyze"), "systemd-analyze is not installed");
        var failures = new List<string>();
        int rings = 0, gapRings = 0;

        // 1. the dated OnCalendar= of each next ring, read back by systemd
        var dated = new Dictionary<string, (DateTimeOffset Due, string Case)>(StringComparer.Ordinal);
        var years = new Dictionary<(string, string, string), List<(DateTimeOffset After, DateTimeOffset Due)>>();
        foreach (var zoneId in Zones)
        {
            var zone = TimeZoneInfo.FindSystemTimeZoneById(zoneId);
            foreach (var time in Times)
                foreach (var (name, days) in Sets)
                {
                    var at = TimeSpan.ParseExact(time, "hh\\:mm", CultureInfo.InvariantCulture);
                    var year = AppYear(zone, at, days);
                    // The key order is zone, time, set name. The second part of the test relies on
                    // it when it reads Item2 and Item3.
                    years[(zoneId, time, name)] = year;
                    rings += year.Count;
                    // every ring near a change of the zone's offset, and one day a week besides
                    foreach (var (_, due) in year.Where(y => NearOffsetChange(zone, y.Due) || y.Due.DayOfYear % 7 == 0))
                        dated.TryAdd(SystemdUnitText.OnCalendar(TimerMoment.FireAt(due, Start), zone), (due, $"{zoneId} {time} {name}"));
                }
        }
        // A daily and a weekday alarm on the same date, time and zone give the same text. TryAdd
        // kept the first of them, so systemd is asked once.
        var expressions = dated.Keys.ToList();
        var datedElapses = AnalyzeAll(expressions, _ => 1);
        for (int k = 0; k < expressions.Count; k++)
        {
            var (due, what) = dated[expressions[k]];
            // The pattern needs exactly one elapse, so none at all is a failure too. The
            // comparison is between instants, whatever offset the two values carry.
            if (datedElapses[k] is not [var at] || at != due)
                failures.Add($"{what}: the unit's OnCalendar={expressions[k]} fires at {string.Join(",", datedElapses[k])}, the app rings at {due:u}");
        }

        // 2. systemd's own recurring calendar for the same days and time, outside gap nights
        var recurring = years.Keys.ToList();
        // Builds, for example, "*-*-* 07:00:00 Europe/Berlin" when the weekday text is empty;
        // otherwise that text and a blank go in front.
        var expressionsOf = recurring.Select(k =>
        {
            var weekdays = Sets.First(s => s.Name == k.Item3).Days.SystemdWeekdays();
            return (weekdays.Length > 0 ? weekdays + " " : "") + "*-*-* " + k.Item2 + ":00 " + k.Item1;
        }).ToList();
        // systemd takes about a millisecond per elapse in a zone: ask for no more than the year holds
        var fired = AnalyzeAll(expressionsOf, k => years[recurring[k]].Count + 3);
        for (int k = 0; k < recurring.Count; k++)
        {
            var (zoneId, time, name) = recurring[k];
            var zone = TimeZoneInfo.FindSystemTimeZoneById(zoneId);
            // Three elapses more than the app's own count were asked for, so a ring that systemd
            // alone has still shows up. The surplus beyond the table's end is cut here.
            var systemd = fired[k].Where(t => t < End).ToList();
            // a ring whose local clock does not show the alarm time fell in a gap: systemd skips it
            var app = years[recurring[k]].Select(y => y.Due).Where(due =>
            {
                // In Berlin clocks jump from 02:00 to 03:00 on 28 March 2027, so a 02:30 alarm
                // rings when the local clock shows something else and counts as a gap ring.
                bool gap = TimeZoneInfo.ConvertTime(due, zone).ToString("HH:mm", CultureInfo.InvariantCulture) != time;
                // Counting inside the filter works because ToList runs it once per ring;
                // enumerating the query again would count twice.
                if (gap) gapRings++;
                return !gap;
            }).ToList();
            // Where an hour occurs twice in autumn and the two sides choose different passes, this
            // loop and the next report one line each.
            foreach (var missing in app.Except(systemd)) failures.Add($"{zoneId} {time} {name}: the app rings at {missing:u}, {expressionsOf[k]} does not");
            foreach (var extra in systemd.Except(app)) failures.Add($"{zoneId} {time} {name}: {expressionsOf[k]} fires at {extra:u}, the app does not");
        }

        output.WriteLine($"{rings} rings checked, {dated.Count} dated units, {gapRings} rings on gap nights");
        foreach (var f in failures) output.WriteLine(f);
        Assert.Empty(failures);
    }

    /// <summary>
    /// Looks two days to either side. A 07:00 Berlin ring on 26 March 2027 already counts, since
    /// two days later the offset is +2 instead of +1.
    /// </summary>
    static bool NearOffsetChange(TimeZoneInfo zone, DateTimeOffset t) =>
        zone.GetUtcOffset(t.AddDays(-2)) != zone.GetUtcOffset(t) || zone.GetUtcOffset(t.AddDays(2)) != zone.GetUtcOffset(t);

    /// Analyze over all expressions, in batches of equal iterations run side by side.
    static List<DateTimeOffset>[] AnalyzeAll(IReadOnlyList<string> expressions, Func<int, int> iterations)
    {
        var result = new List<DateTimeOffset>[expressions.Count];
        // One process takes a single --iterations value, so expressions are grouped by it. Chunk
        // size keeps a batch near 4000 elapses: 4000 expressions at one iteration, 10 at 368. The
        // lower bound of 1 is there because Chunk refuses 0.
        var batches = Enumerable.Range(0, expressions.Count).GroupBy(iterations)
            .SelectMany(g => g.Chunk(Math.Max(1, 4000 / g.Key))).ToList();
        // Uses half the processors, between 1 and 8. The batches hold disjoint indexes, so the
        // threads write to different slots of the result and need no lock.
        Parallel.ForEach(batches, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 8) }, batch =>
        {
            var elapses = Analyze(batch.Select(i => expressions[i]).ToList(), iterations(batch[0]));
            for (int k = 0; k < batch.Length; k++) result[batch[k]] = elapses[k];
        });
        return result;
    }

    /// The elapses systemd-analyze gives for each expression, in UTC, from the start of the table.
    static List<DateTimeOffset>[] Analyze(IReadOnlyList<string> expressions, int iterations)
    {
        var psi = new ProcessStartInfo("systemd-analyze") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add("calendar");
        // A fixed base time makes the elapses independent of the day the test runs.
        psi.ArgumentList.Add("--base-time=" + Start.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC");
        psi.ArgumentList.Add("--iterations=" + iterations.ToString(CultureInfo.InvariantCulture));
        foreach (var e in expressions) psi.ArgumentList.Add(e);
        // With UTC as the local zone the elapses are printed in UTC, the one form ElapseLine
        // matches.
        psi.Environment["TZ"] = "UTC";
        using var p = Process.Start(psi)!;
        // Both streams are read while the process runs; a full pipe would otherwise block it until
        // the time limit.
        var text = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "systemd-analyze did not finish");
        Assert.True(p.ExitCode == 0, "systemd-analyze: " + error.Result);
        var result = new List<DateTimeOffset>[expressions.Count];
        int index = -1;
        foreach (var line in text.Result.Split('\n'))
        {
            // The normalized form opens the block of an expression, so it moves on to the next
            // list; the elapse lines after it belong there. An expression without elapses keeps an
            // empty list.
            if (line.Contains("Normalized form:", StringComparison.Ordinal)) result[++index] = [];
            else if (ElapseLine().Match(line) is { Success: true } m)
                result[index].Add(new DateTimeOffset(DateTime.ParseExact(m.Groups[1].Value, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture), TimeSpan.Zero));
        }
        // Results are matched to expressions by position, so a missing block has to stop the test.
        Assert.Equal(expressions.Count, index + 1);
        return result;
    }

    /// <summary>
    /// The first elapse is labelled "Next elapse" and later ones "Iter. #2" and so on. The weekday
    /// is matched but left out of the captured date and time.
    /// </summary>
    [GeneratedRegex(@"(?:Next elapse|Iter\. #\d+): \w{3} (\d{4}-\d\d-\d\d \d\d:\d\d:\d\d) UTC")]
    private static partial Regex ElapseLine();
}
