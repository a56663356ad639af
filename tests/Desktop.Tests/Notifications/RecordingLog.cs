/*
 * Keeps written log lines in memory; one lock guards the list, and readers get a copy.
 */
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Desktop.Tests.Notifications;

public sealed class RecordingLog : ILog
{
    private readonly List<string> _lines = [];

    public IReadOnlyList<string> Lines { get { lock (_lines) return [.. _lines]; } }

    public void Write(string line)
    {
        lock (_lines)
            _lines.Add(line);
    }
}
