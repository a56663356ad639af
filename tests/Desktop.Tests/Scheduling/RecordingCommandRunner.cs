using CharaAlarm.Desktop.Scheduling;

namespace CharaAlarm.Desktop.Tests.Scheduling;

/// Records every program the code under test would run and answers from a table keyed by
/// the program name; unknown programs answer as if they were not installed.
public sealed class RecordingCommandRunner : ICommandRunner
{
    public sealed record Call(string FileName, IReadOnlyList<string> Arguments, string? StandardInput, bool Waited, string? WorkingDirectory = null)
    {
        public string[] Vector => [FileName, .. Arguments];
    }

    private readonly object _gate = new();
    private readonly List<Call> _calls = [];

    public Dictionary<string, CommandResult> Answers { get; } = [];

    /// Runs with each call before it is answered (to look at the world as the program would).
    public Action<Call>? OnCall { get; set; }

    public IReadOnlyList<Call> Calls { get { lock (_gate) return [.. _calls]; } }

    /// The calls other than the scheduler probes.
    public IReadOnlyList<Call> Actions => [.. Calls.Where(c => !IsProbe(c))];

    public static RecordingCommandRunner WithSystemd() => new()
    {
        Answers =
        {
            ["systemctl"] = new CommandResult(0, "Version=252.38-1~deb12u1\n", ""),
            ["systemd-run"] = new CommandResult(0, "", "Running timer as unit: io.github.charaalarm.CharaAlarm-notify-7.timer\n"),
        },
    };

    public static RecordingCommandRunner WithAtd() => new()
    {
        Answers =
        {
            ["systemctl"] = new CommandResult(1, "", "Failed to connect to bus: No medium found\n"),
            ["pgrep"] = new CommandResult(0, "412\n", ""),
            ["at"] = new CommandResult(0, "", "warning: commands will be executed using /bin/sh\njob 42 at Thu Jan 15 07:30:00 2026\n"),
            ["atrm"] = new CommandResult(0, "", ""),
        },
    };

    public CommandResult Run(string fileName, IReadOnlyList<string> arguments, string? standardInput = null, string? workingDirectory = null)
    {
        var call = new Call(fileName, [.. arguments], standardInput, true, workingDirectory);
        lock (_gate)
            _calls.Add(call);
        OnCall?.Invoke(call);
        return Answers.TryGetValue(fileName, out var answer)
            ? answer
            : new CommandResult(CommandResult.NotStarted, "", fileName + ": not found");
    }

    public bool Start(string fileName, IReadOnlyList<string> arguments)
    {
        lock (_gate)
            _calls.Add(new Call(fileName, [.. arguments], null, false));
        return true;
    }

    private static bool IsProbe(Call call) =>
        call.FileName == "pgrep" || (call.FileName == "systemctl" && call.Arguments.Contains("show"));
}
