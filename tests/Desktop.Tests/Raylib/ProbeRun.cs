/*
 * Starts the probe with dotnet and collects what it prints while a test drives it. The output
 * handlers run on other threads and fill the shared lists, so readers take the same locks. A test
 * calls Start, may wait for readiness or for reported values and send lines, then usually calls
 * WaitForExit before it reads the final report; Dispose ends a probe that is still running.
 */
using System.Diagnostics;

namespace CharaAlarm.Desktop.Tests.Raylib;

/// The backend probe (tools/RaylibProbe) as a child process, with its key=value report.
sealed class ProbeRun : IDisposable
{
    readonly Process process;
    readonly List<(string Key, string Value)> lines = new();
    readonly StringWriter stderr = new();
    readonly TaskCompletionSource ready = new(TaskCreationOptions.RunContinuationsAsynchronously);

    ProbeRun(Process p)
    {
        process = p;
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line) return;
            // Splits at the first '=' only, so a=b=c gives key a and value b=c; lines without a
            // key are dropped.
            int eq = line.IndexOf('=');
            if (eq <= 0) return;
            lock (lines) lines.Add((line[..eq], line[(eq + 1)..]));
            if (line == "ready=1") ready.TrySetResult();
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.WriteLine(e.Data); };
        // Reading starts once both handlers are attached. Both streams must be drained, or the
        // probe could block on a full pipe.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
    }

    public static ProbeRun Start(IDictionary<string, string> environment, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "CharaAlarm.RaylibProbe.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in environment) psi.Environment[k] = v;
        return new ProbeRun(Process.Start(psi)!);
    }

    public int Id => process.Id;

    /// Writes a line to the probe's standard input.
    public void Send(string line)
    {
        process.StandardInput.WriteLine(line);
        process.StandardInput.Flush();
    }

    /// <summary>
    /// False when the time runs out; a probe that exits before reporting ready also uses up the
    /// whole timeout.
    /// </summary>
    public bool WaitReady(TimeSpan timeout) => ready.Task.Wait(timeout);

    /// <summary>
    /// Fails the test on a timeout, after killing the probe, or on a nonzero exit code.
    /// </summary>
    public void WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            process.Kill();
            throw new TimeoutException("the probe did not finish: " + Describe());
        }
        process.WaitForExit();   // drains the output
        Assert.True(process.ExitCode == 0, $"probe exit code {process.ExitCode}: {Describe()}");
    }

    /// Waits until the probe has reported `key` at least `count` times.
    public bool WaitForValues(string key, int count, TimeSpan timeout) =>
        SpinWait.SpinUntil(() => Values(key).Count >= count, timeout);

    /// <summary>
    /// The latest value reported for the key, or null if there was none, as the default tuple holds
    /// nulls.
    /// </summary>
    public string? Value(string key)
    {
        lock (lines) return lines.LastOrDefault(l => l.Key == key).Value;
    }

    /// <summary>
    /// Returns a copy made under the lock, so a caller can go through it while more lines arrive.
    /// </summary>
    public IReadOnlyList<string> Values(string key)
    {
        lock (lines) return lines.Where(l => l.Key == key).Select(l => l.Value).ToList();
    }

    public string Describe()
    {
        // Takes lines before stderr; the handlers hold just one lock each, so this nesting cannot
        // deadlock.
        lock (lines) lock (stderr)
            return string.Join("\n", lines.Select(l => l.Key + "=" + l.Value)) + "\nstderr:\n" + stderr;
    }

    public void Dispose()
    {
        // The probe may exit between the check and the kill.
        try { if (!process.HasExited) process.Kill(); }
        catch (InvalidOperationException) { }
        process.Dispose();
    }
}
