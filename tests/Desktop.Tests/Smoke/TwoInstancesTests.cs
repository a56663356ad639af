using System.Diagnostics;
using System.Security.Cryptography;

namespace CharaAlarm.Desktop.Tests.Smoke;

/// Two starts of the real executable on one data folder.
public class TwoInstancesTests
{
    static readonly string App = Path.Combine(AppContext.BaseDirectory, "chara-alarm.dll");

    [SkippableFact]
    public void A_second_start_hands_over_writes_nothing_and_the_notify_mode_still_runs()
    {
        using var x = XvfbDisplay.Start(out var reason);
        Skip.If(x == null, "no X display: " + reason);
        var data = Directory.CreateTempSubdirectory("chara-two-");
        var runtime = Directory.CreateTempSubdirectory("chara-two-run-");
        try
        {
            using var first = Start(x!, data.FullName, runtime.FullName, "--quit-after", "40");
            var firstErr = new StringWriter();
            first.ErrorDataReceived += (_, e) => { lock (firstErr) firstErr.WriteLine(e.Data); };
            first.BeginErrorReadLine();
            // the clock screen has loaded its settings
            var deadline = DateTime.UtcNow.AddSeconds(40);
            while (!Text(firstErr).Contains("データロード") && DateTime.UtcNow < deadline && !first.HasExited)
                Thread.Sleep(100);
            Assert.Contains("データロード", Text(firstErr));
            Thread.Sleep(500);
            var before = Snapshot(data.FullName);
            var logPath = Path.Combine(data.FullName, "log.txt");
            var logBefore = File.ReadAllText(logPath);

            using (var second = Start(x!, data.FullName, runtime.FullName))
            {
                var err = second.StandardError.ReadToEndAsync();
                Assert.True(second.WaitForExit(30_000), "the second start did not quit");
                Assert.Equal(0, second.ExitCode);
                var line = Assert.Single(err.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries));
                Assert.Equal($"chara-alarm: already running with the data folder {data.FullName}; brought its window to the front", line);
            }
            deadline = DateTime.UtcNow.AddSeconds(10);
            while (!Text(firstErr).Contains("handed over") && DateTime.UtcNow < deadline)
                Thread.Sleep(100);
            Assert.Contains("another start of the app handed over: window brought to the front", Text(firstErr));

            // nothing written but the first's own line about it
            Assert.Equal(before, Snapshot(data.FullName));
            var logAfter = File.ReadAllText(logPath);
            Assert.StartsWith(logBefore, logAfter);
            Assert.EndsWith(" another start of the app handed over: window brought to the front\n", logAfter);
            Assert.Single(logAfter[logBefore.Length..].Split('\n', StringSplitOptions.RemoveEmptyEntries));

            // the timer's notify-only run is not a second window: it does its job beside the first
            using (var notify = Start(x!, data.FullName, runtime.FullName, "--notify", "5"))
            {
                var err = notify.StandardError.ReadToEndAsync();
                Assert.True(notify.WaitForExit(30_000), "the notify mode did not finish");
                Assert.Equal(0, notify.ExitCode);
                Assert.Contains("Notification 5 is no longer pending", err.Result);
            }
            Assert.False(first.HasExited, "the first window quit");
            first.Kill();
            first.WaitForExit(10_000);
        }
        finally
        {
            data.Delete(recursive: true);
            runtime.Delete(recursive: true);
        }
    }

    static string Text(StringWriter w) { lock (w) return w.ToString(); }

    static Process Start(XvfbDisplay x, string data, string runtime, params string[] extra)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { App, "--data-dir", data }.Concat(extra))
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = x.Display;
        psi.Environment["XDG_RUNTIME_DIR"] = runtime;
        var p = Process.Start(psi)!;
        _ = p.StandardOutput.ReadToEndAsync();
        return p;
    }

    // Every file's name, size, time and content (the lock file's cannot be read while held), the
    // log's aside: a
    // write of any kind shows.
    static string Snapshot(string folder) => string.Join("\n", Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories)
        .Where(p => Path.GetFileName(p) != "log.txt")
        .Order(StringComparer.Ordinal)
        .Select(p => File.Exists(p)
            ? $"{p} {new FileInfo(p).Length} {File.GetLastWriteTimeUtc(p):O} {(Path.GetFileName(p) == "instance.lock" ? "" : Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(p))))}"
            : p));
}
