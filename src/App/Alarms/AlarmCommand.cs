using System.Globalization;
using System.Text;
using System.Text.Json;
using CharaAlarm.Engine.Core;

namespace CharaAlarm.App.Alarms;

/// `chara-alarm alarm …`: lists and edits the alarm list. The same code runs in a window that
/// was handed the command and in a process of its own; it only reads and writes the book, the
/// caller applies the change (re-schedules, redraws). A usage error changes nothing.
public static class AlarmCommand
{
    public const int Success = 0;
    /// `next` with no alarm on; an add to a full list.
    public const int Nothing = 1;
    public const int UsageError = 64;

    /// What a command printed and its exit code; Changed when the book was written.
    public sealed record Reply(int Code, string Output, string Error, bool Changed = false);

    public const string Usage = """
        Usage: chara-alarm alarm COMMAND [--data-dir DIR]
          list [--json]                  one line per alarm: id, HH:MM, days, on/off, skip-next, voice
          add HH:MM [options]            a new alarm; prints its id
          set ID [HH:MM] [options]       changes an alarm
          on ID | off ID                 switches an alarm on or off
          skip ID|next [--undo]          skips the alarm's next ring only (next: the next ring of all; --undo: rings again)
          remove ID                      removes an alarm (the first one can only be switched off)
          next                           the next ring as local ISO 8601 and its id, or "none" (exit 1)
        Options:
          --days mon,tue,…|weekdays|weekend|daily
          --voice N|random               voice 1-5 of the character on the clock, or a random one
          --on | --off
        """;

    static readonly Dictionary<string, string> Help = new(StringComparer.Ordinal)
    {
        ["list"] = "Usage: chara-alarm alarm list [--json]",
        ["add"] = "Usage: chara-alarm alarm add HH:MM [--days mon,tue,…|weekdays|weekend|daily] [--voice N|random] [--off]",
        ["set"] = "Usage: chara-alarm alarm set ID [HH:MM] [--days …] [--voice N|random] [--on|--off]",
        ["on"] = "Usage: chara-alarm alarm on ID",
        ["off"] = "Usage: chara-alarm alarm off ID",
        ["skip"] = "Usage: chara-alarm alarm skip ID|next [--undo]",
        ["remove"] = "Usage: chara-alarm alarm remove ID",
        ["next"] = "Usage: chara-alarm alarm next",
    };

    /// Runs `args` (what follows "alarm", without --data-dir) against the book at `now` in `zone`.
    public static Reply Run(IReadOnlyList<string> args, AlarmBook book, DateTimeOffset now, TimeZoneInfo zone)
    {
        if (args.Count == 0) return Fail("a command is missing; see chara-alarm alarm --help");
        var verb = args[0];
        if (verb is "--help" or "-h" or "help") return new Reply(Success, Usage.TrimEnd() + "\n", "");
        if (!Help.TryGetValue(verb, out var help)) return Fail("unknown command \"" + verb + "\"; see chara-alarm alarm --help");
        var rest = args.Skip(1).ToList();
        if (rest.Contains("--help") || rest.Contains("-h")) return new Reply(Success, help + "\n", "");

        switch (verb)
        {
            case "list":
                if (rest.Count > 1 || rest.Count == 1 && rest[0] != "--json") return Fail(help);
                return new Reply(Success, rest.Count == 1 ? Json(book.All(), now, zone) : Lines(book.All(), now, zone), "");

            case "next":
                if (rest.Count > 0) return Fail(help);
                return NextAlarm.Find(book.All(), now, zone) is { } next
                    ? new Reply(Success, TimeZoneInfo.ConvertTime(next.DueUtc, zone).ToString("yyyy-MM-dd'T'HH:mm:sszzz", CultureInfo.InvariantCulture)
                        + " " + next.Alarm.Id.ToString(CultureInfo.InvariantCulture) + "\n", "")
                    : new Reply(Nothing, "none\n", "");

            case "add":
            {
                if (rest.Count == 0 || !AlarmRowText.TryParseTime(rest[0], out var time))
                    return Fail(rest.Count == 0 ? help : BadTime(rest[0]));
                var (o, problem) = Options(rest.Skip(1), allowOn: false);
                if (problem != null) return Fail(problem);
                if (book.Count >= Alarm.MaxCount) return new Reply(Nothing, "", Line("the list holds " + Alarm.MaxCount + " alarms already"));
                var added = book.Add(time, o.Days ?? AlarmDays.Daily, o.Enabled ?? true, o.Voice ?? Alarm.RandomVoice)!;
                return new Reply(Success, added.Id.ToString(CultureInfo.InvariantCulture) + "\n", "", Changed: true);
            }

            case "set":
            {
                if (rest.Count == 0) return Fail(help);
                if (Find(book, rest[0]) is not { } alarm) return Fail(BadId(rest[0]));
                var tail = rest.Skip(1).ToList();
                var time = alarm.Time;
                if (tail.Count > 0 && !tail[0].StartsWith("--", StringComparison.Ordinal))
                {
                    if (!AlarmRowText.TryParseTime(tail[0], out time)) return Fail(BadTime(tail[0]));
                    tail.RemoveAt(0);
                }
                var (o, problem) = Options(tail, allowOn: true);
                if (problem != null) return Fail(problem);
                book.Update(alarm with { Time = time, Days = o.Days ?? alarm.Days, Voice = o.Voice ?? alarm.Voice, Enabled = o.Enabled ?? alarm.Enabled });
                return new Reply(Success, "", "", Changed: true);
            }

            case "on" or "off" or "remove":
            {
                if (rest.Count != 1) return Fail(help);
                if (Find(book, rest[0]) is not { } alarm) return Fail(BadId(rest[0]));
                if (verb == "remove")
                {
                    if (alarm.IsFirst) return Fail("alarm 1 is the settings card's alarm: it can be switched off, not removed");
                    book.Remove(alarm.Id);
                }
                else book.Update(alarm with { Enabled = verb == "on" });
                return new Reply(Success, "", "", Changed: true);
            }

            case "skip":
            {
                bool undo = rest.Count == 2 && rest[1] == "--undo";
                if (rest.Count != 1 && !undo) return Fail(help);
                // "next": whichever alarm rings next (the desktop entry's action)
                if (rest[0] == "next" && !undo)
                {
                    if (NextAlarm.Find(book.All(), now, zone) is not { } nearest)
                        return new Reply(Nothing, "", Line("no alarm is on: there is no ring to skip"));
                    rest[0] = nearest.Alarm.Id.ToString(CultureInfo.InvariantCulture);
                }
                if (Find(book, rest[0]) is not { } alarm) return Fail(BadId(rest[0]));
                if (!undo && !alarm.Enabled) return Fail("alarm " + alarm.Id + " is off: there is no ring to skip");
                book.Update(alarm.WithSkipNext(!undo, now, zone));
                return new Reply(Success, "", "", Changed: true);
            }
        }
        return Fail(help);
    }

    record struct Choice(AlarmDays? Days, int? Voice, bool? Enabled);

    static (Choice Choice, string? Problem) Options(IEnumerable<string> options, bool allowOn)
    {
        var o = new Choice();
        var list = options.ToList();
        for (int i = 0; i < list.Count; i++)
        {
            string? Value() => i + 1 < list.Count ? list[++i] : null;
            switch (list[i])
            {
                case "--days":
                    var d = Value();
                    if (!AlarmDays.TryParse(d, out var days) || days.IsEmpty) return (o, "bad days \"" + d + "\" (mon,tue,… or weekdays, weekend, daily)");
                    o.Days = days;
                    break;
                case "--voice":
                    var v = Value();
                    if (v == "random") o.Voice = Alarm.RandomVoice;
                    else if (v is { Length: 1 } && v[0] is >= '1' and <= '5') o.Voice = v[0] - '1';
                    else return (o, "bad voice \"" + v + "\" (1-5 or random)");
                    break;
                case "--off": o.Enabled = false; break;
                case "--on" when allowOn: o.Enabled = true; break;
                default: return (o, "unknown option \"" + list[i] + "\"");
            }
        }
        return (o, null);
    }

    static Alarm? Find(AlarmBook book, string id) =>
        int.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? book.Find(n) : null;

    static string BadTime(string text) => "bad time \"" + text + "\" (HH:MM, 00:00-23:59)";
    static string BadId(string text) => "no alarm with the id \"" + text + "\"; see chara-alarm alarm list";
    static string Line(string text) => "chara-alarm: alarm: " + text + "\n";
    static Reply Fail(string text) => new(UsageError, "", Line(text.Split('\n')[0]));

    static string VoiceText(int voice) => voice == Alarm.RandomVoice ? "random" : (voice + 1).ToString(CultureInfo.InvariantCulture);

    static string Lines(IReadOnlyList<Alarm> alarms, DateTimeOffset now, TimeZoneInfo zone)
    {
        var text = new StringBuilder();
        foreach (var a in alarms)
            text.Append(CultureInfo.InvariantCulture, $"{a.Id}\t{a.TimeText}\t{a.Days}\t{(a.Enabled ? "on" : "off")}\t{(a.SkipsNext(now, zone) ? "skip-next" : "-")}\tvoice {VoiceText(a.Voice)}\n");
        return text.ToString();
    }

    static string Json(IReadOnlyList<Alarm> alarms, DateTimeOffset now, TimeZoneInfo zone)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartArray();
            foreach (var a in alarms)
            {
                json.WriteStartObject();
                json.WriteNumber("id", a.Id);
                json.WriteString("time", a.TimeText);
                json.WriteString("days", a.Days.ToString());
                json.WriteBoolean("enabled", a.Enabled);
                json.WriteBoolean("skipNext", a.SkipsNext(now, zone));
                json.WriteString("voice", VoiceText(a.Voice));
                if (a.Enabled)
                    json.WriteString("next", TimeZoneInfo.ConvertTime(a.NextRing(now, zone), zone).ToString("yyyy-MM-dd'T'HH:mm:sszzz", CultureInfo.InvariantCulture));
                json.WriteEndObject();
            }
            json.WriteEndArray();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }
}
