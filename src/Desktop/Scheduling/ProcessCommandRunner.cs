/*
 * Starts child processes in two ways that share CreateStartInfo. Run feeds the input, collects
 * both output streams and waits up to the timeout, turning a failed start or an overrun into a
 * CommandResult instead of an exception. Start only launches the program and reports whether that
 * worked.
 */
using System.Diagnostics;

namespace CharaAlarm.Desktop.Scheduling;

/// Runs programs with ProcessStartInfo.ArgumentList, so no argument is ever parsed by a shell.
public sealed class ProcessCommandRunner : ICommandRunner
{
    private readonly TimeSpan _timeout;
    private readonly IReadOnlyDictionary<string, string>? _environment;

    /// environment: variables set (over the inherited ones) for every program run.
    public ProcessCommandRunner(TimeSpan? timeout = null, IReadOnlyDictionary<string, string>? environment = null)
    {
        _timeout = timeout ?? TimeSpan.FromSeconds(10);
        _environment = environment;
    }

    public CommandResult Run(string fileName, IReadOnlyList<string> arguments, string? standardInput = null, string? workingDirectory = null)
    {
        var info = CreateStartInfo(fileName, arguments);
        if (workingDirectory is not null)
            info.WorkingDirectory = workingDirectory;
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        // Redirected even without input, so that closing it below gives the program an end of
        // input instead of leaving it to read ours.
        info.RedirectStandardInput = true;
        Process process;
        try
        {
            process = Process.Start(info) ?? throw new InvalidOperationException("no process");
        }
        catch (Exception e)
        {
            return new CommandResult(CommandResult.NotStarted, "", fileName + ": " + e.Message);
        }

        using (process)
        {
            // Both reads begin before the input is written and the exit awaited: a program that
            // fills an undrained output pipe would block and never exit.
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            try
            {
                if (standardInput is not null)
                    process.StandardInput.Write(standardInput);
                process.StandardInput.Close();
            }
            catch (IOException)
            {
                // The program exited without reading its input; its exit code tells the rest.
            }

            if (!process.WaitForExit(_timeout))
            {
                // Killing the whole tree also ends children that hold the output pipes open, which
                // would keep stdout.Result waiting. InvalidOperationException here means the
                // program exited just after the time limit.
                try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                process.WaitForExit();
                return new CommandResult(CommandResult.TimedOut, stdout.Result, fileName + ": timed out after " + _timeout.TotalSeconds + " s");
            }

            process.WaitForExit();
            return new CommandResult(process.ExitCode, stdout.Result, stderr.Result);
        }
    }

    public bool Start(string fileName, IReadOnlyList<string> arguments)
    {
        try
        {
            // Disposing releases only our handle; the started program runs on.
            using var process = Process.Start(CreateStartInfo(fileName, arguments));
            return process is not null;
        }
        catch (Exception)
        {
            return false;
        }
    }

    private ProcessStartInfo CreateStartInfo(string fileName, IReadOnlyList<string> arguments)
    {
        // Without the shell, streams can be redirected and the environment changed; both are
        // refused otherwise.
        var info = new ProcessStartInfo(fileName) { UseShellExecute = false };
        if (_environment is not null)
        {
            // Environment starts as a copy of ours, so a name given here replaces the inherited
            // value and the others pass through.
            foreach (var (name, value) in _environment)
                info.Environment[name] = value;
        }
        foreach (var argument in arguments)
            info.ArgumentList.Add(argument);
        return info;
    }
}
