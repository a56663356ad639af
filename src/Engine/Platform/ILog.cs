namespace CharaAlarm.Engine.Platform;

/// The platform log: one call, one line.
public interface ILog
{
    void Write(string line);
}
