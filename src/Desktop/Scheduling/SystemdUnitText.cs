using System.Globalization;
using System.Text;

namespace CharaAlarm.Desktop.Scheduling;

/// The text systemd reads for our alarm timer: the unit files and the command lines. systemd
/// expands "$VAR" and "${VAR}" in command lines and "%" specifiers in unit files, so every path
/// is escaped for the place it goes (checked against systemd 252).
public static class SystemdUnitText
{
    /// One word of an ExecStart= line in a unit file: quoted, with \ " $ and % escaped.
    public static string UnitFileWord(string word)
    {
        var text = new StringBuilder("\"");
        foreach (var c in word)
        {
            text.Append(c switch
            {
                '\\' => "\\\\",
                '"' => "\\\"",
                '$' => "$$",
                '%' => "%%",
                _ => c.ToString(),
            });
        }
        return text.Append('"').ToString();
    }

    /// One argument handed to systemd-run: only "$" is special there ("%" is passed as it is).
    public static string TransientWord(string word) => word.Replace("$", "$$", StringComparison.Ordinal);

    /// The calendar moment of a due instant: the local wall time in the zone's own name where
    /// systemd can read it unambiguously, else UTC.
    /// On a day the zone's offset changes UTC is written: systemd 252 finds no elapse at all for
    /// a local time just after some gaps (03:45 on Chatham's spring night, measured).
    public static string OnCalendar(DateTimeOffset dueUtc, TimeZoneInfo zone)
    {
        var local = TimeZoneInfo.ConvertTime(dueUtc, zone).DateTime;
        bool offsetChanged = zone.GetUtcOffset(dueUtc) != zone.GetUtcOffset(dueUtc.AddDays(-1));
        if (IsZoneName(zone.Id) && !offsetChanged && !zone.IsAmbiguousTime(DateTime.SpecifyKind(local, DateTimeKind.Unspecified))
            && TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(local, DateTimeKind.Unspecified), zone) == dueUtc.UtcDateTime)
            return local.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " " + zone.Id;
        return dueUtc.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC";
    }

    /// How close to its time systemd starts the timer's service (default: up to a minute late).
    /// Measured with a private user manager, median of five starts of a shell: 1s 0.95 s late,
    /// 100ms 0.15 s, 10ms 0.06 s, 1ms 0.04 s (about 0.03 s of which is starting the program).
    public const string Accuracy = "10ms";

    public static string Timer(string onCalendar, string alarmTime) => $"""
        [Unit]
        Description=CharaAlarm alarm {alarmTime}

        [Timer]
        OnCalendar={onCalendar}
        AccuracySec={Accuracy}
        Persistent=true

        [Install]
        WantedBy=timers.target

        """;

    /// The timer that wakes the machine a little before an alarm: its own unit, so that a system
    /// that refuses to wake (no CAP_WAKE_ALARM) leaves the alarm's timer untouched. Not
    /// persistent: a wake-up missed while the machine was off has nothing left to do.
    public static string WakeTimer(string onCalendar, string alarmTime) => $"""
        [Unit]
        Description=CharaAlarm wake-up for the alarm {alarmTime}

        [Timer]
        OnCalendar={onCalendar}
        AccuracySec=1s
        WakeSystem=true

        [Install]
        WantedBy=timers.target

        """;

    /// What the wake timer starts: something that holds sleep off until the alarm has begun
    /// (where systemd-inhibit is present), else nothing at all.
    public static string WakeService(IReadOnlyList<string> command) => $"""
        [Unit]
        Description=CharaAlarm wake-up before an alarm

        [Service]
        Type=oneshot
        ExecStart={string.Join(" ", command.Select(UnitFileWord))}

        """;

    /// systemd refuses an executable path holding $ ' " or \ even when quoted; such a program is
    /// started through env, which reads no shell syntax (but would take a word with "=" for a variable).
    public const string Env = "/usr/bin/env";

    /// The ExecStart= words for a command, or null when systemd cannot be given its program.
    public static IReadOnlyList<string>? ExecWords(IReadOnlyList<string> command)
    {
        var program = command[0];
        if (program.IndexOfAny(['$', '\'', '"', '\\']) < 0)
            return command;
        if (program.Contains('=', StringComparison.Ordinal) || !File.Exists(Env))
            return null;
        return [Env, .. command];
    }

    /// The notify service. It runs only while program exists: an uninstalled or moved program
    /// skips the alarm quietly instead of failing the unit (and the user's session) every day.
    public static string Service(IReadOnlyList<string> command, string program) => $"""
        [Unit]
        Description=CharaAlarm alarm notification{Condition(program)}

        [Service]
        Type=oneshot
        WorkingDirectory=/
        ExecStart={string.Join(" ", command.Select(UnitFileWord))}

        """;

    // Condition paths take % specifiers but no quotes; a path that ends in a blank cannot be written.
    static string Condition(string program) =>
        program.Length > 0 && !char.IsWhiteSpace(program[^1])
            ? "\nConditionFileIsExecutable=" + program.Replace("%", "%%", StringComparison.Ordinal) : "";

    /// The words of an ExecStart= line as UnitFileWord wrote them (quoted, \ " $ % escaped).
    public static IReadOnlyList<string> ReadUnitFileWords(string line)
    {
        var words = new List<string>();
        var word = new StringBuilder();
        bool inWord = false;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (!inWord)
            {
                if (c == '"') { inWord = true; word.Clear(); }
                continue;
            }
            if (c == '\\' && i + 1 < line.Length) word.Append(line[++i]);
            else if ((c == '$' || c == '%') && i + 1 < line.Length && line[i + 1] == c) { word.Append(c); i++; }
            else if (c == '"') { inWord = false; words.Add(word.ToString()); }
            else word.Append(c);
        }
        return words;
    }

    // An IANA name such as Europe/Berlin: letters, digits and a few signs, no blanks.
    static bool IsZoneName(string id) =>
        id.Length is > 0 and < 64 && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '/' or '_' or '-' or '+')
        && id.Contains('/', StringComparison.Ordinal);
}
