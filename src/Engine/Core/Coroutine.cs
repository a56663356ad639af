using System.Collections;

namespace CharaAlarm.Engine.Core;

/// A running timed sequence. Finished once its routine has run to the end or was stopped.
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal double ResumeAt;
    internal double StartedAt;
    internal long MinFrame;
    internal IYieldInstruction? WaitingOn;
    internal Coroutine? WaitingOnCoroutine;

    internal Coroutine(Component owner, string? name)
    {
        Owner = owner;
        Name = name;
    }

    public Component Owner { get; }
    public string? Name { get; }
    public bool Finished { get; internal set; }
}

/// Something a sequence can wait on: it resumes once KeepWaiting is false.
public interface IYieldInstruction
{
    bool KeepWaiting { get; }
}

/// Waits a number of seconds of frame time. Zero seconds resumes on the next frame.
public sealed class WaitForSeconds
{
    public WaitForSeconds(double seconds) => Seconds = seconds;
    public double Seconds { get; }
}

public static class Wait
{
    public static WaitForSeconds Seconds(double s) => new(s);
}
