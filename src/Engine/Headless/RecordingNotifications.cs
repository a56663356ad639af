using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Engine.Headless;

/// Keeps what was scheduled and cancelled, for assertions.
public sealed class RecordingNotifications : INotificationService
{
    int nextId = 1;
    public List<LocalNotification> Scheduled { get; } = new();
    public int Cancels { get; private set; }
    public LocalNotification? Pending { get; private set; }
    public bool CanFireWhileClosed { get; set; } = true;
    public bool DependsOnBuildFolder { get; set; }

    public int NextId() => nextId++;
    public void Schedule(LocalNotification n) { Scheduled.Add(n); Pending = n; Alarms[n.AlarmId ?? 1] = n; }
    public void CancelAll() { Cancels++; Pending = null; Alarms.Clear(); }

    public void Cancel(int alarmId)
    {
        Alarms.Remove(alarmId);
        if ((Pending?.AlarmId ?? 1) == alarmId) Pending = Alarms.Values.OrderBy(n => n.Delay).FirstOrDefault();
    }

    /// The notification of each alarm as last set, by alarm id.
    public Dictionary<int, LocalNotification> Alarms { get; } = new();

    /// Each alarm's own notification is kept by its id; the nearest counts as the one scheduled.
    public void ScheduleAlarms(IReadOnlyList<LocalNotification> alarms)
    {
        Alarms.Clear();
        foreach (var n in alarms) Alarms[n.AlarmId ?? 1] = n;
        Pending = alarms.OrderBy(n => n.Delay).FirstOrDefault();
        if (Pending is { } nearest) Scheduled.Add(nearest);
    }
}
