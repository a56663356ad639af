using CharaAlarm.Engine.Platform;
using Raylib_cs;

namespace CharaAlarm.Desktop.Raylib;

/// A decoded clip. Without a sound device only its length is kept.
internal sealed class RaylibClip(string name, double lengthSeconds, Sound? sound) : IAudioClip
{
    public string Name { get; } = name;
    public double LengthSeconds { get; } = lengthSeconds;
    public Sound? Sound { get; private set; } = sound;

    public void Unload()
    {
        if (Sound is { } s) Raylib_cs.Raylib.UnloadSound(s);
        Sound = null;
    }

    public override string ToString() => $"{Name} ({LengthSeconds:0.###} s)";
}
