using System.Globalization;
using System.Text.RegularExpressions;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Desktop.Notifications;

/// Local notifications on a desktop. The pending notification lives in the settings store;
/// a one-shot OS timer (a transient systemd user timer, else an at job) starts our executable
/// in its notify-only mode at the due time, so the alarm rings even when the app is closed.
/// Without a scheduler or a session bus only an in-process timer is left.
public sealed partial class DesktopNotificationService : INotificationService, IDisposable
{
    public const string UnitPrefix = "chara-alarm-notify-";
    public const string InProcessOnlyLine = "The alarm can only ring while the app is open: ";

    private readonly ISettingsStore _store;
    private readonly ILog _log;
    private readonly TimeProvider _time;
    private readonly ICommandRunner _runner;
    private readonly Func<string?> _findSessionBus;
    private readonly string _executablePath;
    private readonly string? _dataDir;
    private readonly string? _unusablePaths;
    private SchedulerKind? _scheduler;
    private string _inProcessReason = "";
    private ITimer? _inProcessTimer;

    /// executablePath is the program the timer starts (the running executable);
    /// dataDir, when given, is handed on so the notify mode opens the same store.
    public DesktopNotificationService(
        ISettingsStore store,
        ILog log,
        TimeProvider time,
        string executablePath,
        string? dataDir,
        ICommandRunner? runner = null,
        Func<string?>? findSessionBus = null)
    {
        _store = store;
        _log = log;
        _time = time;
        _runner = runner ?? new ProcessCommandRunner();
        _findSessionBus = findSessionBus ?? SessionBus.FindAddress;
        _executablePath = executablePath;
        // The timer runs with another working directory, so a relative data dir would open another store.
        _dataDir = dataDir is null || HasControlCharacters(dataDir) ? dataDir : Path.GetFullPath(dataDir);
        _unusablePaths = CheckPaths(executablePath, _dataDir);
    }

    /// Which scheduler this machine offers; probed once, on first use.
    public SchedulerKind Scheduler => _scheduler ??= Detect();

    public bool CanFireWhileClosed => Scheduler != SchedulerKind.InProcess;

    public int NextId()
    {
        var id = _store.GetInt(PendingNotificationStore.NextIdKey, 1);
        if (id < 1)
            id = 1;
        _store.SetInt(PendingNotificationStore.NextIdKey, id == int.MaxValue ? 1 : id + 1);
        return id;
    }

    public void Schedule(LocalNotification notification)
    {
        var now = _time.GetUtcNow();
        var delay = notification.Delay < TimeSpan.Zero ? TimeSpan.Zero : notification.Delay;
        var pending = new PendingNotification(
            notification.Id,
            now + delay,
            notification.Title,
            notification.Message,
            notification.SoundName,
            notification.LargeIcon,
            Scheduler);

        // Stored before the timer exists: a timer that fires at once must find its entry.
        PendingNotificationStore.Write(_store, pending);

        switch (pending.Scheduler)
        {
            case SchedulerKind.SystemdUser:
                var systemd = _runner.Run("systemd-run", SystemdRunArguments(pending.Id, pending.DueUtc, now));
                if (systemd.Succeeded)
                    return;
                _log.Write("Error : systemd-run: " + systemd.FirstLine);
                break;

            case SchedulerKind.At:
                var at = _runner.Run("at", AtArguments(pending.DueUtc), AtCommandLine(pending.Id));
                var job = AtJobPattern().Match(at.StandardError + "\n" + at.StandardOutput);
                if (at.Succeeded && job.Success)
                {
                    PendingNotificationStore.Write(_store, pending with { AtJob = int.Parse(job.Groups[1].Value, CultureInfo.InvariantCulture) });
                    return;
                }
                _log.Write("Error : at: " + at.FirstLine);
                break;
        }

        if (pending.Scheduler != SchedulerKind.InProcess)
        {
            _scheduler = SchedulerKind.InProcess;
            _inProcessReason = "the " + (pending.Scheduler == SchedulerKind.At ? "at job" : "systemd user timer") + " could not be created";
            PendingNotificationStore.Write(_store, pending with { Scheduler = SchedulerKind.InProcess });
        }

        _log.Write(InProcessOnlyLine + _inProcessReason);
        StartInProcessTimer(pending.Id, delay);
    }

    public void CancelAll()
    {
        _inProcessTimer?.Dispose();
        _inProcessTimer = null;

        var pending = PendingNotificationStore.Read(_store, _log);
        if (pending is null)
            return;

        switch (pending.Scheduler)
        {
            case SchedulerKind.SystemdUser:
                var stop = _runner.Run("systemctl", ["--user", "stop", UnitPrefix + pending.Id + ".timer"]);
                if (!stop.Succeeded)
                    _log.Write("Error : systemctl stop: " + stop.FirstLine);
                break;

            case SchedulerKind.At when pending.AtJob is int job:
                var remove = _runner.Run("atrm", [job.ToString(CultureInfo.InvariantCulture)]);
                if (!remove.Succeeded)
                    _log.Write("Error : atrm: " + remove.FirstLine);
                break;
        }

        PendingNotificationStore.Clear(_store);
    }

    public void Dispose()
    {
        _inProcessTimer?.Dispose();
        _inProcessTimer = null;
    }

    /// The arguments our executable gets from the timer.
    public IReadOnlyList<string> NotifyArguments(int id)
    {
        var arguments = new List<string> { NotifyMode.NotifyOption, id.ToString(CultureInfo.InvariantCulture) };
        if (_dataDir is not null)
        {
            arguments.Add(NotifyMode.DataDirOption);
            arguments.Add(_dataDir);
        }
        return arguments;
    }

    private List<string> SystemdRunArguments(int id, DateTimeOffset dueUtc, DateTimeOffset now)
    {
        // A calendar (wall-clock) timer: a monotonic one would pause while the machine sleeps
        // and ring late by as long as it slept.
        var fireAt = CeilingToSecond(dueUtc);
        if (fireAt <= now)
            fireAt = CeilingToSecond(now) + TimeSpan.FromSeconds(1);
        var arguments = new List<string>
        {
            "--user",
            "--unit=" + UnitPrefix + id.ToString(CultureInfo.InvariantCulture),
            "--on-calendar=" + fireAt.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC",
            "--timer-property=AccuracySec=1s",
            // Unload the timer and its service once done, so an id used again after a reset can be scheduled.
            "--timer-property=RemainAfterElapse=no",
            "--collect",
            "--",
            _executablePath,
        };
        arguments.AddRange(NotifyArguments(id));
        return arguments;
    }

    private List<string> AtArguments(DateTimeOffset dueUtc)
    {
        // at works in whole minutes of local time; round up so it never rings early.
        var local = TimeZoneInfo.ConvertTime(dueUtc, _time.LocalTimeZone);
        var minute = new DateTimeOffset(local.Year, local.Month, local.Day, local.Hour, local.Minute, 0, local.Offset);
        if (minute < local)
            minute = minute.AddMinutes(1);
        return ["-M", "-t", minute.ToString("yyyyMMddHHmm", CultureInfo.InvariantCulture)];
    }

    /// at reads a shell command from stdin; it holds only the checked paths, single-quoted, and a number.
    private string AtCommandLine(int id)
    {
        var line = Quote(_executablePath) + " " + NotifyMode.NotifyOption + " " + id.ToString(CultureInfo.InvariantCulture);
        if (_dataDir is not null)
            line += " " + NotifyMode.DataDirOption + " " + Quote(_dataDir);
        return line + "\n";
    }

    private static string Quote(string path) => "'" + path.Replace("'", "'\\''") + "'";

    private void StartInProcessTimer(int id, TimeSpan delay)
    {
        _inProcessTimer?.Dispose();
        _inProcessTimer = null;
        if (_unusablePaths is not null)
            return;
        var arguments = NotifyArguments(id);
        _inProcessTimer = _time.CreateTimer(_ =>
        {
            if (!_runner.Start(_executablePath, arguments))
                _log.Write("Error : could not start " + _executablePath + " for the notification");
        }, null, delay, Timeout.InfiniteTimeSpan);
    }

    private SchedulerKind Detect()
    {
        if (_unusablePaths is not null)
            return InProcess(_unusablePaths);
        if (_findSessionBus() is null)
            return InProcess("no D-Bus session bus");

        var systemd = _runner.Run("systemctl", ["--user", "show", "--property=Version"]);
        if (systemd.Succeeded && systemd.StandardOutput.Contains("Version=", StringComparison.Ordinal))
            return SchedulerKind.SystemdUser;
        var atd = _runner.Run("pgrep", ["-x", "atd"]);
        if (atd.Succeeded)
            return SchedulerKind.At;
        return InProcess("neither a systemd user manager nor atd is running");
    }

    private SchedulerKind InProcess(string reason)
    {
        _inProcessReason = reason;
        return SchedulerKind.InProcess;
    }

    private static string? CheckPaths(string executablePath, string? dataDir)
    {
        if (HasControlCharacters(executablePath) || !Path.IsPathFullyQualified(executablePath) || !File.Exists(executablePath))
            return "the executable path is not an existing absolute file";
        if (dataDir is not null && HasControlCharacters(dataDir))
            return "the data folder path holds control characters";
        return null;
    }

    private static bool HasControlCharacters(string text) => text.Any(char.IsControl);

    private static DateTimeOffset CeilingToSecond(DateTimeOffset moment)
    {
        var remainder = moment.UtcTicks % TimeSpan.TicksPerSecond;
        return remainder == 0 ? moment : moment.AddTicks(TimeSpan.TicksPerSecond - remainder);
    }

    [GeneratedRegex(@"\bjob (\d+) at\b")]
    private static partial Regex AtJobPattern();
}
