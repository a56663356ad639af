namespace CharaAlarm.Desktop.Logging;

/// Which log lines a terminal shows: warnings and errors, the things a user who started the app
/// from a shell should see; the log file keeps every line (and --verbose echoes them all).
public static class TerminalLines
{
    // lines that say something does not work as the user expects, though not written as errors
    static readonly string[] WarningStarts =
    [
        "raylib: ",                                          // only its warnings and errors reach the log
        "audio: no sound device",                            // the alarm may ring silently or elsewhere
        "The alarm can only ring while the app is open",
    ];

    public static bool Shows(string line)
    {
        var start = line.AsSpan().TrimStart();
        if (start.StartsWith("Error", StringComparison.OrdinalIgnoreCase) || start.StartsWith("Warning", StringComparison.OrdinalIgnoreCase))
            return true;
        foreach (var w in WarningStarts)
            if (start.StartsWith(w, StringComparison.Ordinal)) return true;
        return false;
    }
}
