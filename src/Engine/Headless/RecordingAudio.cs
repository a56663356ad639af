/*
 * Plays clips in name only: LoadClip builds a Clip from the path without opening the file, and
 * Play wraps it in a Playback kept in Played. Nothing advances a playback; whether it has ended is
 * worked out from the shared TimeProvider each time IsPlaying is read. Moving that clock forward
 * is therefore what ends a clip that doesn't loop.
 */
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Engine.Headless;

/// Records every clip played, with the frame-clock time it started; a playback lasts the clip's length.
public sealed class RecordingAudio : IAudioDevice
{
    readonly TimeProvider time;

    public RecordingAudio(TimeProvider time) => this.time = time;

    public sealed record Clip(string Name, double LengthSeconds, string Path) : IAudioClip;

    public sealed class Playback : IPlayback
    {
        readonly RecordingAudio owner;
        internal Playback(RecordingAudio owner, Clip clip, bool loop, DateTimeOffset start, float volume)
        {
            this.owner = owner; Clip = clip; Loop = loop; Start = start; Volume = volume;
            Volumes.Add((start, volume));
        }
        /// The volume now, and every volume it was given with the time it was given.
        public float Volume { get; private set; }
        public List<(DateTimeOffset At, float Volume)> Volumes { get; } = new();
        public void SetVolume(float volume) { Volume = volume; Volumes.Add((owner.time.GetUtcNow(), volume)); }
        public Clip Clip { get; }
        public bool Loop { get; }
        public DateTimeOffset Start { get; }
        public bool Stopped { get; private set; }
        /// <summary>
        /// A 0.5 s clip started at 10.0 s plays until just before 10.5 s; a looping one ends only
        /// through Stop.
        /// </summary>
        public bool IsPlaying => !Stopped && (Loop || owner.time.GetUtcNow() < Start + TimeSpan.FromSeconds(Clip.LengthSeconds));
        public void Stop() => Stopped = true;
    }

    public List<Playback> Played { get; } = new();
    /// <summary>
    /// Copied into each clip at load, so a later change leaves clips already loaded as they are.
    /// </summary>
    public double DefaultLength { get; set; } = 0.5;
    public Func<string, bool> Exists { get; set; } = _ => true;

    public IAudioClip? LoadClip(string path) =>
        Exists(path) ? new Clip(System.IO.Path.GetFileNameWithoutExtension(path), DefaultLength, path) : null;

    public IPlayback Play(IAudioClip clip, bool loop, float volume = 1)
    {
        // The cast accepts only this class's Clip; another IAudioClip throws InvalidCastException
        // before anything is recorded.
        var p = new Playback(this, (Clip)clip, loop, time.GetUtcNow(), volume);
        Played.Add(p);
        return p;
    }

    public void Update() { }
}
