using System.Diagnostics;
using System.Text;

namespace CharaAlarm.Desktop.Sharing;

/// Runs programs with ProcessStartInfo.ArgumentList. Clipboard tools fork a child that keeps
/// serving the selection and holds our output pipes open, so the wait is for the program's own
/// exit, and its output is whatever arrived by then.
public sealed class ProcessToolRunner : IToolRunner
{
    static readonly TimeSpan OutputGrace = TimeSpan.FromMilliseconds(200);
    readonly IReadOnlyDictionary<string, string?>? environment;

    /// environment: variables to set (a null value removes one) for every program run; tests
    /// point the programs at their own display and bus this way.
    public ProcessToolRunner(IReadOnlyDictionary<string, string?>? environment = null) => this.environment = environment;

    public string? Find(string program)
    {
        if (program.Contains('/')) return IsExecutable(program) ? program : null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, program);
            if (IsExecutable(path)) return path;
        }
        return null;
    }

    static bool IsExecutable(string path)
    {
        if (!File.Exists(path)) return false;
        if (OperatingSystem.IsWindows()) return true;
        var mode = File.GetUnixFileMode(path);
        return (mode & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0;
    }

    public ToolResult Run(string program, IReadOnlyList<string> arguments, byte[]? standardInput = null,
        TimeSpan? timeout = null, bool killOnTimeout = true)
    {
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        if (environment != null)
            foreach (var (name, value) in environment)
                if (value == null) info.Environment.Remove(name); else info.Environment[name] = value;

        Process process;
        try { process = Process.Start(info) ?? throw new InvalidOperationException("no process"); }
        catch (Exception e) { return ToolResult.CouldNotStart(program, e.Message); }

        using (process)
        {
            var stdout = new StringBuilder();
            var stderr = new StringBuilder();
            var pumps = Task.WhenAll(Pump(process.StandardOutput, stdout), Pump(process.StandardError, stderr));
            try
            {
                if (standardInput != null) process.StandardInput.BaseStream.Write(standardInput);
                process.StandardInput.Close();
            }
            catch (IOException)
            {
                // it exited without reading all of its input; the exit code says the rest
            }

            bool exited = process.WaitForExit(timeout is { } t ? (int)Math.Min(t.TotalMilliseconds, int.MaxValue) : Timeout.Infinite);
            if (!exited && killOnTimeout)
            {
                try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                process.WaitForExit(2000);
            }
            pumps.Wait(OutputGrace);
            string Out(StringBuilder b) { lock (b) return b.ToString(); }
            return exited
                ? new ToolResult(process.ExitCode, Out(stdout), Out(stderr))
                : new ToolResult(-1, Out(stdout), Out(stderr), TimedOut: true);
        }
    }

    static async Task Pump(StreamReader reader, StringBuilder into)
    {
        var buffer = new char[4096];
        try
        {
            int n;
            while ((n = await reader.ReadAsync(buffer).ConfigureAwait(false)) > 0)
                lock (into) into.Append(buffer, 0, n);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // the process object was disposed while a forked child still held the pipe
        }
    }
}
