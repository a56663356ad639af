using CharaAlarm.Engine.Platform;
using RL = Raylib_cs.Raylib;

namespace CharaAlarm.Desktop.Raylib;

/// Sound output through Raylib. The device opens on first use, so start-up does not wait for it;
/// where it cannot open (no sound card, no server) everything plays silently and says so once.
public sealed class RaylibAudio : IAudioDevice, IDisposable
{
    readonly ILog log;
    readonly TimeProvider time;
    readonly bool forceSilent;
    readonly List<RaylibPlayback> playing = new();
    readonly List<RaylibClip> clips = new();
    bool started;
    bool live;
    bool disposed;

    public RaylibAudio(ILog? log = null, TimeProvider? time = null, bool silent = false)
    {
        this.log = log ?? ConsoleErrorLog.Instance;
        RaylibHooks.Install(this.log);
        this.time = time ?? TimeProvider.System;
        forceSilent = silent;
    }

    /// False when sound is not heard (no device, or silent on request). Opens the device if needed.
    public bool IsLive
    {
        get { EnsureStarted(); return live; }
    }

    void EnsureStarted()
    {
        if (started) return;
        started = true;
        if (forceSilent) return;
        AlsaErrorSilencer.Install();
        RL.InitAudioDevice();
        live = RL.IsAudioDeviceReady();
        if (!live) log.Write("audio: no sound device could be opened; clips play silently");
    }

    public IAudioClip? LoadClip(string path)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        EnsureStarted();
        var name = Path.GetFileNameWithoutExtension(path);
        if (!File.Exists(path)) { log.Write($"audio: no such clip: {path}"); return null; }

        RaylibClip clip;
        if (live)
        {
            var sound = RL.LoadSound(path);
            if (!RL.IsSoundValid(sound)) { log.Write($"audio: cannot decode clip: {path}"); return null; }
            double rate = sound.Stream.SampleRate;
            clip = new RaylibClip(name, rate > 0 ? sound.FrameCount / rate : 0, sound);
        }
        else
        {
            // Decoded only for its length, which silent plays still honour.
            var wave = RL.LoadWave(path);
            if (!RL.IsWaveValid(wave)) { log.Write($"audio: cannot decode clip: {path}"); return null; }
            double rate = wave.SampleRate;
            clip = new RaylibClip(name, rate > 0 ? wave.SampleCount / rate : 0, null);
            RL.UnloadWave(wave);
        }
        clips.Add(clip);
        return clip;
    }

    public IPlayback Play(IAudioClip clip, bool loop, float volume = 1f)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (clip is not RaylibClip c) throw new ArgumentException($"clip {clip.Name} was not loaded by this device", nameof(clip));
        EnsureStarted();
        Raylib_cs.Sound? alias = null;
        if (c.Sound is { } sound)
        {
            var a = RL.LoadSoundAlias(sound);
            RL.SetSoundVolume(a, Math.Max(0f, volume));
            RL.PlaySound(a);
            alias = a;
        }
        var playback = new RaylibPlayback(c, alias, loop, time);
        playing.Add(playback);
        return playback;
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
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var p in playing) p.Stop();
        playing.Clear();
        foreach (var c in clips) c.Unload();
        clips.Clear();
        if (live) RL.CloseAudioDevice();
        live = false;
    }
}
