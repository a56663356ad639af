using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Desktop.Raylib;

/// Where backend lines go when the executable gave no log.
internal sealed class ConsoleErrorLog : ILog
{
    public static readonly ConsoleErrorLog Instance = new();

    public void Write(string line) => Console.Error.WriteLine(line);
}
