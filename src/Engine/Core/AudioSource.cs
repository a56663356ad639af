using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Engine.Core;

/// Plays clips on a scene object: one main clip (Play/Stop, optionally looping) and any number
/// of one-shots that do not cut each other.
public sealed class AudioSource : Component
{
    IPlayback? main;
    List<IPlayback> oneShots = new();

    public IAudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    float volume = 1f;

    /// The volume of what it plays from now on; the main clip follows a change while it plays.
    public float Volume
    {
        get => volume;
        set
        {
            if (value == volume) return;
            volume = value;
            main?.SetVolume(value);
        }
    }

    public bool IsPlaying => main is { IsPlaying: true };

    public void Play()
    {
        main?.Stop();
        // Clip, Loop and Volume are read here, so setting them later affects the next Play, not
        // the current sound.
        main = Clip == null ? null : Game.Services.Audio.Play(Clip, Loop, Volume);
    }

    public void Stop()
    {
        main?.Stop();
        main = null;
    }

    public void PlayOneShot(IAudioClip? clip)
    {
        if (clip == null) { Game.Log.Write("data is null"); return; }
        // Ended one-shots are dropped here, which keeps the list from growing with each call.
        oneShots.RemoveAll(p => !p.IsPlaying);
        oneShots.Add(Game.Services.Audio.Play(clip, false, Volume));
    }

    protected internal override void OnDestroy()
    {
        main?.Stop();
        foreach (var p in oneShots) p.Stop();
        oneShots.Clear();
    }

    protected internal override Component CloneForCopy()
    {
        var a = (AudioSource)base.CloneForCopy();
        // The base copy is memberwise, so without fresh fields destroying the copy would stop the
        // source's sounds.
        a.main = null;
        a.oneShots = new List<IPlayback>();
        return a;
    }
}
