/*
 * Turns the words after "alarm" into one Reply, printing nothing itself and leaving output and
 * exit code to the caller. Run picks the command by its first word, then hands clock times to
 * TryParseClock, ids to Find and the remaining options to Options. A command that edits calls the
 * book once, after its whole line has been checked, and sets Changed. The reading commands format
 * through Lines, Json or NextJson, with due times worked out from the one `now` and `zone` passed
 * in, so the rows of a listing agree with each other.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Texts;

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

    // the syntax of each command; the words around it come from the text table
    static readonly Dictionary<string, string> Help = new(StringComparer.Ordinal)
    {
        ["list"] = "chara-alarm alarm list [--json]",
        ["add"] = "chara-alarm alarm add HH:MM [--days mon,tue,…|weekdays|weekend|daily] [--voice N|random] [--off]",
        ["set"] = "chara-alarm alarm set ID [HH:MM] [--days …] [--voice N|random] [--on|--off]",
        ["on"] = "chara-alarm alarm on ID",
        ["off"] = "chara-alarm alarm off ID",
        ["skip"] = "chara-alarm alarm skip ID|next [--undo]",
        ["remove"] = "chara-alarm alarm remove ID",
        ["next"] = "chara-alarm alarm next [--json]",
    };

    /// Runs `args` (what follows "alarm", without --data-dir) against the book at `now` in `zone`;
    /// what it says comes from `texts`.
    public static Reply Run(IReadOnlyList<string> args, AlarmBook book, DateTimeOffset now, TimeZoneInfo zone, TextTable texts)
    {
        if (args.Count == 0) return Fail(texts["cli.alarm.no_command"]);
        var verb = args[0];
        if (verb is "--help" or "-h" or "help") return new Reply(Success, texts["cli.alarm.usage"].TrimEnd() + "\n", "");
        // Help is also the list of known commands; its lookup is ordinal, so "List" is refused as
        // unknown.
        if (!Help.TryGetValue(verb, out var syntax)) return Fail(texts.Format("cli.alarm.unknown_command", verb));
        var help = texts.Format("cli.alarm.usage_of", syntax);
        var rest = args.Skip(1).ToList();
        // Checked before the command looks at its arguments, so `remove 2 --help` explains and
        // removes nothing.
        if (rest.Contains("--help") || rest.Contains("-h")) return new Reply(Success, help + "\n", "");

        switch (verb)
        {
            case "list":
                if (rest.Count > 1 || rest.Count == 1 && rest[0] != "--json") return Fail(help);
                return new Reply(Success, rest.Count == 1 ? Json(book.All(), now, zone) : Lines(book.All(), now, zone), "");

            case "next":
            {
                bool json = rest.Count == 1 && rest[0] == "--json";
                if (rest.Count > 0 && !json) return Fail(help);
                var next = NextAlarm.Find(book.All(), now, zone);
                // With no alarm to report, the JSON form still prints a valid document, `null`,
                // beside the exit code Nothing.
                if (json) return new Reply(next is null ? Nothing : Success, NextJson(next, zone), "");
                return next is { } n
                    ? new Reply(Success, Iso(n.DueUtc, zone) + " " + n.Alarm.Id.ToString(CultureInfo.InvariantCulture) + "\n", "")
                    : new Reply(Nothing, "none\n", "");
            }

            case "add":
            {
                if (rest.Count == 0 || !TryParseClock(rest[0], out var time))
                    return Fail(rest.Count == 0 ? help : BadTime(texts, rest[0]));
                // `--on` is refused here as an unknown option, since a new alarm is on unless
                // `--off` is given.
                var (o, problem) = Options(rest.Skip(1), allowOn: false, texts);
                if (problem != null) return Fail(problem);
                // Book.Add returns null by this same test, so checking first is what allows the
                // `!` on its result below.
                if (book.Count >= Alarm.MaxCount) return new Reply(Nothing, "", Line(texts.Format("cli.alarm.full", Alarm.MaxCount)));
                var added = book.Add(time, o.Days ?? AlarmDays.Daily, o.Enabled ?? true, o.Voice ?? Alarm.RandomVoice)!;
                return new Reply(Success, added.Id.ToString(CultureInfo.InvariantCulture) + "\n", "", Changed: true);
            }

            case "set":
            {
                if (rest.Count == 0) return Fail(help);
                if (Find(book, rest[0]) is not { } alarm) return Fail(BadId(texts, rest[0]));
                var tail = rest.Skip(1).ToList();
                var time = alarm.Time;
                // The time is optional: a first word without leading dashes must be a clock time,
                // while `set 2 --off` goes straight to the options and keeps the old time.
                if (tail.Count > 0 && !tail[0].StartsWith("--", StringComparison.Ordinal))
                {
                    if (!TryParseClock(tail[0], out time)) return Fail(BadTime(texts, tail[0]));
                    tail.RemoveAt(0);
                }
                var (o, problem) = Options(tail, allowOn: true, texts);
                if (problem != null) return Fail(problem);
                // Options not given keep the alarm's own values. SkipUtc is carried over too, but
                // it only counts while it equals the next occurrence: a skip of 07:00 no longer
                // matches once the time is 08:00.
                book.Update(alarm with { Time = time, Days = o.Days ?? alarm.Days, Voice = o.Voice ?? alarm.Voice, Enabled = o.Enabled ?? alarm.Enabled });
                return new Reply(Success, "", "", Changed: true);
            }

            case "on" or "off" or "remove":
            {
                if (rest.Count != 1) return Fail(help);
                if (Find(book, rest[0]) is not { } alarm) return Fail(BadId(texts, rest[0]));
                if (verb == "remove")
                {
                    // Book.Remove would only return false for the first alarm, so it is refused
                    // here with a reason.
                    if (alarm.IsFirst) return Fail(texts["cli.alarm.first_kept"]);
                    book.Remove(alarm.Id);
                }
                else book.Update(alarm with { Enabled = verb == "on" });
                return new Reply(Success, "", "", Changed: true);
            }

            case "skip":
            {
                // `--undo` counts only as the second word and needs an id: `skip next --undo` is
                // not resolved below, and Find then rejects "next" as a bad id.
                bool undo = rest.Count == 2 && rest[1] == "--undo";
                if (rest.Count != 1 && !undo) return Fail(help);
                // "next": whichever alarm rings next (the desktop entry's action)
                if (rest[0] == "next" && !undo)
                {
                    if (NextAlarm.Find(book.All(), now, zone) is not { } nearest)
                        return new Reply(Nothing, "", Line(texts["cli.alarm.nothing_to_skip"]));
                    // The id replaces the word "next", so both forms share the checks and the
                    // write below.
                    rest[0] = nearest.Alarm.Id.ToString(CultureInfo.InvariantCulture);
                }
                if (Find(book, rest[0]) is not { } alarm) return Fail(BadId(texts, rest[0]));
                if (!undo && !alarm.Enabled) return Fail(texts.Format("cli.alarm.off_no_skip", alarm.Id));
                // The skipped moment is counted from `now`, so a repeated skip before it stores
                // the same occurrence, not the one after.
                book.Update(alarm.WithSkipNext(!undo, now, zone));
                return new Reply(Success, "", "", Changed: true);
            }
        }
        return Fail(help);
    }

    /// <summary>
    /// Null means the option was not given: `add` then fills in a default, `set` keeps what the
    /// alarm has.
    /// </summary>
    record struct Choice(AlarmDays? Days, int? Voice, bool? Enabled);

    /// <summary>
    /// Reads left to right, so a repeated option takes its last value. It stops at the first
    /// problem with the choice possibly half filled; callers must look at Problem first.
    /// </summary>
    static (Choice Choice, string? Problem) Options(IEnumerable<string> options, bool allowOn, TextTable texts)
    {
        var o = new Choice();
        var list = options.ToList();
        for (int i = 0; i < list.Count; i++)
        {
            // Moves `i` on as well, so the loop does not read the value as an option. At the end
            // of the line it gives null.
            string? Value() => i + 1 < list.Count ? list[++i] : null;
            switch (list[i])
            {
                case "--days":
                    var d = Value();
                    if (!AlarmDays.TryParse(d, out var days) || days.IsEmpty) return (o, texts.Format("cli.alarm.bad_days", d));
                    o.Days = days;
                    break;
                case "--voice":
                    var v = Value();
                    // People count voices from 1, the alarm from 0: "3" is stored as '3' - '1' =
                    // 2.
                    if (v == "random") o.Voice = Alarm.RandomVoice;
                    else if (v is { Length: 1 } && v[0] is >= '1' and <= '5') o.Voice = v[0] - '1';
                    else return (o, texts.Format("cli.alarm.bad_voice", v));
                    break;
                case "--off": o.Enabled = false; break;
                // When `allowOn` is false the guard fails and `--on` lands in the default case.
                case "--on" when allowOn: o.Enabled = true; break;
                default: return (o, texts.Format("cli.alarm.unknown_option", list[i]));
            }
        }
        return (o, null);
    }

    /// <summary>
    /// NumberStyles.None takes digits only, so "+2" and " 2" give null just as an id missing from
    /// the list does.
    /// </summary>
    static Alarm? Find(AlarmBook book, string id) =>
        int.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? book.Find(n) : null;

    /// A time as people type it: "7:30" or "07:30", 0:00–23:59, the minutes always two digits.
    public static bool TryParseClock(string? text, out TimeSpan time)
    {
        time = default;
        // The colon must be third from the end: "7:30" splits into "7" and "30", while "07:3" is
        // refused.
        if (text is not { Length: 4 or 5 } || text[^3] != ':') return false;
        var (hours, minutes) = (text[..^3], text[^2..]);
        // Only ASCII digits get past here, at most two on each side, so int.Parse cannot throw.
        if (!hours.All(char.IsAsciiDigit) || !minutes.All(char.IsAsciiDigit)) return false;
        int h = int.Parse(hours, CultureInfo.InvariantCulture), m = int.Parse(minutes, CultureInfo.InvariantCulture);
        if (h > 23 || m > 59) return false;
        time = new TimeSpan(h, m, 0);
        return true;
    }

    static string BadTime(TextTable texts, string text) => texts.Format("cli.alarm.bad_time", text);
    static string BadId(TextTable texts, string text) => texts.Format("cli.alarm.bad_id", text);
    static string Line(string text) => "chara-alarm: alarm: " + text + "\n";
    /// <summary>
    /// Only the first line is kept, so a usage text of several lines still gives a one-line error.
    /// </summary>
    static Reply Fail(string text) => new(UsageError, "", Line(text.Split('\n')[0]));

    static string VoiceText(int voice) => voice == Alarm.RandomVoice ? "random" : (voice + 1).ToString(CultureInfo.InvariantCulture);

    static string Lines(IReadOnlyList<Alarm> alarms, DateTimeOffset now, TimeZoneInfo zone)
    {
        var text = new StringBuilder();
        // Tab-separated columns; "-" holds the skip column's place, so the voice stays in the
        // sixth.
        foreach (var a in alarms)
            text.Append(CultureInfo.InvariantCulture, $"{a.Id}\t{a.TimeText}\t{a.Days}\t{(a.Enabled ? "on" : "off")}\t{(a.SkipsNext(now, zone) ? "skip-next" : "-")}\tvoice {VoiceText(a.Voice)}\n");
        return text.ToString();
    }

    /// <summary>
    /// The offset is the zone's at that moment: 22:00 UTC at +09:00 reads 07:00:00+09:00 on the
    /// following day.
    /// </summary>
    static string Iso(DateTimeOffset utc, TimeZoneInfo zone) =>
        TimeZoneInfo.ConvertTime(utc, zone).ToString("yyyy-MM-dd'T'HH:mm:sszzz", CultureInfo.InvariantCulture);

    // the default encoder writes "+" and every non-ASCII letter as a \u escape; a script or a person
    // reading stdout wants "+09:00" as it is, and nothing here goes into HTML
    static readonly JsonWriterOptions Plain = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    static string Json(IReadOnlyList<Alarm> alarms, DateTimeOffset now, TimeZoneInfo zone) => Write(json =>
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
            // Left out for an alarm that is off. NextRing passes over a skipped occurrence, so
            // with skipNext true this is the ring after it.
            if (a.Enabled) json.WriteString("next", Iso(a.NextRing(now, zone), zone));
            json.WriteEndObject();
        }
        json.WriteEndArray();
    });

    /// {"id":2,"next":"…"}, or null when no alarm is on.
    static string NextJson(NextAlarm? next, TimeZoneInfo zone) => Write(json =>
    {
        if (next is not { } n) { json.WriteNullValue(); return; }
        json.WriteStartObject();
        json.WriteNumber("id", n.Alarm.Id);
        json.WriteString("next", Iso(n.DueUtc, zone));
        json.WriteEndObject();
    });

    static string Write(Action<Utf8JsonWriter> write)
    {
        using var buffer = new MemoryStream();
        // The writer must be disposed before the buffer is read: it holds output back until it is
        // flushed, and the text would otherwise be cut short.
        using (var json = new Utf8JsonWriter(buffer, Plain)) write(json);
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }
}
