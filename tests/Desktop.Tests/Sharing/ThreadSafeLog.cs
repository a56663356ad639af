using System.Collections.Concurrent;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Desktop.Tests.Sharing;

/// A log the share actions' worker threads may write to.
public sealed class ThreadSafeLog : ILog
{
    readonly ConcurrentQueue<string> lines = new();
    public IReadOnlyList<string> Lines => [.. lines];
    public void Write(string line) => lines.Enqueue(line);
}
