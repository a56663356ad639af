namespace CharaAlarm.Desktop.Sharing;

/// What a program run by the share actions returned. TimedOut: it was still running at the
/// timeout (and was killed, unless the caller asked to leave it running).
public sealed record ToolResult(int ExitCode, string StandardOutput, string StandardError, bool TimedOut = false)
{
    public const int NotStarted = 127;

    public static ToolResult CouldNotStart(string program, string reason) => new(NotStarted, "", program + ": " + reason);

    public bool Succeeded => ExitCode == 0 && !TimedOut;

    /// The first non-empty line of stderr (else stdout), for the log and the panel.
    public string FirstLine
    {
        get
        {
            foreach (var text in new[] { StandardError, StandardOutput })
                foreach (var line in text.Split('\n'))
                    if (line.Trim().Length > 0) return line.Trim();
            return TimedOut ? "timed out" : "exit code " + ExitCode;
        }
    }
}
