using System.Diagnostics;
using CharaAlarm.Engine.Platform;
using Raylib_cs;

namespace CharaAlarm.Desktop.Audio;

/// Plays one sound clip on its own audio device, for the notify-only process that has no window.
public sealed class ClipPlayer : IAlarmPlayer
{
    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(50);
    private Sound _sound;
    private bool _open;

    private ClipPlayer(Sound sound)
    {
        _sound = sound;
        _open = true;
    }

    /// Opens the audio device and loads the clip; null, with one log line, when either fails.
    public static ClipPlayer? Open(string path, ILog log)
    {
        try
        {
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib_cs.Raylib.InitAudioDevice();
            if (!Raylib_cs.Raylib.IsAudioDeviceReady())
            {
                Raylib_cs.Raylib.CloseAudioDevice();
                log.Write("Error : no audio device for the alarm sound");
                return null;
            }
            var sound = Raylib_cs.Raylib.LoadSound(path);
            if (!Raylib_cs.Raylib.IsSoundValid(sound))
            {
                Raylib_cs.Raylib.CloseAudioDevice();
                log.Write("Error : cannot load the alarm sound " + path);
                return null;
            }
            return new ClipPlayer(sound);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Write("Error : audio library unavailable: " + e.Message);
            return null;
        }
    }

    /// Plays the clip to its end again and again until maxDuration has passed or stop completes.
    public void PlayLooped(TimeSpan maxDuration, Task stop, Func<TimeSpan, float>? gain = null)
    {
        var clock = Stopwatch.StartNew();
        while (!stop.IsCompleted && clock.Elapsed < maxDuration)
        {
            if (gain is not null)
                Raylib_cs.Raylib.SetSoundVolume(_sound, Math.Clamp(gain(clock.Elapsed), 0f, 1f));
            if (!Raylib_cs.Raylib.IsSoundPlaying(_sound))
                Raylib_cs.Raylib.PlaySound(_sound);
            stop.Wait(Poll);
        }
        Raylib_cs.Raylib.StopSound(_sound);
    }

    public void Dispose()
    {
        if (!_open)
            return;
        _open = false;
        Raylib_cs.Raylib.UnloadSound(_sound);
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}
