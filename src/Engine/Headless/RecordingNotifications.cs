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
    public void Schedule(LocalNotification n) { Scheduled.Add(n); Pending = n; }
    public void CancelAll() { Cancels++; Pending = null; }
}
