namespace CharaAlarm.Desktop.Scheduling;

/// Runs other programs from an argument vector, never through a shell. Behind an
/// interface so tests can answer the scheduler probes and record what would be run.
public interface ICommandRunner
{
    /// Runs the program to its end (bounded by a timeout) and returns what it said.
    /// A program that cannot be started yields exit code 127 and the reason on stderr.
    /// workingDirectory null = the caller's.
    CommandResult Run(string fileName, IReadOnlyList<string> arguments, string? standardInput = null, string? workingDirectory = null);

    /// Starts the program and does not wait for it; false when it could not be started.
    bool Start(string fileName, IReadOnlyList<string> arguments);
}
