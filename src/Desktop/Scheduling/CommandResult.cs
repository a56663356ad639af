namespace CharaAlarm.Desktop.Scheduling;

/// What a finished program returned.
public sealed record CommandResult(int ExitCode, string StandardOutput, string StandardError)
{
    public const int NotStarted = 127;

    /// The program did not finish within the runner's limit and was killed.
    public const int TimedOut = -1;

    public bool Succeeded => ExitCode == 0;

    /// The first line of stderr (or stdout), for a one-line log entry.
    public string FirstLine
    {
        get
        {
            var text = StandardError.Trim().Length > 0 ? StandardError : StandardOutput;
            var line = text.Trim().Split('\n', 2)[0].Trim();
            return line.Length > 0 ? line : "exit code " + ExitCode;
        }
    }
}
