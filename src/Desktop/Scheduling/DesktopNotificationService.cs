using CharaAlarm.Engine.Core;
using CharaAlarm.Desktop.Bus;
using CharaAlarm.Desktop.Instance;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Desktop.Scheduling;

/// Local notifications on a desktop. Each alarm's pending notification lives in the settings
/// store, and an OS timer of its own starts our executable in its notify-only mode at the due
/// time, so every alarm rings even when the app is closed and one alarm's change leaves the
/// others' timers alone. The timers come from an ordered list of backends: a systemd
/// user timer unit of our own (survives a reboot), a transient systemd timer where the unit
/// folder cannot be written, an at job, and last an in-process timer that rings only while
/// the app runs. Scheduling, cancelling and reporting all walk that one list. It runs past 300
/// lines because every alarm's entry and timer go through that one walk, which splitting would
/// have to share.
public sealed class DesktopNotificationService : INotificationService, IDisposable
{
    public const string UnitPrefix = Installation.AppIdentity.Id + "-notify-";
    /// The name earlier versions gave their units: still cancelled and replaced.
    public const string OlderUnitPrefix = "chara-alarm-notify-";
    public const string InProcessOnlyLine = "The alarm can only ring while the app is open: ";

    private readonly ISettingsStore _store;
    private readonly ILog _log;
    private readonly TimeProvider _time;
    private readonly NotifyCommand _command;
    private readonly SchedulerProbe _probe;
    private readonly SystemdUnitScheduler _units;
    private readonly InProcessScheduler _inProcess;
    private readonly IReadOnlyList<IAlarmScheduler> _backends;
    private SchedulerKind? _scheduler;
    private string _inProcessReason = "";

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
        runner ??= new ProcessCommandRunner();
        _command = new NotifyCommand(executablePath, dataDir);
        _probe = new SchedulerProbe(runner, findSessionBus ?? SessionBus.FindAddress);
        _units = new SystemdUnitScheduler(runner, log, time, _command, _probe,
            systemdFolders ?? SystemdUserFolders.FromEnvironment(), UnitName(_command.DataDir), UnitName(_command.DataDir, OlderUnitPrefix), ReportWake);
        _inProcess = new InProcessScheduler(runner, log, time, _command);
        _backends =
        [
            _units,
            new TransientSystemdScheduler(runner, log, _command, _probe),
            new AtScheduler(runner, log, time, _command, _probe),
            _inProcess,
        ];
    }

    /// Our timer and service unit's name, one per data folder, so two folders keep two alarms.
    public string UnitBaseName => _units.UnitName;

    public static string UnitName(string? dataDir, string prefix = UnitPrefix)
    {
        var hash = Sha256.HashData(System.Text.Encoding.UTF8.GetBytes(dataDir ?? ""));
        return prefix + Convert.ToHexStringLower(hash)[..12];
    }

    /// The backends in order of preference, the in-process timer last.
    public IReadOnlyList<IAlarmScheduler> Backends => _backends;

    /// Which scheduler this machine offers; probed once, on first use.
    public SchedulerKind Scheduler => _scheduler ??= Detect();

    public bool CanFireWhileClosed => Scheduler != SchedulerKind.InProcess;

    /// Whether the program the timers start is an installed launcher (set by the program).
    public bool ProgramIsInstalled { get; set; } = true;

    public bool DependsOnBuildFolder => !ProgramIsInstalled;

    public int NextId()
    {
        var id = _store.GetInt(PendingNotificationStore.NextIdKey, 1);
        if (id < 1)
            id = 1;
        _store.SetInt(PendingNotificationStore.NextIdKey, id == int.MaxValue ? 1 : id + 1);
        return id;
    }

    /// Sets the alarm's notification in place of the one it had. One whose ring is unchanged
    /// (same moment, same program, its timer still there) keeps its timer and only has its words
    /// and sound brought up to date.
    public void Schedule(LocalNotification notification) => Schedule(notification, _time.GetUtcNow());

    // now: the moment the notification's delay counts from
    private void Schedule(LocalNotification notification, DateTimeOffset now)
    {
        var delay = notification.Delay < TimeSpan.Zero ? TimeSpan.Zero : notification.Delay;
        var due = notification.DueUtc is { } at ? (at < now ? now : at) : now + delay;
        var pending = new PendingNotification(
            notification.Id,
            TimerMoment.WholeSecond(due),
            notification.Title,
            notification.Message,
            notification.SoundName,
            notification.LargeIcon,
            Scheduler,
            DailyAt: notification.DailyAt,
            MissedMessage: notification.MissedMessage,
            Snoozes: notification.Snoozes,
            Program: _command.ExecutablePath,
            AlarmId: notification.AlarmId ?? PendingNotification.FirstSlot);
        var old = PendingNotificationStore.Read(_store, _log, pending.Slot);
        // a timer whose start has come (it leads the ring by a few seconds) may have found the
        // window open and left the ring to it: a window quitting now needs a fresh one
        if (old is { AlarmId: not null } && old.DueUtc == pending.DueUtc && old.Scheduler == pending.Scheduler
            && old.Program == pending.Program && old.DueUtc - TimerMoment.NotifyLead > now + TimeSpan.FromSeconds(1)
            && HolderOf(old) is not null)
        {
            PendingNotificationStore.Write(_store, pending with { Id = old.Id, AtJob = old.AtJob });
            return;
        }
        // the unit of the same name is written over; every other kind of timer goes first
        if (old is not null && !(old.Scheduler == SchedulerKind.SystemdUnit && pending.Scheduler == SchedulerKind.SystemdUnit))
            foreach (var backend in _backends)
                backend.Cancel(old);
        Place(pending, now);
    }

    /// One notification per alarm; every alarm left out (switched off, removed) loses its entry
    /// and its timer, those unchanged keep theirs.
    public void ScheduleAlarms(IReadOnlyList<LocalNotification> alarms)
    {
        // every delay counts from this one moment: setting each timer takes a while
        var now = _time.GetUtcNow();
        var keep = alarms.Select(a => a.AlarmId ?? PendingNotification.FirstSlot).ToHashSet();
        foreach (var pending in PendingNotificationStore.ReadAll(_store, _log))
            if (!keep.Contains(pending.Slot))
                Cancel(pending.Slot);
        foreach (var alarm in alarms)
            Schedule(alarm, now);
    }

    /// Withdraws one alarm's notification and timer.
    public void Cancel(int alarmId)
    {
        var pending = PendingNotificationStore.Read(_store, _log, alarmId);
        if (pending is null)
        {
            _units.CancelSlot(alarmId);
            return;
        }
        // the entry first: a run starting meanwhile finds nothing to ring
        PendingNotificationStore.Clear(_store, alarmId);
        foreach (var backend in _backends)
            backend.Cancel(pending);
    }

    /// Stores the entry and hands it to the first backend that takes it.
    private void Place(PendingNotification pending, DateTimeOffset now)
    {
        // Stored before the timer exists: a timer that fires at once must find its entry.
        PendingNotificationStore.Write(_store, pending);

        var index = IndexOf(pending.Scheduler);
        while (_backends[index] != _inProcess)
        {
            var backend = _backends[index];
            var result = backend.Schedule(pending, now);
            if (result.Done)
            {
                if (backend != _units)
                    ReportWake(WakeFromSleep.TimerCannot);
                if (result.Stored is { } stored)
                    PendingNotificationStore.Write(_store, stored);
                return;
            }
            if (!result.TryNext)
            {
                // once an OS timer could not be made, this process rings by itself
                _scheduler = SchedulerKind.InProcess;
                _inProcessReason = "the " + backend.Noun + " could not be created";
                foreach (var other in _backends)
                    other.Abandon(pending);
                pending = pending with { Scheduler = SchedulerKind.InProcess };
                PendingNotificationStore.Write(_store, pending);
                break;
            }
            index = NextServing(index);
            pending = pending with { Scheduler = _backends[index].Kind };
            PendingNotificationStore.Write(_store, pending);
        }

        ReportWake(WakeFromSleep.TimerCannot);
        _log.Write(InProcessOnlyLine + _inProcessReason);
        _inProcess.Schedule(pending, now);
    }

    /// At start: a stored alarm's timer may start a program that is gone (a build folder that
    /// was moved or cleaned), or, in an installed app, a build folder instead of the installed
    /// launcher. A future alarm is then set again for this program. One whose time passed while
    /// its program was gone could not ring: the earliest such due time is returned, so the user
    /// can be told.
    public DateTimeOffset? CheckProgram()
    {
        DateTimeOffset? missed = null;
        foreach (var pending in PendingNotificationStore.ReadAll(_store, _log))
        {
            if (CheckProgram(pending) is { } due && (missed is null || due < missed))
                missed = due;
        }
        return missed;
    }

    private DateTimeOffset? CheckProgram(PendingNotification pending)
    {
        bool installed = ProgramIsInstalled;
        if (pending.Scheduler == SchedulerKind.InProcess)
            return null;
        var recorded = pending.Program ?? _units.ProgramOfUnit(pending.Slot);
        if (recorded == _command.ExecutablePath)
            return null;
        bool gone = recorded is null || !File.Exists(recorded);
        if (!gone && !installed)
            return null;   // another build that is still there keeps its alarm
        var now = _time.GetUtcNow();
        if (pending.DueUtc <= now)
        {
            // its ring is past; the app sets the next one itself when it applies the alarm
            if (!gone || recorded is null)
                return null;
            _log.Write("The alarm of " + pending.DueUtc.ToString("u", System.Globalization.CultureInfo.InvariantCulture)
                + " could not ring: its program " + recorded + " was gone");
            return pending.DueUtc;
        }
        _log.Write("Alarm timer set again for " + _command.ExecutablePath + (gone ? " (" + (recorded ?? "its program") + " is gone)" : ""));
        foreach (var backend in _backends)
            backend.Cancel(pending);
        Place(pending with { Program = _command.ExecutablePath, Scheduler = Scheduler }, now);
        return null;
    }

    // for the settings: whether the alarm's timer can wake the machine
    private void ReportWake(int state) => _store.SetInt(WakeFromSleep.Key, state);

    public void CancelAll()
    {
        var all = PendingNotificationStore.ReadAll(_store, _log);
        // the entries go first: a timer run starting while the timers are withdrawn rings nothing
        foreach (var pending in all)
            PendingNotificationStore.Clear(_store, pending.Slot);
        foreach (var backend in _backends)
        {
            // these two find every timer of ours themselves, also those no entry names
            if (backend is SystemdUnitScheduler or InProcessScheduler)
            {
                backend.Cancel(null);
                continue;
            }
            foreach (var pending in all)
                backend.Cancel(pending);
        }
    }

    /// The first alarm's pending notification (or the alarm's given) and what holds it, in words
    /// ("systemd timer unit …", "at job 42"); null when nothing is pending. Holder is null when
    /// no backend holds a timer for the entry.
    public (PendingNotification Pending, string? Holder)? WhatIsScheduled(int alarmId = PendingNotification.FirstSlot)
    {
        var pending = PendingNotificationStore.Read(_store, _log, alarmId);
        return pending is null ? null : (pending, HolderOf(pending));
    }

    private string? HolderOf(PendingNotification pending)
    {
        foreach (var backend in _backends)
        {
            if (backend.Describe(pending) is { } holder)
                return holder;
        }
        return null;
    }

    public void Dispose() => _inProcess.Dispose();

    /// The arguments our executable gets from an alarm's timer.
    public IReadOnlyList<string> NotifyArguments(int id, int alarmId = PendingNotification.FirstSlot) => _command.Arguments(id, alarmId);

    /// The unit name of an alarm's systemd timer.
    public string UnitNameOf(int alarmId) => _units.UnitFor(alarmId);

    private SchedulerKind Detect()
    {
        if (_probe.CommonReason(_command) is { } reason)
            return InProcess(reason);
        var reasons = new List<string>();
        foreach (var backend in _backends)
        {
            if (backend.WhyNot() is not { } whyNot)
                return backend == _inProcess ? InProcess(string.Join("; ", reasons.Distinct())) : backend.Kind;
            reasons.Add(whyNot);
        }
        return InProcess(string.Join("; ", reasons.Distinct()));
    }

    private SchedulerKind InProcess(string reason)
    {
        _inProcessReason = reason;
        return SchedulerKind.InProcess;
    }

    private int IndexOf(SchedulerKind kind)
    {
        for (var i = 0; i < _backends.Count; i++)
        {
            if (_backends[i].Kind == kind)
                return i;
        }
        return _backends.Count - 1;
    }

    /// The next backend after index that can serve; the in-process timer always can.
    private int NextServing(int index)
    {
        for (var i = index + 1; i < _backends.Count; i++)
        {
            if (_backends[i].WhyNot() is null)
                return i;
        }
        return _backends.Count - 1;
    }
}
