using System.Diagnostics;
using CharaAlarm.Desktop.Bus;

namespace CharaAlarm.Desktop.Tests.Installation;

/// The .deb .ci/run built (CHARA_ALARM_DEB), installed machine-wide for one test and removed
/// after it, all under the machine lock (CHARA_ALARM_MACHINE_LOCK) that .ci/run's own install
/// check takes: a run beside this one never removes it while this test uses it.
sealed class MachinePackage : IDisposable
{
    const string Name = "chara-alarm";
    static readonly string[] Wait = ["-o", "DPkg::Lock::Timeout=1800"];

    readonly MachineLock _lock;

    MachinePackage(MachineLock held) => _lock = held;

    /// Installed, or null with the reason this machine has no package to install.
    public static MachinePackage? Install(out string reason)
    {
        var deb = Environment.GetEnvironmentVariable("CHARA_ALARM_DEB");
        var lockPath = Environment.GetEnvironmentVariable("CHARA_ALARM_MACHINE_LOCK");
        reason = "the .deb is not built for this run (.ci/run builds it as root)";
        if (string.IsNullOrEmpty(deb) || string.IsNullOrEmpty(lockPath) || !File.Exists(deb) || SessionBus.CurrentUserId() != 0)
            return null;
        var held = MachineLock.Take(lockPath, TimeSpan.FromMinutes(30));
        Assert.True(held != null, "the machine lock " + lockPath + " stayed taken for 30 minutes");
        var (code, output) = AptGet("install", "-y", "-qq", "--no-install-recommends", deb);
        if (code != 0)
        {
            held!.Dispose();
            Assert.Fail("apt-get install " + deb + ": " + output);
        }
        return new MachinePackage(held!);
    }

    static (int Code, string Output) AptGet(params string[] arguments)
    {
        var psi = new ProcessStartInfo("apt-get", [.. Wait, .. arguments]) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DEBIAN_FRONTEND"] = "noninteractive";
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(35)))
        {
            p.Kill(true);
            p.WaitForExit();
        }
        return (p.ExitCode, output.Result + errors.Result);
    }

    public void Dispose()
    {
        try
        {
            var (code, output) = AptGet("remove", "-y", "-qq", Name);
            Assert.True(code == 0, "apt-get remove " + Name + ": " + output);
        }
        finally
        {
            _lock.Dispose();
        }
    }
}
