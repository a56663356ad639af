/*
 * Hands the installation tests one folder with the published app, plus the repository root they
 * find the scripts in. Folder reads a lazy value, so the first caller pays for Publish and later
 * ones get the same answer, including a failure and its reason. Callers turn a null folder into a
 * skipped test.
 */
using System.Diagnostics;

namespace CharaAlarm.Desktop.Tests.Installation;

/// One published build for the installation tests: the folder .ci/run made (CHARA_ALARM_PUBLISHED),
/// else one published here once per test run with the project's publish profile.
static class PublishedBuild
{
    /// <summary>
    /// Lazy runs Publish once even when several test classes ask at the same moment.
    /// </summary>
    static readonly Lazy<(string? Folder, string Reason)> Made = new(Publish);

    public static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "CharaAlarm.slnx"))) return d.FullName;
        throw new InvalidOperationException("repository root not found");
    }

    /// The folder, or null with the reason it could not be made.
    public static string? Folder(out string reason)
    {
        (var folder, reason) = Made.Value;
        return folder;
    }

    static (string?, string) Publish()
    {
        var given = Environment.GetEnvironmentVariable("CHARA_ALARM_PUBLISHED");
        // A folder that was given is used or refused; there is no fallback to publishing here, so
        // a wrong setting shows up as the reason.
        if (!string.IsNullOrEmpty(given))
            return File.Exists(Path.Combine(given, "chara-alarm")) ? (given, "") : (null, "CHARA_ALARM_PUBLISHED holds no published build: " + given);
        // The process id keeps test runs going on at the same time out of each other's folder.
        var folder = Path.Combine(Path.GetTempPath(), "chara-published-" + Environment.ProcessId);
        var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = RepoRoot(), UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "publish", "src/AlarmClock", "-p:PublishProfile=linux-x64", "-o", folder, "-v", "q", "-nologo" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(600_000)) { p.Kill(true); return (null, "dotnet publish did not finish in 10 minutes"); }
        if (p.ExitCode != 0) return (null, "dotnet publish failed: " + output.Result + errors.Result);
        // Deleted only when the process ends, because tests share the folder until then. A folder
        // given from outside returns earlier and is not deleted.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { Directory.Delete(folder, true); } catch (IOException) { } };
        return (folder, "");
    }
}
