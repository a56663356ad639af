namespace CharaAlarm.Desktop.Scheduling;

/// What this machine offers for starting a program later. Each probe runs once, on first use,
/// so backends that share one (the two systemd ones) ask the machine only once.
public sealed class SchedulerProbe(ICommandRunner runner, Func<string?> findSessionBus)
{
    private bool? _sessionBus;
    private bool? _systemd;
    private bool? _atd;

    /// The notify mode shows its notification on the session bus: without one no timer helps.
    public bool HasSessionBus => _sessionBus ??= findSessionBus() is not null;

    public bool HasSystemdUserManager => _systemd ??= Probe("systemctl", ["--user", "show", "--property=Version"], "Version=");

    public bool AtdRuns => _atd ??= Probe("pgrep", ["-x", "atd"], null);

    /// The reason shared by every backend that starts the program from outside, or null.
    public string? CommonReason(NotifyCommand command) =>
        command.Unusable ?? (HasSessionBus ? null : "no D-Bus session bus");

    private bool Probe(string program, string[] arguments, string? mustSay)
    {
        var result = runner.Run(program, arguments);
        // a probe cut off by the time limit (a busy session start) says nothing: one more try,
        // or the whole session would keep its alarms in the window only
        if (result.ExitCode == CommandResult.TimedOut)
            result = runner.Run(program, arguments);
        return result.Succeeded && (mustSay is null || result.StandardOutput.Contains(mustSay, StringComparison.Ordinal));
    }
}
