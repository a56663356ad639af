/*
 * Starts an installed launcher and the source build side by side on a virtual X display with a
 * private systemd user manager, then compares what they leave behind. Each run gets its own data
 * folder with an alarm already switched on, takes a screenshot and quits. The test then compares
 * the two pictures and reads the timer unit the installed app wrote, to see which program the
 * alarm would start. The private Run method does the starting and returns the screenshot path, the
 * log and the first frame time.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using CharaAlarm.App.Settings;
using CharaAlarm.Desktop.Imaging;
using CharaAlarm.Desktop.Installation;
using CharaAlarm.Desktop.Scheduling;
using CharaAlarm.Desktop.Storage;
using CharaAlarm.Desktop.Tests.Notifications;
using CharaAlarm.Desktop.Tests.Scheduling;
using CharaAlarm.Desktop.Tests.Smoke;
using CharaAlarm.Desktop.Tests.Storage;
using Xunit.Abstractions;

namespace CharaAlarm.Desktop.Tests.Installation;

/// The installed app as a user starts it, from a folder that is not the clone: the user install
/// (into a temporary home) and the .deb (/usr/bin/chara-alarm, the package .ci/run built). It
/// reaches the clock as the source build does, and the alarm it sets starts the installed launcher.
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class InstalledAppTests(ITestOutputHelper output) : IDisposable
{
    readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [SkippableTheory]
    [InlineData("user")]
    [InlineData("deb")]
    public void The_installed_app_reaches_the_clock_like_the_source_build_and_its_alarm_starts_the_installed_launcher(string install)
    {
        // Checked before any install, so a machine without a systemd user manager skips at once.
        var why = PrivateSystemdUser.Unavailable();
        Skip.If(why is not null, "needs a systemd user manager: " + why);
        string launcher;
        MachinePackage? package = null;
        if (install == "user")
        {
            var home = _dir.File("userhome");
            // Null means there was no published build to install; a failing install script fails
            // the test inside Install instead.
            Skip.If(UserInstallTests.Install(home, out var reason) == null, reason);
            launcher = Path.Combine(home, ".local", "bin", "chara-alarm");
        }
        else
        {
            // the package .ci/run built for this run, installed for this test alone
            package = MachinePackage.Install(out var reason);
            Skip.If(package == null, reason);
            launcher = "/usr/bin/chara-alarm";
            var (_, version) = UserInstallTests.Run(launcher, null, "/", "--version");
            Assert.Equal("chara-alarm " + AppIdentity.Version, version.Trim());
        }
        // Null for the user install, which using accepts. Declared before the display and the
        // systemd manager, it is disposed after them, so the package is removed once both have
        // stopped.
        using var installed = package;
        using var x = XvfbDisplay.Start(out var noDisplay);
        Skip.If(x == null, "no X display: " + noDisplay);
        using var systemd = new PrivateSystemdUser(_dir.File("session"));
        systemd.Start();

        // the alarm is on: the app applies it at start and again at quit
        var data = _dir.File("installed-data");
        var sourceData = _dir.File("source-data");
        // The two folders get the same settings, so the screens can match, yet stay apart so that
        // neither run sees the files of the other.
        foreach (var folder in new[] { data, sourceData })
        {
            using var store = new SqliteSettingsStore(Path.Combine(Directory.CreateDirectory(folder).FullName, "settings.db"), new RecordingLog());
            // Tomorrow at 07:00 is at least seven hours away even just before midnight, so the
            // alarm stays pending while the test runs.
            store.SetString(SettingsKeys.AlarmKey, DateValue.Encode(DateTime.Now.Date.AddDays(1).AddHours(7)));
            store.SetInt(SettingsKeys.AlSwitchKey, SwitchValue.On);
        }
        var elsewhere = Directory.CreateDirectory(_dir.File("elsewhere")).FullName;
        // The working directory is an unrelated folder, so the installed app cannot find its
        // content through a path relative to the repository. The source build below does run from
        // the repository root.
        var installedShot = Run(launcher, [], data, elsewhere, x!, systemd);
        var sourceShot = Run("dotnet", [Path.Combine(AppContext.BaseDirectory, "chara-alarm.dll")], sourceData, PublishedBuild.RepoRoot(), x!, systemd);

        // the same clock screen (the seconds and the character's blink may differ)
        var a = SkiaImageCodec.Decode(installedShot.Shot)!;
        var b = SkiaImageCodec.Decode(sourceShot.Shot)!;
        // The sizes must agree before the loop, which uses one index for both pixel arrays.
        Assert.Equal((b.Width, b.Height), (a.Width, a.Height));
        double difference = 0;
        // Four values make a pixel; the loop adds up the red, green and blue differences and
        // leaves out alpha.
        for (int i = 0; i < a.Rgba.Length; i += 4)
            difference += Math.Abs(a.Rgba[i] - b.Rgba[i]) + Math.Abs(a.Rgba[i + 1] - b.Rgba[i + 1]) + Math.Abs(a.Rgba[i + 2] - b.Rgba[i + 2]);
        // Pixels times three channels gives the mean. For 100 by 100 pixels the array holds 40000
        // values, so the divisor is 30000 and a sum of 60000 gives 2.0.
        difference /= a.Rgba.Length / 4 * 3.0;
        // A mean allows small areas to differ strongly: if 2% of the pixels were off by the full
        // 255 in each channel, the result would be 5.1 and still pass.
        Assert.True(difference < 6, $"the installed app's screen differs from the source build's by {difference:0.0} per channel");
        output.WriteLine($"{install}: first frame {installedShot.FirstFrameMs} ms installed, {sourceShot.FirstFrameMs} ms source build; mean difference {difference:0.00}");

        // the timer starts the installed launcher, not the versioned folder or a build folder
        var unit = Path.Combine(systemd.Environment["XDG_CONFIG_HOME"], "systemd", "user", DesktopNotificationService.UnitName(data) + ".service");
        Assert.True(File.Exists(unit), "the installed app set no timer unit:\n" + installedShot.Log);
        // Single also fails on a second ExecStart line, so the program checked next is the only
        // one the unit names.
        var exec = File.ReadLines(unit).Single(l => l.StartsWith("ExecStart=", StringComparison.Ordinal));
        // The first word after the equals sign is the program, the rest its arguments; it must be
        // the launcher path itself.
        Assert.Equal(launcher, SystemdUnitText.ReadUnitFileWords(exec["ExecStart=".Length..])[0]);
        Assert.Contains("ConditionFileIsExecutable=" + launcher, File.ReadAllText(unit));
        Assert.Equal("enabled", systemd.Systemctl("is-enabled", DesktopNotificationService.UnitName(data) + ".timer").Output.Trim());
        // Both timers are stopped here because the private manager is still running; the using
        // declarations end it when the method returns.
        systemd.Systemctl("disable", "--now", DesktopNotificationService.UnitName(data) + ".timer", DesktopNotificationService.UnitName(sourceData) + ".timer");
    }

    (string Shot, string Log, string FirstFrameMs) Run(string program, string[] leading, string data, string workingDirectory, XvfbDisplay x, PrivateSystemdUser systemd)
    {
        var shot = Path.Combine(data, "shot.png");
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = workingDirectory };
        // The leading arguments come before the app's own options, because dotnet needs the path
        // of the dll first; the launcher needs none.
        foreach (var a in leading.Concat(["--data-dir", data, "--screenshot", shot, "9"])) psi.ArgumentList.Add(a);
        // Overrides the inherited variables, so the app reaches the private session and not that
        // of whoever runs the tests.
        foreach (var (name, value) in systemd.Environment) psi.Environment[name] = value;
        psi.Environment["DISPLAY"] = x.Display;
        using var p = Process.Start(psi)!;
        // Both streams are read while the process runs. Otherwise a full pipe would block the app,
        // and the wait below would run out.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(90_000), Path.GetFileName(program) + " did not quit after its screenshot");
        // the log file has every line; the terminal only what the app finds worth showing there
        var logFile = Path.Combine(data, "log.txt");
        var log = File.Exists(logFile) ? File.ReadAllText(logFile) : "";
        var said = $"{program} exit code {p.ExitCode}\nstderr: {stderr.Result}\nstdout: {stdout.Result}\nlog.txt: {log}";
        Assert.True(p.ExitCode == 0, said);
        // Exit code 0 alone does not prove that a picture was written, so the log must say so too.
        Assert.True(log.Contains("screenshot saved", StringComparison.Ordinal), said);
        // The time is only printed for information, so a log without this line gives "?" and no
        // failure.
        var first = Regex.Match(log, @"first frame on screen (\d+) ms");
        return (shot, log, first.Success ? first.Groups[1].Value : "?");
    }
}
