using System.Globalization;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Desktop.Scheduling;

/// A systemd user timer unit of our own with Persistent=true, written to the user's unit
/// folder: it survives a reboot and fires a time missed while the machine was off. One unit
/// pair per data folder, so two folders keep two alarms. A unit pair an earlier version wrote
/// under its older name (olderUnitName) is cancelled with ours and replaced by it.
public sealed class SystemdUnitScheduler(
    ICommandRunner runner, ILog log, TimeProvider time, NotifyCommand command, SchedulerProbe probe,
    SystemdUserFolders folders, string unitName, string? olderUnitName = null, Action<int>? reportWake = null) : IAlarmScheduler
{
    /// The machine is woken this long before the alarm, so it is up when the alarm's own timer fires.
    public static readonly TimeSpan WakeAhead = TimeSpan.FromMinutes(1);
    const string Inhibit = "/usr/bin/systemd-inhibit";

    public SchedulerKind Kind => SchedulerKind.SystemdUnit;
    public string Noun => "systemd user timer";
    public string UnitName => unitName;

    public string TimerPath => Path.Combine(folders.UnitFolder, unitName + ".timer");
    private string ServicePath => Path.Combine(folders.UnitFolder, unitName + ".service");
    private string StampPath => Path.Combine(folders.TimerStampFolder, "stamp-" + unitName + ".timer");
    private string? OlderTimerPath => olderUnitName is null ? null : Path.Combine(folders.UnitFolder, olderUnitName + ".timer");
    private bool OlderUnitExists => OlderTimerPath is { } older && File.Exists(older);
    public string WakeTimerPath => Path.Combine(folders.UnitFolder, unitName + "-wake.timer");
    private string WakeServicePath => Path.Combine(folders.UnitFolder, unitName + "-wake.service");
    private string WakeUnit => unitName + "-wake.timer";

    public string? WhyNot() =>
        probe.CommonReason(command) ?? (probe.HasSystemdUserManager ? null : "no systemd user manager is running");

    public ScheduleResult Schedule(PendingNotification pending, DateTimeOffset now)
    {
        var written = WriteUnits(pending, now);
        // two timers would ring twice: the older version's goes before ours starts
        if (written is null && OlderUnitExists)
            DisableUnits(olderUnitName!);
        if (written is null)
        {
            if (!SystemctlAll(["daemon-reload"], ["enable", unitName + ".timer"], ["restart", unitName + ".timer"]))
                return ScheduleResult.Failed;
            ArmWake();
            return ScheduleResult.Scheduled();
        }
        // the unit folder is not writable: a timer in memory is better than none
        log.Write("Error : cannot write the alarm timer unit (" + written + "); using a timer that a reboot forgets");
        return ScheduleResult.Next;
    }

    public void Cancel(PendingNotification? pending)
    {
        // a unit left behind (a store reset elsewhere, a crash between the steps) goes too
        if (pending is null ? File.Exists(TimerPath) || File.Exists(WakeTimerPath) : pending.Scheduler == Kind)
            DisableUnits(unitName);
        if (OlderUnitExists && (pending is null || pending.Scheduler == Kind))
            DisableUnits(olderUnitName!);
    }

    public string? Describe(PendingNotification pending) =>
        pending.Scheduler != Kind ? null
        : File.Exists(TimerPath) ? "systemd timer unit " + unitName + ".timer"
        : OlderUnitExists ? "systemd timer unit " + olderUnitName + ".timer"
        : null;

    /// The program our service unit (or an earlier version's) starts; null without one.
    public string? ProgramOfUnit()
    {
        foreach (var name in new[] { unitName, olderUnitName })
        {
            if (name is null) continue;
            var path = Path.Combine(folders.UnitFolder, name + ".service");
            try
            {
                if (!File.Exists(path)) continue;
                var exec = File.ReadLines(path).FirstOrDefault(l => l.StartsWith("ExecStart=", StringComparison.Ordinal));
                if (exec is null) continue;
                var words = SystemdUnitText.ReadUnitFileWords(exec["ExecStart=".Length..]);
                return words.Count > 1 && words[0] == SystemdUnitText.Env ? words[1] : words.FirstOrDefault();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Write("Error : cannot read " + path + ": " + e.Message);
            }
        }
        return null;
    }

    public void Abandon() => RemoveUnits(unitName);

    /// Writes the timer and service units; null when done, else why not.
    private string? WriteUnits(PendingNotification pending, DateTimeOffset now)
    {
        var fireAt = TimerMoment.StartAt(pending.DueUtc, now);
        var zone = time.LocalTimeZone;
        var alarmTime = TimeZoneInfo.ConvertTime(pending.DueUtc, zone).ToString("HH:mm", CultureInfo.InvariantCulture);
        var words = SystemdUnitText.ExecWords([command.ExecutablePath, .. command.Arguments(pending.Id)]);
        if (words is null)
            return "systemd cannot start a program at that path";
        try
        {
            Directory.CreateDirectory(folders.UnitFolder);
            WriteAtomically(ServicePath, SystemdUnitText.Service(words, command.ExecutablePath));
            WriteAtomically(TimerPath, SystemdUnitText.Timer(SystemdUnitText.OnCalendar(fireAt, zone), alarmTime));
            WriteWakeUnits(fireAt, now, alarmTime);
            // Persistent=true fires a time missed while the machine was off only when it is later
            // than the last trigger on record: record "now", also for a timer that never fired.
            Directory.CreateDirectory(folders.TimerStampFolder);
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

    // An alarm less than a wake-up's lead away needs none: the machine is up now.
    private void WriteWakeUnits(DateTimeOffset fireAt, DateTimeOffset now, string alarmTime)
    {
        var wakeAt = fireAt - WakeAhead;
        // refused once, this session's manager refuses again: each try would cost six calls
        if (wakeRefused || wakeAt <= now + TimeSpan.FromSeconds(5))
        {
            RemoveWakeUnits();
            return;
        }
        // held off until the alarm's own ring has taken over (it holds its own lock)
        string[] hold = File.Exists(Inhibit)
            ? [Inhibit, "--what=sleep:idle", "--who=CharaAlarm", "--why=Alarm at " + alarmTime, "--mode=block", "/bin/sleep", "150"]
            : ["/bin/true"];
        WriteAtomically(WakeServicePath, SystemdUnitText.WakeService(hold));
        WriteAtomically(WakeTimerPath, SystemdUnitText.WakeTimer(SystemdUnitText.OnCalendar(wakeAt, time.LocalTimeZone), alarmTime));
    }

    /// Starts the wake timer and reads back whether systemd took it: a manager without
    /// CAP_WAKE_ALARM (or a machine without a wake-up clock) fails it at once. Refused, it is
    /// removed, the alarm keeps its timer without waking, and the settings say so.
    private void ArmWake()
    {
        if (wakeRefused)
        {
            reportWake?.Invoke(WakeFromSleep.Refused);
            return;
        }
        if (!File.Exists(WakeTimerPath))
            return;
        var enable = runner.Run("systemctl", ["--user", "enable", WakeUnit]);
        var restart = runner.Run("systemctl", ["--user", "restart", WakeUnit]);
        var state = runner.Run("systemctl", ["--user", "show", "-p", "ActiveState", "-p", "Result", WakeUnit]);
        var refused = !enable.Succeeded || !restart.Succeeded || state.StandardOutput.Contains("ActiveState=failed", StringComparison.Ordinal);
        if (!refused)
        {
            reportWake?.Invoke(WakeFromSleep.Allowed);
            return;
        }
        var why = string.Join(" ", state.StandardOutput.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        log.Write("Error : the system refused the wake-up timer (" + (restart.Succeeded ? why : restart.FirstLine + "; " + why)
            + "); the alarm rings only while the machine is awake");
        runner.Run("systemctl", ["--user", "disable", WakeUnit]);
        RemoveWakeUnits();
        runner.Run("systemctl", ["--user", "reset-failed", WakeUnit]);
        runner.Run("systemctl", ["--user", "daemon-reload"]);
        wakeRefused = true;
        reportWake?.Invoke(WakeFromSleep.Refused);
    }

    private bool wakeRefused;

    private void RemoveWakeUnits()
    {
        foreach (var path in new[] { WakeTimerPath, WakeServicePath, Path.Combine(folders.UnitFolder, "timers.target.wants", WakeUnit) })
        {
            // Delete, not Exists first: a dangling link does not "exist"
            try { if (Directory.Exists(Path.GetDirectoryName(path))) File.Delete(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Write("Error : cannot remove " + path + ": " + e.Message);
            }
        }
    }

    private static void WriteAtomically(string path, string text)
    {
        var temporary = path + ".new";
        File.WriteAllText(temporary, text);
        File.Move(temporary, path, overwrite: true);
    }

    private void DisableUnits(string name)
    {
        var disable = runner.Run("systemctl", ["--user", "disable", "--now", name + ".timer"]);
        if (!disable.Succeeded)
            log.Write("Error : systemctl disable: " + disable.FirstLine);
        if (name == unitName && File.Exists(WakeTimerPath))
            runner.Run("systemctl", ["--user", "disable", "--now", WakeUnit]);
        RemoveUnits(name);
        var reload = runner.Run("systemctl", ["--user", "daemon-reload"]);
        if (!reload.Succeeded)
            log.Write("Error : systemctl daemon-reload: " + reload.FirstLine);
    }

    private void RemoveUnits(string name)
    {
        if (name == unitName)
            RemoveWakeUnits();
        // the enable link too: without a running manager to disable the timer it would dangle
        foreach (var path in new[] { Path.Combine(folders.UnitFolder, name + ".timer"), Path.Combine(folders.UnitFolder, name + ".service"),
                     Path.Combine(folders.UnitFolder, "timers.target.wants", name + ".timer") })
        {
            // Delete, not Exists first: a dangling link does not "exist"
            try { if (Directory.Exists(Path.GetDirectoryName(path))) File.Delete(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Write("Error : cannot remove " + path + ": " + e.Message);
            }
        }
    }

    /// Runs systemctl --user with each argument list in turn; false, logged, at the first failure.
    private bool SystemctlAll(params string[][] steps)
    {
        foreach (var step in steps)
        {
            var result = runner.Run("systemctl", ["--user", .. step]);
            if (!result.Succeeded)
            {
                log.Write("Error : systemctl " + step[0] + ": " + result.FirstLine);
                return false;
            }
        }
        return true;
    }
}
