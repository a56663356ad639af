/*
 * Keeps log lines in memory, in the order written, for tests to search.
 */
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Desktop.Tests.Text;

sealed class ListLog : ILog
{
    public List<string> Lines { get; } = new();
    public void Write(string line) => Lines.Add(line);
}
