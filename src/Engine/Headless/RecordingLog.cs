/*
 * Collects log lines in order for tests to inspect, copying them to standard error when Echo is
 * set.
 */
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Engine.Headless;

public sealed class RecordingLog : ILog
{
    public List<string> Lines { get; } = new();
    public bool Echo { get; set; }
    public void Write(string line)
    {
        Lines.Add(line);
        if (Echo) Console.Error.WriteLine(line);
    }
}
