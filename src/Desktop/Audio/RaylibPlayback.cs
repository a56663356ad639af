using CharaAlarm.Engine.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CharaAlarm.Desktop.Audio;

/// One play of a clip on an alias of its sound, so plays of one clip overlap. Without a sound device
/// (no alias) it plays silently: it reports playing for the clip's length, or until stopped when looping.
internal sealed class RaylibPlayback : IPlayback
{
    readonly RaylibClip clip;
    readonly TimeProvider time;
    readonly long started;
    Sound? alias;
    bool finished;

    public RaylibPlayback(RaylibClip clip, Sound? alias, bool loop, TimeProvider time)
    {
        this.clip = clip;
        this.alias = alias;
        this.time = time;
        Loop = loop;
        started = time.GetTimestamp();
    }

    public bool Loop { get; }
    public IAudioClip Clip => clip;
    public bool Finished => finished;

    public bool IsPlaying
    {
        get
        {
            if (finished) return false;
            if (Loop) return true;
            if (alias is { } a) return RL.IsSoundPlaying(a);
            return time.GetElapsedTime(started).TotalSeconds < clip.LengthSeconds;
        }
    }

    public void Stop() => Finish();

    public void SetVolume(float volume)
    {
        if (alias is { } a) RL.SetSoundVolume(a, Math.Clamp(volume, 0f, 1f));
    }

    /// Once a frame: restarts a finished loop, frees a finished one-shot.
    public void Update()
    {
        if (finished) return;
        if (alias is { } a)
        {
            if (RL.IsSoundPlaying(a)) return;
            if (Loop) RL.PlaySound(a);
            else Finish();
        }
        else if (!IsPlaying) Finish();
    }

    void Finish()
    {
        if (finished) return;
        finished = true;
        if (alias is { } a)
        {
            RL.StopSound(a);
            RL.UnloadSoundAlias(a);
            alias = null;
        }
    }
}
