/*
 * Keeps log lines in memory, in order, for tests to check.
 */
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Desktop.Tests.Storage;

internal sealed class ListLog : ILog
{
    public List<string> Lines { get; } = [];
    public void Write(string line) => Lines.Add(line);
}
