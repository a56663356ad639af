using System.Diagnostics;

namespace CharaAlarm.Desktop.Tests.Smoke;

/// Runs xdotool (or another X client such as ImageMagick's import) on a test display with a time
/// limit: a tool that hangs is killed and the test fails saying so, instead of waiting forever.
static class Xdotool
{
    public static string Run(string xdotool, string display, params string[] args) => RunFor(xdotool, display, 20_000, args);

    /// One run; input (clicks, keys) is not repeated after a hang, as it may already have landed.
    public static string RunFor(string tool, string display, int timeoutMs, params string[] args) =>
        RunAttempts(tool, display, timeoutMs, 1, args);

    /// A window read with import: reading twice does no harm, so a hung read is killed and tried
    /// again, but only while the window is there: given a window that does not exist (any more),
    /// import does not fail but waits for a click to pick one, and would hang every time.
    public static void Capture(string import, string display, string window, string file)
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                RunAttempts(import, display, 30_000, 1, "-window", window, file);
                return;
            }
            catch (Xunit.Sdk.XunitException e) when (e.Message.Contains(" hung for ", StringComparison.Ordinal))
            {
                if (Exists(display, window) == false)
                    throw new Xunit.Sdk.XunitException($"window {window} is gone, so import waited for a click: {e.Message}");
                if (attempt == 3)
                    throw;
            }
        }
    }

    // Null when the server did not say.
    static bool? Exists(string display, string window)
    {
        var xdotool = new[] { "/usr/bin/xdotool", "/usr/local/bin/xdotool" }.FirstOrDefault(File.Exists);
        if (xdotool == null) return null;
        var psi = new ProcessStartInfo(xdotool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "getwindowname", window }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        _ = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(15_000))
        {
            try { p.Kill(); } catch (InvalidOperationException) { }
            return null;
        }
        p.WaitForExit();
        return p.ExitCode == 0 ? true : error.Result.Contains("BadWindow", StringComparison.Ordinal) ? false : null;
    }

    // What a hung tool was doing: each thread's state and the kernel function it waits in
    // (a poll of its X socket: waiting for the server's answer, or for an event).
    static string Where(int pid)
    {
        try
        {
            return string.Join(", ", Directory.GetDirectories($"/proc/{pid}/task").Select(t =>
            {
                var stat = File.ReadAllText(Path.Combine(t, "stat"));
                var state = stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[0];
                return $"{File.ReadAllText(Path.Combine(t, "comm")).Trim()} {state} in {File.ReadAllText(Path.Combine(t, "wchan"))}";
            }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "gone (" + e.GetType().Name + ")";
        }
    }

    // Whether the X server still answers another client, to tell a stuck server from a stuck tool.
    static string Answers(string display)
    {
        var xdotool = new[] { "/usr/bin/xdotool", "/usr/local/bin/xdotool" }.FirstOrDefault(File.Exists);
        if (xdotool == null) return "was not asked (no xdotool)";
        var psi = new ProcessStartInfo(xdotool, "getdisplaygeometry") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (p.WaitForExit(15_000))
        {
            p.WaitForExit();
            return p.ExitCode == 0 ? $"answers ({output.Result.Trim()})" : $"refuses another client ({error.Result.Trim()})";
        }
        try { p.Kill(); } catch (InvalidOperationException) { }
        return "does not answer either";
    }

    static string RunAttempts(string tool, string display, int timeoutMs, int attempts, params string[] args)
    {
        var name = Path.GetFileName(tool);
        for (int attempt = 1; ; attempt++)
        {
            var psi = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display;
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(timeoutMs))
            {
                string where = Where(p.Id);
                try { p.Kill(entireProcessTree: true); p.WaitForExit(5000); } catch (InvalidOperationException) { }
                if (attempt < attempts) continue;
                Assert.Fail($"{name} hung for {timeoutMs / 1000} s (killed, {attempt} attempt(s)): {string.Join(' ', args)}; " +
                    $"last one: {where}; the display {Answers(display)}");
            }
            p.WaitForExit();   // the output readers finish
            // a window that went away while a search walked the tree (another client's, a
            // transient one) fails the walk with BadWindow: a search only reads, so look again
            if (p.ExitCode != 0 && args.Length > 0 && args[0] == "search" && stderr.Result.Contains("BadWindow", StringComparison.Ordinal) && attempt < 5)
            {
                Thread.Sleep(200);
                continue;
            }
            Assert.True(p.ExitCode == 0, $"{name} {string.Join(' ', args)}: exit {p.ExitCode}: {stderr.Result}");
            return stdout.Result;
        }
    }
}
