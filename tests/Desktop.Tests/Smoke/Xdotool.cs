using System.Diagnostics;

namespace CharaAlarm.Desktop.Tests.Smoke;

/// Runs xdotool (or another X client such as ImageMagick's import) on a test display and fails the
/// test when it hangs or fails.
static class Xdotool
{
    public static string Run(string xdotool, string display, params string[] args) => RunFor(xdotool, display, 20_000, args);

    public static string RunFor(string tool, string display, int timeoutMs, params string[] args)
    {
        var name = Path.GetFileName(tool);
        var psi = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(timeoutMs), $"{name} hung: " + string.Join(' ', args));
        Assert.True(p.ExitCode == 0, $"{name} {string.Join(' ', args)}: {stderr.Result}");
        return stdout.Result;
    }
}
