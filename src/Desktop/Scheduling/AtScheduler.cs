using System.Globalization;
using System.Text.RegularExpressions;
using CharaAlarm.Desktop.Notifications;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Desktop.Scheduling;

/// An at job: survives a reboot where atd runs, counts whole minutes of local time.
public sealed partial class AtScheduler(ICommandRunner runner, ILog log, TimeProvider time, NotifyCommand command, SchedulerProbe probe)
    : IAlarmScheduler
{
    public SchedulerKind Kind => SchedulerKind.At;
    public string Noun => "at job";

    public string? WhyNot() => probe.CommonReason(command) ?? (probe.AtdRuns ? null : "atd is not running");

    public ScheduleResult Schedule(PendingNotification pending, DateTimeOffset now)
    {
        // at makes the job change to the folder it was called from: one that always exists
        var at = runner.Run("at", Arguments(pending.DueUtc), CommandLine(pending.Id, pending.Slot), "/");
        var job = JobPattern().Match(at.StandardError + "\n" + at.StandardOutput);
        if (at.Succeeded && job.Success)
            return ScheduleResult.Scheduled(pending with { AtJob = int.Parse(job.Groups[1].Value, CultureInfo.InvariantCulture) });
        // at always starts with a warning about /bin/sh; the reason is the line after it
        var reason = (at.StandardError + "\n" + at.StandardOutput).Split('\n')
            .Select(l => l.Trim()).FirstOrDefault(l => l.Length > 0 && !l.StartsWith("warning: commands will be executed", StringComparison.Ordinal));
        log.Write("Error : at: " + (reason ?? at.FirstLine));
        return ScheduleResult.Failed;
    }

    public void Cancel(PendingNotification? pending)
    {
        // only a job number we recorded ourselves, never anything atrm would read as an option
        if (pending is not { Scheduler: SchedulerKind.At, AtJob: int job } || job <= 0)
            return;
        var remove = runner.Run("atrm", [job.ToString(CultureInfo.InvariantCulture)]);
        if (!remove.Succeeded)
            log.Write("Error : atrm: " + remove.FirstLine);
    }

    public string? Describe(PendingNotification pending) =>
        pending is { Scheduler: SchedulerKind.At, AtJob: int job } && job > 0 ? "at job " + job.ToString(CultureInfo.InvariantCulture) : null;

    public void Abandon(PendingNotification pending) { }

    private List<string> Arguments(DateTimeOffset dueUtc)
    {
        // at works in whole minutes of local time; round up so it never rings early.
        var local = TimeZoneInfo.ConvertTime(dueUtc, time.LocalTimeZone);
        var minute = new DateTimeOffset(local.Year, local.Month, local.Day, local.Hour, local.Minute, 0, local.Offset);
        if (minute < local)
            minute = minute.AddMinutes(1);
        return ["-M", "-t", minute.ToString("yyyyMMddHHmm", CultureInfo.InvariantCulture)];
    }

    /// at reads a shell command from stdin; it holds only the checked paths, single-quoted, and numbers.
    private string CommandLine(int id, int slot)
    {
        var line = Quote(command.ExecutablePath) + " " + NotifyMode.NotifyOption + " " + id.ToString(CultureInfo.InvariantCulture)
            + " " + NotifyMode.AlarmOption + " " + slot.ToString(CultureInfo.InvariantCulture);
        if (command.DataDir is not null)
            line += " " + NotifyMode.DataDirOption + " " + Quote(command.DataDir);
        return line + "\n";
    }

    private static string Quote(string path) => "'" + path.Replace("'", "'\\''") + "'";

    [GeneratedRegex(@"\bjob (\d+) at\b")]
    private static partial Regex JobPattern();
}
