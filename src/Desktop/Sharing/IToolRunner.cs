namespace CharaAlarm.Desktop.Sharing;

/// Runs the desktop's helper programs (clipboard, dialogs, opener) from an argument vector, never
/// through a shell. Called off the UI thread; behind an interface so tests record the exact vectors.
public interface IToolRunner
{
    /// The program's full path on PATH, or null when it is not installed.
    string? Find(string program);

    /// Runs the program and waits for it to exit or for the timeout (null: no limit). The bytes
    /// of standardInput are written to its input, which is then closed. A program still running
    /// at the timeout is killed when killOnTimeout, else left running; both report TimedOut.
    ToolResult Run(string program, IReadOnlyList<string> arguments, byte[]? standardInput = null,
        TimeSpan? timeout = null, bool killOnTimeout = true);
}
