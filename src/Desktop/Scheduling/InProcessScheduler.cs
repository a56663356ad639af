using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Desktop.Scheduling;

/// The last resort: a timer inside this process that starts the notify mode at the due time.
/// It rings only while the app runs, so it can always serve.
public sealed class InProcessScheduler(ICommandRunner runner, ILog log, TimeProvider time, NotifyCommand command)
    : IAlarmScheduler, IDisposable
{
    private ITimer? _timer;

    public SchedulerKind Kind => SchedulerKind.InProcess;
    public string Noun => "in-process timer";

    public string? WhyNot() => null;

    public ScheduleResult Schedule(PendingNotification pending, DateTimeOffset now)
    {
        Stop();
        if (command.Unusable is not null)
            return ScheduleResult.Scheduled();
        var delay = pending.DueUtc - now;
        var arguments = command.Arguments(pending.Id);
        _timer = time.CreateTimer(_ =>
        {
            if (!runner.Start(command.ExecutablePath, arguments))
                log.Write("Error : could not start " + command.ExecutablePath + " for the notification");
        }, null, delay < TimeSpan.Zero ? TimeSpan.Zero : delay, Timeout.InfiniteTimeSpan);
        return ScheduleResult.Scheduled();
    }

    public void Cancel(PendingNotification? pending) => Stop();

    public string? Describe(PendingNotification pending) =>
        pending.Scheduler == Kind && _timer is not null ? "in-process timer (rings only while the app runs)" : null;

    public void Abandon() { }

    public void Dispose() => Stop();

    private void Stop()
    {
        _timer?.Dispose();
        _timer = null;
    }
}
