using System.Diagnostics;

namespace CharaAlarm.Desktop.Tests.Smoke;

/// A private X display for one test. Start returns null (with the reason) where Xvfb cannot run.
sealed class XvfbDisplay : IDisposable
{
    readonly Process process;

    XvfbDisplay(Process p, string display) { process = p; Display = display; }

    public string Display { get; }

    public static XvfbDisplay? Start(out string reason, string screen = "1000x1400x24")
    {
        var xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        if (xvfb == null) { reason = "Xvfb is not installed (Debian package xvfb)"; return null; }
        for (int n = 90 + Environment.ProcessId % 50, tries = 0; tries < 20; n++, tries++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(xvfb) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { ":" + n, "-screen", "0", screen, "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}")) { reason = ""; return new XvfbDisplay(p, ":" + n); }
            if (!p.HasExited) p.Kill();
        }
        reason = "Xvfb did not start on any free display";
        return null;
    }

    public void Dispose()
    {
        try { if (!process.HasExited) { process.Kill(); process.WaitForExit(5000); } }
        catch (InvalidOperationException) { }
        process.Dispose();
    }
}
