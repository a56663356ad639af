using System.Globalization;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Desktop.Scheduling;

/// A transient systemd user timer made with systemd-run: in memory only, gone after a reboot
/// or logout. It stands in where the unit folder cannot be written. Named by the notification's
/// id, which no two alarms share.
public sealed class TransientSystemdScheduler(ICommandRunner runner, ILog log, NotifyCommand command, SchedulerProbe probe)
    : IAlarmScheduler
{
    public SchedulerKind Kind => SchedulerKind.SystemdUser;
    public string Noun => "systemd user timer";

    public static string UnitName(int id) => DesktopNotificationService.UnitPrefix + id.ToString(CultureInfo.InvariantCulture);

    public string? WhyNot() =>
        probe.CommonReason(command) ?? (probe.HasSystemdUserManager ? null : "no systemd user manager is running");

    public ScheduleResult Schedule(PendingNotification pending, DateTimeOffset now)
    {
        var systemd = runner.Run("systemd-run", Arguments(pending.Id, pending.Slot, pending.DueUtc, now));
        if (systemd.Succeeded)
            return ScheduleResult.Scheduled();
        log.Write("Error : systemd-run: " + systemd.FirstLine);
        return ScheduleResult.Failed;
    }

    public void Cancel(PendingNotification? pending)
    {
        if (pending?.Scheduler != Kind)
            return;
        var stop = runner.Run("systemctl", ["--user", "stop", UnitName(pending.Id) + ".timer"]);
        // an earlier version named its transient timer otherwise
        if (!stop.Succeeded && !runner.Run("systemctl", ["--user", "stop", OlderUnitName(pending.Id) + ".timer"]).Succeeded)
            log.Write("Error : systemctl stop: " + stop.FirstLine);
    }

    static string OlderUnitName(int id) => DesktopNotificationService.OlderUnitPrefix + id.ToString(CultureInfo.InvariantCulture);

    public string? Describe(PendingNotification pending) =>
        pending.Scheduler == Kind ? "transient systemd timer " + UnitName(pending.Id) + ".timer" : null;

    public void Abandon(PendingNotification pending) { }

    private List<string> Arguments(int id, int slot, DateTimeOffset dueUtc, DateTimeOffset now)
    {
        // A calendar (wall-clock) timer: a monotonic one would pause while the machine sleeps
        // and ring late by as long as it slept.
        var fireAt = TimerMoment.StartAt(dueUtc, now);
        var arguments = new List<string>
        {
            "--user",
            "--unit=" + UnitName(id),
            "--on-calendar=" + fireAt.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC",
            "--timer-property=AccuracySec=" + SystemdUnitText.Accuracy,
            // Unload the timer and its service once done, so an id used again after a reset can be scheduled.
            "--timer-property=RemainAfterElapse=no",
            "--collect",
            // the user manager starts transient services in the home folder, which may be gone
            "--working-directory=/",
            "--",
            SystemdUnitText.TransientWord(command.ExecutablePath),
        };
        arguments.AddRange(command.Arguments(id, slot).Select(SystemdUnitText.TransientWord));
        return arguments;
    }
}
