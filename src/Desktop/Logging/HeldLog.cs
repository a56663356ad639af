using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Desktop.Logging;

/// A log whose lines wait until it is known whether they belong in the real one: the window opens
/// while the claim on the data folder is still being made, and a start that hands over to the
/// running window writes nothing. Pass sends what waited and all later lines to the target; Drop
/// lets them go.
public sealed class HeldLog : ILog
{
    readonly object gate = new();
    List<string>? held = new();
    ILog? target;

    public void Write(string line)
    {
        ILog? to;
        lock (gate)
        {
            if (held != null) { held.Add(line); return; }
            to = target;
        }
        to?.Write(line);
    }

    public void Pass(ILog to)
    {
        // under the gate, so a line written meanwhile cannot overtake those that waited
        lock (gate)
        {
            foreach (var line in held ?? []) to.Write(line);
            held = null;
            target = to;
        }
    }

    public void Drop()
    {
        lock (gate) { held = null; target = null; }
    }
}
