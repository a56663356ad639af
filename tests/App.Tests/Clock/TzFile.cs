using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace CharaAlarm.App.Tests.Clock;

/// A zone's UTC offsets read straight from its compiled tz file (the 64-bit data of TZif
/// version 2 and later, and the POSIX TZ string at its end for times after the last
/// transition): a reference for the alarm's next instant that shares nothing with
/// TimeZoneInfo's adjustment rules.
public sealed class TzFile
{
    readonly long[] times;      // UTC seconds of each transition
    readonly int[] offsets;     // the offset in seconds from each transition on
    readonly int firstOffset;   // before the first transition
    readonly PosixRule? rule;

    TzFile(long[] times, int[] offsets, int firstOffset, PosixRule? rule)
    {
        this.times = times;
        this.offsets = offsets;
        this.firstOffset = firstOffset;
        this.rule = rule;
    }

    /// The file's data, or null when it is not a TZif file.
    public static TzFile? Read(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 44 || Encoding.ASCII.GetString(data, 0, 4) != "TZif")
            return null;
        int version = data[4] == 0 ? 1 : data[4] - '0';
        int pos = 0;
        var counts = Counts(data, pos);
        if (version >= 2)
        {
            // skip the 32-bit block to the 64-bit one
            pos = 44 + counts.Time * 4 + counts.Time + counts.Type * 6 + counts.Char + counts.Leap * 8 + counts.IsStd + counts.IsUt;
            counts = Counts(data, pos);
        }
        int timeSize = version >= 2 ? 8 : 4;
        int p = pos + 44;
        var times = new long[counts.Time];
        for (int i = 0; i < counts.Time; i++, p += timeSize)
            times[i] = timeSize == 8 ? BinaryPrimitives.ReadInt64BigEndian(data.AsSpan(p)) : BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(p));
        var indices = data.AsSpan(p, counts.Time).ToArray();
        p += counts.Time;
        var typeOffsets = new int[counts.Type];
        for (int i = 0; i < counts.Type; i++, p += 6)
            typeOffsets[i] = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(p));
        p += counts.Char + counts.Leap * (timeSize + 4) + counts.IsStd + counts.IsUt;
        PosixRule? rule = null;
        if (version >= 2 && p < data.Length && data[p] == '\n')
        {
            int end = Array.IndexOf(data, (byte)'\n', p + 1);
            if (end > p + 1)
                rule = PosixRule.Parse(Encoding.ASCII.GetString(data, p + 1, end - p - 1));
        }
        var offsets = indices.Select(i => typeOffsets[i]).ToArray();
        return new TzFile(times, offsets, typeOffsets.Length > 0 ? typeOffsets[0] : 0, rule);
    }

    static (int IsUt, int IsStd, int Leap, int Time, int Type, int Char) Counts(byte[] data, int pos)
    {
        int Get(int i) => BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos + 20 + i * 4));
        return (Get(0), Get(1), Get(2), Get(3), Get(4), Get(5));
    }

    /// The UTC offset in seconds at a UTC instant (seconds since 1970).
    public int OffsetAt(long utc)
    {
        if (times.Length == 0 || utc < times[0])
            return times.Length == 0 && rule is not null ? rule.OffsetAt(utc) : firstOffset;
        if (utc >= times[^1] && rule is not null)
            return rule.OffsetAt(utc);
        int i = Array.BinarySearch(times, utc);
        if (i < 0) i = ~i - 1;
        return offsets[i];
    }

    /// Every transition (UTC seconds, offset before, offset after) in [from, to).
    public IEnumerable<(long At, int Before, int After)> Transitions(long from, long to)
    {
        var found = new List<(long, int, int)>();
        for (int i = 0; i < times.Length; i++)
            if (times[i] >= from && times[i] < to)
                found.Add((times[i], i == 0 ? firstOffset : offsets[i - 1], offsets[i]));
        if (rule is not null && (times.Length == 0 || to > times[^1]))
        {
            long start = times.Length == 0 ? from : Math.Max(from, times[^1] + 1);
            foreach (var t in rule.Transitions(start, to))
                found.Add(t);
        }
        return found.Where(t => t.Item2 != t.Item3).OrderBy(t => t.Item1);
    }

    /// The reference rule: the first instant at which the local clock reads `wall` (seconds of
    /// local time since 1970); inside a skipped span, the instant the clock jumps past it.
    public long FirstInstantAt(long wall)
    {
        long best = long.MaxValue;
        // every offset in force within two days of the wall time is a candidate
        foreach (var offset in Enumerable.Range(-2, 5).Select(d => OffsetAt(wall + d * 86400L)).Distinct())
        {
            long u = wall - offset;
            if (OffsetAt(u) == offset && u < best)
                best = u;
        }
        if (best != long.MaxValue)
            return best;
        foreach (var (at, before, after) in Transitions(wall - 3 * 86400L, wall + 3 * 86400L))
            if (at + before <= wall && wall < at + after)
                return at;
        throw new InvalidOperationException("no instant for local " + wall);
    }

    /// The zone's rule for times after its table: "std offset [dst [offset] [,start[/time],end[/time]]]".
    sealed class PosixRule
    {
        int std, dst;
        bool hasDst;
        string start = "", end = "";
        int startTime = 7200, endTime = 7200;

        public static PosixRule? Parse(string text)
        {
            var r = new PosixRule();
            int i = 0;
            if (!Name(text, ref i)) return null;
            r.std = -Time(text, ref i);
            if (i >= text.Length) return r;
            if (!Name(text, ref i)) return null;
            r.hasDst = true;
            r.dst = i < text.Length && text[i] != ',' ? -Time(text, ref i) : r.std + 3600;
            if (i >= text.Length || text[i] != ',')
            {
                // no rule given: the POSIX default (US rules)
                r.start = "M3.2.0"; r.end = "M11.1.0";
                return r;
            }
            var parts = text[(i + 1)..].Split(',');
            (r.start, r.startTime) = Part(parts[0]);
            (r.end, r.endTime) = Part(parts[1]);
            return r;
        }

        static (string, int) Part(string p)
        {
            var slash = p.IndexOf('/');
            if (slash < 0) return (p, 7200);
            int j = slash + 1;
            return (p[..slash], Time(p, ref j));
        }

        static bool Name(string s, ref int i)
        {
            int begin = i;
            if (i < s.Length && s[i] == '<')
            {
                int close = s.IndexOf('>', i);
                if (close < 0) return false;
                i = close + 1;
                return true;
            }
            while (i < s.Length && char.IsAsciiLetter(s[i])) i++;
            return i - begin >= 3;
        }

        // [+-]hh[:mm[:ss]] in seconds
        static int Time(string s, ref int i)
        {
            int sign = 1;
            if (s[i] is '+' or '-') { if (s[i] == '-') sign = -1; i++; }
            int value = 0;
            for (int field = 0; field < 3; field++)
            {
                int begin = i;
                while (i < s.Length && char.IsAsciiDigit(s[i])) i++;
                value += int.Parse(s[begin..i], CultureInfo.InvariantCulture) * (field == 0 ? 3600 : field == 1 ? 60 : 1);
                if (i < s.Length && s[i] == ':') i++; else break;
            }
            return sign * value;
        }

        public int OffsetAt(long utc)
        {
            if (!hasDst) return std;
            int year = DateTimeOffset.FromUnixTimeSeconds(utc + std).Year;
            long on = Instant(year, start, startTime, std), off = Instant(year, end, endTime, dst);
            if (on < off) return utc >= on && utc < off ? dst : std;
            return utc >= off && utc < on ? std : dst;   // summer spans the new year
        }

        public IEnumerable<(long, int, int)> Transitions(long from, long to)
        {
            if (!hasDst) yield break;
            int y0 = DateTimeOffset.FromUnixTimeSeconds(from).Year - 1, y1 = DateTimeOffset.FromUnixTimeSeconds(to).Year + 1;
            for (int y = y0; y <= y1; y++)
            {
                long on = Instant(y, start, startTime, std), off = Instant(y, end, endTime, dst);
                if (on >= from && on < to) yield return (on, std, dst);
                if (off >= from && off < to) yield return (off, dst, std);
            }
        }

        // The UTC instant of a rule date at a local time (in the offset in force before it).
        static long Instant(int year, string date, int time, int offsetBefore)
        {
            DateTime day;
            if (date[0] == 'M')
            {
                var f = date[1..].Split('.').Select(x => int.Parse(x, CultureInfo.InvariantCulture)).ToArray();
                var first = new DateTime(year, f[0], 1);
                int delta = (f[2] - (int)first.DayOfWeek + 7) % 7;
                day = first.AddDays(delta + (f[1] - 1) * 7);
                if (f[1] == 5) while (day.Month != f[0]) day = day.AddDays(-7);
            }
            else if (date[0] == 'J')
            {
                int n = int.Parse(date[1..], CultureInfo.InvariantCulture);   // 1..365, never the 29th of February
                day = new DateTime(year, 1, 1).AddDays(n - 1);
                if (DateTime.IsLeapYear(year) && n >= 60) day = day.AddDays(1);
            }
            else
            {
                day = new DateTime(year, 1, 1).AddDays(int.Parse(date, CultureInfo.InvariantCulture));
            }
            long local = (long)(day - DateTime.UnixEpoch).TotalSeconds + time;
            return local - offsetBefore;
        }
    }
}
