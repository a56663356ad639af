using CharaAlarm.Desktop.Raylib;
using CharaAlarm.Desktop.Storage;
using CharaAlarm.Engine.Platform;
using RL = Raylib_cs.Raylib;

namespace CharaAlarm.Desktop.Audio;

/// Sound output through Raylib. The device is open only while something plays: an open, silent
/// stream costs a sound server and the app ~2 % of a core each, all day. A play opens it (and
/// decodes its clip), and it closes again after CloseAfter of silence; loading a clip reads only
/// its length. Where no device opens (no sound card, no server) everything plays silently and
/// says so once.
public sealed class RaylibAudio : IAudioDevice, IDisposable
{
    public static readonly TimeSpan DefaultCloseAfter = TimeSpan.FromSeconds(5);

    readonly ILog log;
    readonly TimeProvider time;
    readonly bool forceSilent;
    readonly TimeSpan closeAfter;
    readonly List<RaylibPlayback> playing = new();
    readonly List<RaylibClip> clips = new();
    bool open;
    bool unavailable;
    long silentSince;
    bool disposed;

    public RaylibAudio(ILog? log = null, TimeProvider? time = null, bool silent = false, TimeSpan? closeAfter = null)
    {
        this.log = log ?? ConsoleErrorLog.Instance;
        RaylibHooks.Install(this.log);
        this.time = time ?? TimeProvider.System;
        forceSilent = silent;
        this.closeAfter = closeAfter ?? DefaultCloseAfter;
    }

    /// False when sound is not heard (no device, or silent on request). Opens the device if needed.
    public bool IsLive => EnsureOpen();

    /// Whether the sound device is open right now.
    public bool DeviceOpen => open;

    /// How long the last play took to start, device opening and decoding included.
    public TimeSpan LastStartLatency { get; private set; }

    bool EnsureOpen()
    {
        if (open) return true;
        if (forceSilent || unavailable) return false;
        AlsaErrorSilencer.Install();
        RL.InitAudioDevice();
        if (!RL.IsAudioDeviceReady())
        {
            unavailable = true;
            log.Write("audio: no sound device could be opened; clips play silently");
            return false;
        }
        open = true;
        silentSince = time.GetTimestamp();
        return true;
    }

    void Close()
    {
        if (!open) return;
        foreach (var c in clips) c.Unload();
        RL.CloseAudioDevice();
        open = false;
    }

    public IAudioClip? LoadClip(string path)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var name = Path.GetFileNameWithoutExtension(path);
        if (!File.Exists(path)) { log.Write($"audio: no such clip: {path}"); return null; }
        // a FIFO or device would hold the decoder forever
        if (!RegularFile.IsAbsentOrRegular(path)) { log.Write($"audio: not a regular file: {path}"); return null; }
        var length = ClipFile.Length(path) ?? DecodedLength(path);
        if (length == null) { log.Write($"audio: cannot decode clip: {path}"); return null; }
        var clip = new RaylibClip(name, length.Value, path);
        clips.Add(clip);
        return clip;
    }

    // For formats whose headers this does not read: decoded once, only for the length.
    static double? DecodedLength(string path)
    {
        var wave = RL.LoadWave(path);
        if (!RL.IsWaveValid(wave)) return null;
        double rate = wave.SampleRate;
        double length = rate > 0 ? wave.SampleCount / rate : 0;
        RL.UnloadWave(wave);
        return length;
    }

    public IPlayback Play(IAudioClip clip, bool loop, float volume = 1f)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (clip is not RaylibClip c) throw new ArgumentException($"clip {clip.Name} was not loaded by this device", nameof(clip));
        long start = time.GetTimestamp();
        Raylib_cs.Sound? alias = null;
        if (EnsureOpen() && SoundOf(c) is { } sound)
        {
            var a = RL.LoadSoundAlias(sound);
            RL.SetSoundVolume(a, Math.Max(0f, volume));
            RL.PlaySound(a);
            alias = a;
        }
        LastStartLatency = time.GetElapsedTime(start);
        var playback = new RaylibPlayback(c, alias, loop, time);
        playing.Add(playback);
        return playback;
    }

    Raylib_cs.Sound? SoundOf(RaylibClip c)
    {
        if (c.Sound is { } s) return s;
        if (c.Broken) return null;
        var sound = RL.LoadSound(c.Path);
        if (!RL.IsSoundValid(sound))
        {
            c.Broken = true;
            log.Write($"audio: cannot decode clip: {c.Path}");
            return null;
        }
        c.Sound = sound;
        return sound;
    }

    /// Plays that have not finished (for tests and diagnostics).
    public int ActivePlaybacks => playing.Count;

    public void Update()
    {
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            var p = playing[i];
            p.Update();
            if (p.Finished) playing.RemoveAt(i);
        }
        if (!open) return;
        if (playing.Count > 0) silentSince = time.GetTimestamp();
        else if (time.GetElapsedTime(silentSince) >= closeAfter) Close();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var p in playing) p.Stop();
        playing.Clear();
        Close();
        clips.Clear();
    }
}
