using System.Runtime.InteropServices;
using CharaAlarm.Desktop.Scheduling;
using CharaAlarm.Desktop.Tests.Notifications;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Desktop.Tests.Scheduling;

/// The wake-up timer with a real systemd user manager, kept or stripped of CAP_WAKE_ALARM: the
/// app reports what the manager made of it, and the alarm's own timer stays either way.
public sealed class SystemdWakeTests : IDisposable
{
    private readonly NotificationTestFiles _files = new();
    private readonly FakeStore _store = new();
    private readonly RecordingLog _log = new();
    private PrivateSystemdUser? _systemd;

    public void Dispose()
    {
        _systemd?.Dispose();
        _files.Dispose();
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_wake_timer_is_reported_allowed_or_refused_as_the_manager_takes_it_and_the_alarm_timer_stays(bool withoutWakeAlarm)
    {
        var why = PrivateSystemdUser.Unavailable();
        Skip.If(why is not null, "needs a systemd user manager: " + why);
        Skip.If(withoutWakeAlarm && !File.Exists(PrivateSystemdUser.Capsh), "capsh is not installed (Debian package libcap2-bin)");
        _systemd = new PrivateSystemdUser(Path.Combine(_files.Root, "session"), dropWakeAlarm: withoutWakeAlarm);
        _systemd.Start();
        string? wakeText = null;
        var runner = new Peeking(new ProcessCommandRunner(environment: _systemd.Environment), call =>
        {
            if (call.Contains("restart") && call.Any(a => a.EndsWith("-wake.timer", StringComparison.Ordinal)))
                wakeText = File.ReadAllText(Path.Combine(Folders().UnitFolder, call[^1]));
        });
        var service = new DesktopNotificationService(_store, _log, TimeProvider.System, _files.Executable, _files.DataDir, runner,
            () => _systemd.Environment["DBUS_SESSION_BUS_ADDRESS"], Folders());

        service.Schedule(Notification(service.NextId(), TimeSpan.FromMinutes(10)));

        // the manager takes a wake-up timer only with the capability and a clock that can wake the
        // machine (virtual machines often have none)
        bool accepts = !withoutWakeAlarm && HasWakeClock();
        Assert.NotNull(wakeText);
        Assert.Contains("\nWakeSystem=true\n", wakeText);
        Assert.Equal(accepts ? WakeFromSleep.Allowed : WakeFromSleep.Refused, _store.GetInt(WakeFromSleep.Key, 0));
        var wakeUnit = service.UnitBaseName + "-wake.timer";
        Assert.Equal(accepts, File.Exists(Path.Combine(Folders().UnitFolder, wakeUnit)));
        Assert.Equal(accepts ? "active" : "inactive", _systemd.Systemctl("is-active", wakeUnit).Output.Trim());
        Assert.Equal(!accepts, _log.Lines.Any(l => l.StartsWith("Error : the system refused the wake-up timer", StringComparison.Ordinal)));
        // the alarm's own timer is untouched by a refusal
        Assert.Equal("active", _systemd.Systemctl("is-active", service.UnitBaseName + ".timer").Output.Trim());

        service.CancelAll();
        Assert.False(File.Exists(Path.Combine(Folders().UnitFolder, wakeUnit)));
        Assert.NotEqual("active", _systemd.Systemctl("is-active", wakeUnit).Output.Trim());
    }

    private SystemdUserFolders Folders() =>
        new(Path.Combine(_systemd!.Environment["XDG_CONFIG_HOME"], "systemd", "user"),
            Path.Combine(_systemd.Environment["XDG_DATA_HOME"], "systemd", "timers"));

    // systemd asks the same of the kernel before it arms a wake-up timer
    private static bool HasWakeClock() => clock_gettime(8 /* CLOCK_REALTIME_ALARM */, new long[2]) == 0;

    [DllImport("libc", SetLastError = true)]
    private static extern int clock_gettime(int clock, [Out] long[] time);

    private static LocalNotification Notification(int id, TimeSpan delay) => new(
        id, delay, "起きて", "時間だよ！", "Notification with callback", true, "voice_3",
        true, [500, 500, 500, 500, 500, 500], true, 1000, 1000, new Color(1, 0, 0, 1),
        "sync", new Color(0, 0.5f, 0, 1), "app_icon", true, "notification created at now");

    /// Runs the real programs, letting the test look at the world just before each one.
    private sealed class Peeking(ICommandRunner inner, Action<string[]> before) : ICommandRunner
    {
        public CommandResult Run(string fileName, IReadOnlyList<string> arguments, string? standardInput = null, string? workingDirectory = null)
        {
            before([fileName, .. arguments]);
            return inner.Run(fileName, arguments, standardInput, workingDirectory);
        }

        public bool Start(string fileName, IReadOnlyList<string> arguments) => inner.Start(fileName, arguments);
    }
}
