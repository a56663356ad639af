using System.Runtime.InteropServices;

namespace CharaAlarm.Desktop.Tests.Audio;

/// Points ALSA's default playback device at its null plugin while alive, so audio code runs to
/// the end on machines without a sound card. The native environment is what alsa-lib reads,
/// and .NET does not write it, hence setenv.
public sealed class NullAlsaDevice : IDisposable
{
    private const string Variable = "ALSA_CONFIG_PATH";
    private const string SystemConfig = "/usr/share/alsa/alsa.conf";
    private readonly string? _previous;
    private readonly string _config;

    public NullAlsaDevice()
    {
        _previous = Marshal.PtrToStringUTF8(getenv(Variable));
        _config = Path.Combine(Path.GetTempPath(), "chara-null-alsa-" + Guid.NewGuid().ToString("N") + ".conf");
        File.WriteAllText(_config, "<" + SystemConfig + ">\npcm.!default { type null }\n");
        setenv(Variable, _config, 1);
    }

    public static bool Available => File.Exists(SystemConfig);

    public void Dispose()
    {
        if (_previous is null)
            unsetenv(Variable);
        else
            setenv(Variable, _previous, 1);
        File.Delete(_config);
    }

    [DllImport("libc")]
    private static extern nint getenv(string name);

    [DllImport("libc")]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc")]
    private static extern int unsetenv(string name);
}
