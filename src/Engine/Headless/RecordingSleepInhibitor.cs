using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Engine.Headless;

/// Keeps the holds asked for, and lets a test say the machine woke up.
public sealed class RecordingSleepInhibitor : ISleepInhibitor
{
    public sealed class Lock(string why) : IDisposable
    {
        public string Why { get; } = why;
        public bool Released { get; private set; }
        public void Dispose() => Released = true;
    }

    public List<Lock> Holds { get; } = new();
    /// Holds not yet released.
    public int Held => Holds.Count(h => !h.Released);

    public event Action? Resumed;

    public IDisposable Hold(string why)
    {
        var h = new Lock(why);
        Holds.Add(h);
        return h;
    }

    public void RaiseResumed() => Resumed?.Invoke();
}
