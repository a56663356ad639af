/*
 * Keeps one one-shot timer per alarm slot in a dictionary shared under its own lock. Schedule
 * replaces the slot's timer, and when it elapses the callback starts the notify command through
 * the runner without waiting for it. Cancel and Dispose drop the timers, so nothing is left for
 * Abandon to undo.
 */
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Desktop.Scheduling;

/// The last resort: timers inside this process, one per alarm, that start the notify mode at the
/// due time. They ring only while the app runs, so this can always serve.
public sealed class InProcessScheduler(ICommandRunner runner, ILog log, TimeProvider time, NotifyCommand command)
    : IAlarmScheduler, IDisposable
{
    private readonly Dictionary<int, ITimer> _timers = [];

    public SchedulerKind Kind => SchedulerKind.InProcess;
    public string Noun => "in-process timer";

    public string? WhyNot() => null;

    public ScheduleResult Schedule(PendingNotification pending, DateTimeOffset now)
    {
        // Drops the slot's earlier timer first; overwriting the dictionary entry alone would leave
        // it running and ring twice.
        Stop(pending.Slot);
        if (command.Unusable is not null)
            return ScheduleResult.Scheduled();
        var delay = pending.DueUtc - now;
        var arguments = command.Arguments(pending.Id, pending.Slot);
        // A due time already past rings at once: due 07:00 at 07:02 gives minus two minutes,
        // raised to zero because CreateTimer rejects such negative delays. The infinite period
        // makes it fire only once.
        var timer = time.CreateTimer(_ =>
        {
            if (!runner.Start(command.ExecutablePath, arguments))
                log.Write("Error : could not start " + command.ExecutablePath + " for the notification");
        }, null, delay < TimeSpan.Zero ? TimeSpan.Zero : delay, Timeout.InfiniteTimeSpan);
        lock (_timers) _timers[pending.Slot] = timer;
        return ScheduleResult.Scheduled();
    }

    public void Cancel(PendingNotification? pending)
    {
        if (pending is not null)
        {
            Stop(pending.Slot);
            return;
        }
        lock (_timers)
        {
            foreach (var timer in _timers.Values) timer.Dispose();
            _timers.Clear();
        }
    }

    public string? Describe(PendingNotification pending)
    {
        lock (_timers)
            return pending.Scheduler == Kind && _timers.ContainsKey(pending.Slot) ? "in-process timer (rings only while the app runs)" : null;
    }

    public void Abandon(PendingNotification pending) { }

    public void Dispose() => Cancel(null);

    private void Stop(int slot)
    {
        lock (_timers)
        {
            if (_timers.Remove(slot, out var timer))
                timer.Dispose();
        }
    }
}
