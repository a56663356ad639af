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
    public static string OnCalendar(DateTimeOffset dueUtc, TimeZoneInfo zone)
    {
        var local = TimeZoneInfo.ConvertTime(dueUtc, zone).DateTime;
        if (IsZoneName(zone.Id) && !zone.IsAmbiguousTime(DateTime.SpecifyKind(local, DateTimeKind.Unspecified))
            && TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(local, DateTimeKind.Unspecified), zone) == dueUtc.UtcDateTime)
            return local.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " " + zone.Id;
        return dueUtc.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC";
    }

    public static string Timer(string onCalendar, string alarmTime) => $"""
        [Unit]
        Description=CharaAlarm alarm {alarmTime}

        [Timer]
        OnCalendar={onCalendar}
        AccuracySec=1s
        Persistent=true

        [Install]
        WantedBy=timers.target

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

    public static string Service(IReadOnlyList<string> command) => $"""
        [Unit]
        Description=CharaAlarm alarm notification

        [Service]
        Type=oneshot
        WorkingDirectory=/
        ExecStart={string.Join(" ", command.Select(UnitFileWord))}

        """;

    // An IANA name such as Europe/Berlin: letters, digits and a few signs, no blanks.
    static bool IsZoneName(string id) =>
        id.Length is > 0 and < 64 && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '/' or '_' or '-' or '+')
        && id.Contains('/', StringComparison.Ordinal);
}
