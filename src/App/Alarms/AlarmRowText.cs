using System.Globalization;
using CharaAlarm.Engine.Core;

namespace CharaAlarm.App.Alarms;

/// How an alarm of the list is written in its settings entry: "time=07:00;days=mon,fri;on=1;voice=5;skip=…".
/// The first alarm keeps its time, switch and voice in the settings it always had; its entry
/// carries only what those cannot say (days, skip).
public static class AlarmRowText
{
    public static string Write(Alarm alarm) =>
        "time=" + alarm.TimeText + ";days=" + alarm.Days + ";on=" + (alarm.Enabled ? "1" : "0")
        + ";voice=" + alarm.Voice.ToString(CultureInfo.InvariantCulture)
        + (alarm.SkipUtc is { } skip ? ";skip=" + skip.UtcTicks.ToString(CultureInfo.InvariantCulture) : "");

    /// The first alarm's entry: only the days and the skip.
    public static string WriteFirst(Alarm alarm) =>
        "days=" + alarm.Days + (alarm.SkipUtc is { } skip ? ";skip=" + skip.UtcTicks.ToString(CultureInfo.InvariantCulture) : "");

    /// The alarm of an entry, or null (with why) for one that does not read back whole.
    public static Alarm? Read(int id, string text, out string? problem)
    {
        if (Fields(text, out problem) is not { } fields) return null;
        if (!fields.TryGetValue("time", out var t) || !TryParseTime(t, out var time)) { problem = "no valid time"; return null; }
        if (!fields.TryGetValue("on", out var on) || on is not ("0" or "1")) { problem = "no valid switch"; return null; }
        if (!fields.TryGetValue("voice", out var v) || !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var voice)
            || voice > Alarm.RandomVoice) { problem = "no valid voice"; return null; }
        if (!DaysAndSkip(fields, out var days, out var skip, out problem)) return null;
        return new Alarm(id, time, days, on == "1", voice, skip);
    }

    /// The first alarm's days and skip from its entry; false (with why) for a damaged one.
    public static bool ReadFirst(string text, out AlarmDays days, out DateTimeOffset? skip, out string? problem)
    {
        days = AlarmDays.Daily;
        skip = null;
        return Fields(text, out problem) is { } fields && DaysAndSkip(fields, out days, out skip, out problem);
    }

    static Dictionary<string, string>? Fields(string text, out string? problem)
    {
        problem = null;
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var part in text.Split(';'))
        {
            int eq = part.IndexOf('=');
            if (eq <= 0 || !fields.TryAdd(part[..eq], part[(eq + 1)..])) { problem = "unreadable field \"" + part + "\""; return null; }
        }
        return fields;
    }

    static bool DaysAndSkip(Dictionary<string, string> fields, out AlarmDays days, out DateTimeOffset? skip, out string? problem)
    {
        skip = null;
        problem = null;
        if (!fields.TryGetValue("days", out var d) || !AlarmDays.TryParse(d, out days) || days.IsEmpty)
        {
            days = AlarmDays.Daily;
            problem = "no valid days";
            return false;
        }
        if (fields.TryGetValue("skip", out var s))
        {
            if (!long.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var ticks) || ticks > DateTimeOffset.MaxValue.UtcTicks)
            {
                problem = "no valid skip";
                return false;
            }
            skip = new DateTimeOffset(ticks, TimeSpan.Zero);
        }
        return true;
    }

    /// "HH:MM", 00:00–23:59, two digits each.
    public static bool TryParseTime(string? text, out TimeSpan time)
    {
        time = default;
        if (text is not { Length: 5 } || text[2] != ':' || !text.Remove(2, 1).All(char.IsAsciiDigit)) return false;
        int h = (text[0] - '0') * 10 + text[1] - '0', m = (text[3] - '0') * 10 + text[4] - '0';
        if (h > 23 || m > 59) return false;
        time = new TimeSpan(h, m, 0);
        return true;
    }
}
