using System.Globalization;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Desktop.Scheduling;

/// A systemd user timer unit of our own with Persistent=true, written to the user's unit
/// folder: it survives a reboot and fires a time missed while the machine was off. One unit
/// pair per alarm and data folder, so two folders keep their alarms apart and switching one
/// alarm off leaves the others' timers alone. The first alarm's pair keeps the name a single
/// alarm always had (an upgrade finds it); the others add the alarm's id. A unit pair an
/// earlier version wrote under its older name (olderUnitName) is cancelled with the first
/// alarm's and replaced by it.
public sealed class SystemdUnitScheduler(
    ICommandRunner runner, ILog log, TimeProvider time, NotifyCommand command, SchedulerProbe probe,
    SystemdUserFolders folders, string unitName, string? olderUnitName = null, Action<int>? reportWake = null) : IAlarmScheduler
{
    /// The machine is woken this long before the alarm, so it is up when the alarm's own timer fires.
    public static readonly TimeSpan WakeAhead = TimeSpan.FromMinutes(1);
    const string Inhibit = "/usr/bin/systemd-inhibit";

    public SchedulerKind Kind => SchedulerKind.SystemdUnit;
    public string Noun => "systemd user timer";
    /// The first alarm's unit name, the stem of the others'.
    public string UnitName => unitName;

    /// The unit name of one alarm's timer and service.
    public string UnitFor(int slot) =>
        slot == PendingNotification.FirstSlot ? unitName : unitName + "-" + slot.ToString(CultureInfo.InvariantCulture);

    public string TimerPath => TimerPathOf(PendingNotification.FirstSlot);
    public string TimerPathOf(int slot) => Path.Combine(folders.UnitFolder, UnitFor(slot) + ".timer");
    private string ServicePath(string name) => Path.Combine(folders.UnitFolder, name + ".service");
    private string StampPath(string name) => Path.Combine(folders.TimerStampFolder, "stamp-" + name + ".timer");
    private string? OlderTimerPath => olderUnitName is null ? null : Path.Combine(folders.UnitFolder, olderUnitName + ".timer");
    private bool OlderUnitExists => OlderTimerPath is { } older && File.Exists(older);
    public string WakeTimerPath => WakeTimerPathOf(unitName);
    private string WakeTimerPathOf(string name) => Path.Combine(folders.UnitFolder, name + "-wake.timer");
    private string WakeServicePath(string name) => Path.Combine(folders.UnitFolder, name + "-wake.service");
    private static string WakeUnit(string name) => name + "-wake.timer";

    public string? WhyNot() =>
        probe.CommonReason(command) ?? (probe.HasSystemdUserManager ? null : "no systemd user manager is running");

    public ScheduleResult Schedule(PendingNotification pending, DateTimeOffset now)
    {
        var name = UnitFor(pending.Slot);
        var written = WriteUnits(name, pending, now);
        // two timers would ring twice: the older version's goes before ours starts
        if (written is null && pending.Slot == PendingNotification.FirstSlot && OlderUnitExists)
            DisableUnits([olderUnitName!]);
        if (written is null)
        {
            if (!SystemctlAll(["daemon-reload"], ["enable", name + ".timer"], ["restart", name + ".timer"]))
                return ScheduleResult.Failed;
            ArmWake(name);
            return ScheduleResult.Scheduled();
        }
        // the unit folder is not writable: a timer in memory is better than none
        log.Write("Error : cannot write the alarm timer unit (" + written + "); using a timer that a reboot forgets");
        return ScheduleResult.Next;
    }

    public void Cancel(PendingNotification? pending)
    {
        var names = new List<string>();
        if (pending is null)
            names.AddRange(OurUnits());   // units left behind (a store reset elsewhere, a crash between the steps) go too
        else if (pending.Scheduler == Kind)
            names.Add(UnitFor(pending.Slot));
        if (OlderUnitExists && (pending is null || pending is { Scheduler: SchedulerKind.SystemdUnit, Slot: PendingNotification.FirstSlot }))
            names.Add(olderUnitName!);
        if (names.Count > 0)
            DisableUnits(names);
    }

    /// Withdraws one alarm's units that no entry names any more (an elapsed snooze's, say).
    public void CancelSlot(int slot)
    {
        var name = UnitFor(slot);
        if (File.Exists(TimerPathOf(slot)) || File.Exists(WakeTimerPathOf(name)))
            DisableUnits([name]);
    }

    /// Our alarm units in the unit folder: the first alarm's name and that name with an alarm's id.
    private List<string> OurUnits()
    {
        var names = new List<string>();
        if (!Directory.Exists(folders.UnitFolder))
            return names;
        foreach (var path in Directory.EnumerateFiles(folders.UnitFolder, unitName + "*"))
        {
            var file = Path.GetFileName(path);
            var stem = file.EndsWith(".timer", StringComparison.Ordinal) ? file[..^".timer".Length]
                : file.EndsWith(".service", StringComparison.Ordinal) ? file[..^".service".Length] : null;
            if (stem is null || stem.EndsWith("-wake", StringComparison.Ordinal))
                stem = stem?[..^"-wake".Length];
            if (stem is not null && IsOurs(stem) && !names.Contains(stem))
                names.Add(stem);
        }
        return names;
    }

    private bool IsOurs(string stem) =>
        stem == unitName || (stem.Length > unitName.Length + 1 && stem.StartsWith(unitName + "-", StringComparison.Ordinal)
            && stem[(unitName.Length + 1)..].All(char.IsAsciiDigit));

    public string? Describe(PendingNotification pending) =>
        pending.Scheduler != Kind ? null
        : File.Exists(TimerPathOf(pending.Slot)) ? "systemd timer unit " + UnitFor(pending.Slot) + ".timer"
        : pending.Slot == PendingNotification.FirstSlot && OlderUnitExists ? "systemd timer unit " + olderUnitName + ".timer"
        : null;

    /// The program an alarm's service unit (or an earlier version's) starts; null without one.
    public string? ProgramOfUnit(int slot = PendingNotification.FirstSlot)
    {
        foreach (var name in slot == PendingNotification.FirstSlot ? new[] { unitName, olderUnitName } : [UnitFor(slot)])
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

    public void Abandon(PendingNotification pending) => RemoveUnits(UnitFor(pending.Slot));

    /// Writes the timer and service units; null when done, else why not.
    private string? WriteUnits(string name, PendingNotification pending, DateTimeOffset now)
    {
        var fireAt = TimerMoment.StartAt(pending.DueUtc, now);
        var zone = time.LocalTimeZone;
        var alarmTime = TimeZoneInfo.ConvertTime(pending.DueUtc, zone).ToString("HH:mm", CultureInfo.InvariantCulture);
        var words = SystemdUnitText.ExecWords([command.ExecutablePath, .. command.Arguments(pending.Id, pending.Slot)]);
        if (words is null)
            return "systemd cannot start a program at that path";
        try
        {
            Directory.CreateDirectory(folders.UnitFolder);
            WriteAtomically(ServicePath(name), SystemdUnitText.Service(words, command.ExecutablePath));
            WriteAtomically(Path.Combine(folders.UnitFolder, name + ".timer"), SystemdUnitText.Timer(SystemdUnitText.OnCalendar(fireAt, zone), alarmTime));
            WriteWakeUnits(name, fireAt, now, alarmTime);
            // Persistent=true fires a time missed while the machine was off only when it is later
            // than the last trigger on record: record "now", also for a timer that never fired.
            Directory.CreateDirectory(folders.TimerStampFolder);
            var stamp = StampPath(name);
            if (!File.Exists(stamp))
                File.WriteAllBytes(stamp, []);
            File.SetLastWriteTimeUtc(stamp, now.UtcDateTime);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    // An alarm less than a wake-up's lead away needs none: the machine is up now.
    private void WriteWakeUnits(string name, DateTimeOffset fireAt, DateTimeOffset now, string alarmTime)
    {
        var wakeAt = fireAt - WakeAhead;
        // refused once, this session's manager refuses again: each try would cost six calls
        if (wakeRefused || wakeAt <= now + TimeSpan.FromSeconds(5))
        {
            RemoveWakeUnits(name);
            return;
        }
        // held off until the alarm's own ring has taken over (it holds its own lock)
        string[] hold = File.Exists(Inhibit)
            ? [Inhibit, "--what=sleep:idle", "--who=CharaAlarm", "--why=Alarm at " + alarmTime, "--mode=block", "/bin/sleep", "150"]
            : ["/bin/true"];
        WriteAtomically(WakeServicePath(name), SystemdUnitText.WakeService(hold));
        WriteAtomically(WakeTimerPathOf(name), SystemdUnitText.WakeTimer(SystemdUnitText.OnCalendar(wakeAt, time.LocalTimeZone), alarmTime));
    }

    /// Starts the wake timer and reads back whether systemd took it: a manager without
    /// CAP_WAKE_ALARM (or a machine without a wake-up clock) fails it at once. Refused, it is
    /// removed, the alarm keeps its timer without waking, and the settings say so.
    private void ArmWake(string name)
    {
        if (wakeRefused)
        {
            reportWake?.Invoke(WakeFromSleep.Refused);
            return;
        }
        if (!File.Exists(WakeTimerPathOf(name)))
            return;
        var wakeUnit = WakeUnit(name);
        var enable = runner.Run("systemctl", ["--user", "enable", wakeUnit]);
        var restart = runner.Run("systemctl", ["--user", "restart", wakeUnit]);
        var state = runner.Run("systemctl", ["--user", "show", "-p", "ActiveState", "-p", "Result", wakeUnit]);
        var refused = !enable.Succeeded || !restart.Succeeded || state.StandardOutput.Contains("ActiveState=failed", StringComparison.Ordinal);
        if (!refused)
        {
            reportWake?.Invoke(WakeFromSleep.Allowed);
            return;
        }
        var why = string.Join(" ", state.StandardOutput.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        log.Write("Error : the system refused the wake-up timer (" + (restart.Succeeded ? why : restart.FirstLine + "; " + why)
            + "); the alarm rings only while the machine is awake");
        runner.Run("systemctl", ["--user", "disable", wakeUnit]);
        RemoveWakeUnits(name);
        runner.Run("systemctl", ["--user", "reset-failed", wakeUnit]);
        runner.Run("systemctl", ["--user", "daemon-reload"]);
        wakeRefused = true;
        reportWake?.Invoke(WakeFromSleep.Refused);
    }

    private bool wakeRefused;

    private void RemoveWakeUnits(string name)
    {
        foreach (var path in new[] { WakeTimerPathOf(name), WakeServicePath(name), Path.Combine(folders.UnitFolder, "timers.target.wants", WakeUnit(name)) })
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

    /// Stops and removes the named alarms' units in one disable and one reload, however many.
    private void DisableUnits(IReadOnlyList<string> names)
    {
        var disable = runner.Run("systemctl", ["--user", "disable", "--now", .. names.Select(n => n + ".timer")]);
        if (!disable.Succeeded)
            log.Write("Error : systemctl disable: " + disable.FirstLine);
        var wakes = names.Where(n => n != olderUnitName && File.Exists(WakeTimerPathOf(n))).Select(WakeUnit).ToList();
        if (wakes.Count > 0)
            runner.Run("systemctl", ["--user", "disable", "--now", .. wakes]);
        foreach (var name in names)
            RemoveUnits(name);
        var reload = runner.Run("systemctl", ["--user", "daemon-reload"]);
        if (!reload.Succeeded)
            log.Write("Error : systemctl daemon-reload: " + reload.FirstLine);
    }

    private void RemoveUnits(string name)
    {
        if (name != olderUnitName)
            RemoveWakeUnits(name);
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
