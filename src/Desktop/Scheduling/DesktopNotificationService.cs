using CharaAlarm.Desktop.Bus;
using CharaAlarm.Desktop.Notifications;
using System.Globalization;
using System.Text.RegularExpressions;
using CharaAlarm.Desktop.Instance;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Desktop.Scheduling;

/// Local notifications on a desktop. The pending notification lives in the settings store;
/// an OS timer that survives a reboot (a systemd user timer unit of our own with Persistent=true,
/// else an at job) starts our executable in its notify-only mode at the due time, so the alarm
/// rings even when the app is closed. Where the unit folder cannot be written a transient
/// systemd timer stands in; without a scheduler or a session bus only an in-process timer is left.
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
    private readonly SystemdUserFolders _folders;
    private readonly string _unitName;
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
        Func<string?>? findSessionBus = null,
        SystemdUserFolders? systemdFolders = null)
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
        _folders = systemdFolders ?? SystemdUserFolders.FromEnvironment();
        _unitName = UnitName(_dataDir);
    }

    /// Our timer and service unit's name, one per data folder, so two folders keep two alarms.
    public string UnitBaseName => _unitName;

    public static string UnitName(string? dataDir)
    {
        var hash = Sha256.HashData(System.Text.Encoding.UTF8.GetBytes(dataDir ?? ""));
        return UnitPrefix + Convert.ToHexStringLower(hash)[..12];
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
            WholeSecond(now + delay),
            notification.Title,
            notification.Message,
            notification.SoundName,
            notification.LargeIcon,
            Scheduler,
            DailyAt: notification.DailyAt,
            MissedMessage: notification.MissedMessage);

        // Stored before the timer exists: a timer that fires at once must find its entry.
        PendingNotificationStore.Write(_store, pending);

        switch (pending.Scheduler)
        {
            case SchedulerKind.SystemdUnit:
                var written = WriteUnits(pending, now);
                if (written is null)
                {
                    if (SystemctlAll(["daemon-reload"], ["enable", _unitName + ".timer"], ["restart", _unitName + ".timer"]))
                        return;
                    break;
                }
                // the unit folder is not writable: a timer in memory is better than none
                _log.Write("Error : cannot write the alarm timer unit (" + written + "); using a timer that a reboot forgets");
                pending = pending with { Scheduler = SchedulerKind.SystemdUser };
                PendingNotificationStore.Write(_store, pending);
                goto case SchedulerKind.SystemdUser;

            case SchedulerKind.SystemdUser:
                var systemd = _runner.Run("systemd-run", SystemdRunArguments(pending.Id, pending.DueUtc, now));
                if (systemd.Succeeded)
                    return;
                _log.Write("Error : systemd-run: " + systemd.FirstLine);
                break;

            case SchedulerKind.At:
                // at makes the job change to the folder it was called from: one that always exists
                var at = _runner.Run("at", AtArguments(pending.DueUtc), AtCommandLine(pending.Id), "/");
                var job = AtJobPattern().Match(at.StandardError + "\n" + at.StandardOutput);
                if (at.Succeeded && job.Success)
                {
                    PendingNotificationStore.Write(_store, pending with { AtJob = int.Parse(job.Groups[1].Value, CultureInfo.InvariantCulture) });
                    return;
                }
                // at always starts with a warning about /bin/sh; the reason is the line after it
                var reason = (at.StandardError + "\n" + at.StandardOutput).Split('\n')
                    .Select(l => l.Trim()).FirstOrDefault(l => l.Length > 0 && !l.StartsWith("warning: commands will be executed", StringComparison.Ordinal));
                _log.Write("Error : at: " + (reason ?? at.FirstLine));
                break;
        }

        if (pending.Scheduler != SchedulerKind.InProcess)
        {
            _scheduler = SchedulerKind.InProcess;
            _inProcessReason = "the " + (pending.Scheduler == SchedulerKind.At ? "at job" : "systemd user timer") + " could not be created";
            RemoveUnits();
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
        {
            // a unit left behind (a store reset elsewhere, a crash between the steps) goes too
            if (File.Exists(TimerPath))
                DisableUnits();
            return;
        }

        switch (pending.Scheduler)
        {
            case SchedulerKind.SystemdUnit:
                DisableUnits();
                break;

            case SchedulerKind.SystemdUser:
                var stop = _runner.Run("systemctl", ["--user", "stop", UnitPrefix + pending.Id + ".timer"]);
                if (!stop.Succeeded)
                    _log.Write("Error : systemctl stop: " + stop.FirstLine);
                break;

            // only a job number we recorded ourselves, never anything atrm would read as an option
            case SchedulerKind.At when pending.AtJob is int job && job > 0:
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
            // the user manager starts transient services in the home folder, which may be gone
            "--working-directory=/",
            "--",
            SystemdUnitText.TransientWord(_executablePath),
        };
        arguments.AddRange(NotifyArguments(id).Select(SystemdUnitText.TransientWord));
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

    private string TimerPath => Path.Combine(_folders.UnitFolder, _unitName + ".timer");
    private string ServicePath => Path.Combine(_folders.UnitFolder, _unitName + ".service");
    private string StampPath => Path.Combine(_folders.TimerStampFolder, "stamp-" + _unitName + ".timer");

    /// Writes the timer and service units; null when done, else why not.
    private string? WriteUnits(PendingNotification pending, DateTimeOffset now)
    {
        var fireAt = CeilingToSecond(pending.DueUtc);
        if (fireAt <= now)
            fireAt = CeilingToSecond(now) + TimeSpan.FromSeconds(1);
        var zone = _time.LocalTimeZone;
        var alarmTime = TimeZoneInfo.ConvertTime(fireAt, zone).ToString("HH:mm", CultureInfo.InvariantCulture);
        var command = SystemdUnitText.ExecWords([_executablePath, .. NotifyArguments(pending.Id)]);
        if (command is null)
            return "systemd cannot start a program at that path";
        try
        {
            Directory.CreateDirectory(_folders.UnitFolder);
            WriteAtomically(ServicePath, SystemdUnitText.Service(command));
            WriteAtomically(TimerPath, SystemdUnitText.Timer(SystemdUnitText.OnCalendar(fireAt, zone), alarmTime));
            // Persistent=true fires a time missed while the machine was off only when it is later
            // than the last trigger on record: record "now", also for a timer that never fired.
            Directory.CreateDirectory(_folders.TimerStampFolder);
            if (!File.Exists(StampPath))
                File.WriteAllBytes(StampPath, []);
            File.SetLastWriteTimeUtc(StampPath, now.UtcDateTime);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    private static void WriteAtomically(string path, string text)
    {
        var temporary = path + ".new";
        File.WriteAllText(temporary, text);
        File.Move(temporary, path, overwrite: true);
    }

    private void DisableUnits()
    {
        var disable = _runner.Run("systemctl", ["--user", "disable", "--now", _unitName + ".timer"]);
        if (!disable.Succeeded)
            _log.Write("Error : systemctl disable: " + disable.FirstLine);
        RemoveUnits();
        var reload = _runner.Run("systemctl", ["--user", "daemon-reload"]);
        if (!reload.Succeeded)
            _log.Write("Error : systemctl daemon-reload: " + reload.FirstLine);
    }

    private void RemoveUnits()
    {
        foreach (var path in new[] { TimerPath, ServicePath })
        {
            try { if (File.Exists(path)) File.Delete(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Write("Error : cannot remove " + path + ": " + e.Message);
            }
        }
    }

    /// Runs systemctl --user with each argument list in turn; false, logged, at the first failure.
    private bool SystemctlAll(params string[][] steps)
    {
        foreach (var step in steps)
        {
            var result = _runner.Run("systemctl", ["--user", .. step]);
            if (!result.Succeeded)
            {
                _log.Write("Error : systemctl " + step[0] + ": " + result.FirstLine);
                return false;
            }
        }
        return true;
    }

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
            return SchedulerKind.SystemdUnit;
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

    /// Alarms fall on whole seconds; the caller's clock and ours read a moment apart.
    private static DateTimeOffset WholeSecond(DateTimeOffset due)
    {
        var nearest = new DateTimeOffset((due.UtcTicks + TimeSpan.TicksPerSecond / 2) / TimeSpan.TicksPerSecond * TimeSpan.TicksPerSecond, TimeSpan.Zero);
        return (due - nearest).Duration() < TimeSpan.FromMilliseconds(100) ? nearest : due;
    }

    private static DateTimeOffset CeilingToSecond(DateTimeOffset moment)
    {
        var remainder = moment.UtcTicks % TimeSpan.TicksPerSecond;
        return remainder == 0 ? moment : moment.AddTicks(TimeSpan.TicksPerSecond - remainder);
    }

    [GeneratedRegex(@"\bjob (\d+) at\b")]
    private static partial Regex AtJobPattern();
}
