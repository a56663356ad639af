using CharaAlarm.Engine.Platform;
using Raylib_cs;

namespace CharaAlarm.Desktop.Audio;

/// A clip known by its file and length; decoded into a sound only while the device is open.
internal sealed class RaylibClip(string name, double lengthSeconds, string path) : IAudioClip
{
    public string Name { get; } = name;
    public double LengthSeconds { get; } = lengthSeconds;
    public string Path { get; } = path;
    public Sound? Sound { get; set; }
    /// Its file could not be decoded when it was first played: it plays silently from then on.
    public bool Broken { get; set; }

    public void Unload()
    {
        if (Sound is { } s) Raylib_cs.Raylib.UnloadSound(s);
        Sound = null;
    }

    public override string ToString() => $"{Name} ({LengthSeconds:0.###} s)";
}
