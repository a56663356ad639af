using System.Diagnostics;

namespace CharaAlarm.Desktop.Tests.Smoke;

/// A private X display for one test. Xvfb picks a free display number itself (-displayfd) and
/// reports it once it accepts connections, so tests starting displays at once never share one.
/// Start returns null (with the reason) where Xvfb cannot run.
sealed class XvfbDisplay : IDisposable
{
    readonly Process process;

    XvfbDisplay(Process p, string display) { process = p; Display = display; }

    public string Display { get; }

    /// keepResources: the server is not reset when its last client leaves (a reset drops the
    /// resources a test merged with xrdb before the app connects). extraArgs: more server options
    /// (-auth FILE for a display that refuses clients without the cookie).
    public static XvfbDisplay? Start(out string reason, string screen = "1000x1400x24", bool keepResources = false, params string[] extraArgs)
    {
        var xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        if (xvfb == null) { reason = "Xvfb is not installed (Debian package xvfb)"; return null; }
        var psi = new ProcessStartInfo(xvfb) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        if (keepResources) psi.ArgumentList.Add("-noreset");
        foreach (var a in extraArgs) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        _ = p.StandardError.ReadToEndAsync();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, out var n))
        {
            try { if (!p.HasExited) p.Kill(); } catch (InvalidOperationException) { }
            p.Dispose();
            reason = "Xvfb did not report a display within 20 s";
            return null;
        }
        reason = "";
        return new XvfbDisplay(p, ":" + n);
    }

    public void Dispose()
    {
        try { if (!process.HasExited) { process.Kill(); process.WaitForExit(5000); } }
        catch (InvalidOperationException) { }
        process.Dispose();
    }
}
