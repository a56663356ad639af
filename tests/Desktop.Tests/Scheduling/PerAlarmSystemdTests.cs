using System.Diagnostics;
using System.Globalization;
using CharaAlarm.Desktop.Scheduling;
using CharaAlarm.Desktop.Tests.Notifications;

namespace CharaAlarm.Desktop.Tests.Scheduling;

/// The alarm list with a real systemd user manager, driven as a user would: the command line sets
/// two alarms on different days, each gets a timer of its own at its own next ring, switching one
/// off removes only that timer, and the notify run systemd starts for one alarm sets only that
/// alarm's next ring.
public sealed class PerAlarmSystemdTests : IDisposable
{
    static readonly string App = Path.Combine(AppContext.BaseDirectory, "chara-alarm.dll");

    private readonly NotificationTestFiles _files = new();
    private readonly PrivateSystemdUser _systemd;
    private readonly string _data;

    public PerAlarmSystemdTests()
    {
        _systemd = new PrivateSystemdUser(Path.Combine(_files.Root, "session"));
        _data = Path.Combine(_files.Root, "data");
        Directory.CreateDirectory(_data);
    }

    public void Dispose()
    {
        _systemd.Dispose();
        _files.Dispose();
    }

    [SkippableFact]
    public void Two_alarms_on_different_days_get_two_timers_off_removes_one_and_a_notify_run_re_arms_only_its_own()
    {
        var why = PrivateSystemdUser.Unavailable();
        Skip.If(why is not null, "needs a systemd user manager: " + why);
        _systemd.Start();
        var first = DesktopNotificationService.UnitName(_data);
        var second = first + "-2";

        // the first alarm (the settings card's) on Tuesdays, a second one on Fridays
        Cli("alarm", "set", "1", "06:45", "--days", "tue");
        Cli("alarm", "on", "1");
        Assert.Equal("2", Cli("alarm", "add", "07:30", "--days", "fri").Trim());

        var timers = _systemd.Systemctl("list-timers", "--all", "--plain", "--no-legend").Output;
        Assert.Contains(first + ".timer", timers);
        Assert.Contains(second + ".timer", timers);
        // each fires a few seconds ahead of its own alarm's next ring, on its own weekday
        var tuesday = NextElapse(first);
        var friday = NextElapse(second);
        Assert.Equal((DayOfWeek.Tuesday, new TimeSpan(6, 44, 57)), (tuesday.DayOfWeek, tuesday.TimeOfDay));
        Assert.Equal((DayOfWeek.Friday, new TimeSpan(7, 29, 57)), (friday.DayOfWeek, friday.TimeOfDay));
        Assert.InRange(tuesday - DateTime.Now, TimeSpan.Zero, TimeSpan.FromDays(7));
        Assert.InRange(friday - DateTime.Now, TimeSpan.Zero, TimeSpan.FromDays(7));

        // switched off: its timer is gone from the manager and the unit folder, the other stays as it was
        Cli("alarm", "off", "2");
        Assert.DoesNotContain(second + ".timer", _systemd.Systemctl("list-timers", "--all", "--plain", "--no-legend").Output);
        Assert.False(File.Exists(Path.Combine(UnitFolder, second + ".timer")));
        Assert.Equal(tuesday, NextElapse(first));

        // on again, then the first alarm's own service, as its timer would start it: it rings
        // (long before its time, by hand) and sets its own next ring, a week on; Friday's stays
        Cli("alarm", "on", "2");
        Assert.Equal(friday, NextElapse(second));
        var started = _systemd.Systemctl("start", "--no-block", first + ".service");
        Assert.True(started.ExitCode == 0, started.Output);
        Assert.True(WaitFor(() => NextElapse(first) != tuesday, TimeSpan.FromSeconds(90)),
            "the notify run set no next ring:\n" + Log() + _systemd.Systemctl("status", first + ".service").Output);
        Assert.Equal(tuesday.AddDays(7), NextElapse(first));
        Assert.Equal(friday, NextElapse(second));
        Assert.Contains("(alarm 1)", Log());
        _systemd.Systemctl("stop", first + ".service");   // a ring on a player would last a minute
    }

    string UnitFolder => Path.Combine(_systemd.Environment["XDG_CONFIG_HOME"], "systemd", "user");

    string Log()
    {
        var path = Path.Combine(_data, "log.txt");
        return File.Exists(path) ? File.ReadAllText(path) : "";
    }

    // The timer's next elapse as local wall time, read from the manager.
    DateTime NextElapse(string unit)
    {
        // "Tue 2027-01-05 06:44:57 UTC": the wall time of this machine's zone, which systemctl shares
        var shown = _systemd.Systemctl("show", "-p", "NextElapseUSecRealtime", unit + ".timer").Output.Trim();
        var words = shown.Split(' ');
        Assert.True(shown.StartsWith("NextElapseUSecRealtime=", StringComparison.Ordinal) && words.Length == 4, shown);
        return DateTime.ParseExact(words[1] + " " + words[2], "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
    }

    string Cli(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        string[] all = [App, .. args, "--data-dir", _data];
        foreach (var a in all)
            psi.ArgumentList.Add(a);
        foreach (var (name, value) in _systemd.Environment)
            psi.Environment[name] = value;
        using var cli = Process.Start(psi)!;
        var output = cli.StandardOutput.ReadToEndAsync();
        var error = cli.StandardError.ReadToEndAsync();
        Assert.True(cli.WaitForExit(60_000), "chara-alarm " + string.Join(" ", args) + " did not finish");
        Assert.True(cli.ExitCode == 0, "chara-alarm " + string.Join(" ", args) + ": " + cli.ExitCode + " " + error.Result + "\n" + Log());
        return output.Result;
    }

    static bool WaitFor(Func<bool> condition, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            if (condition())
                return true;
            Thread.Sleep(200);
        }
        return condition();
    }
}
