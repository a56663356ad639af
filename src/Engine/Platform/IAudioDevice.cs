namespace CharaAlarm.Engine.Platform;

/// A loaded sound clip. Name is the clip's file name without folder and extension.
public interface IAudioClip
{
    string Name { get; }
    double LengthSeconds { get; }
}

/// A clip that is playing (or has played).
public interface IPlayback
{
    bool IsPlaying { get; }
    void Stop();
    /// Changes the volume (0–1) while it plays; a player that cannot keeps its start volume.
    void SetVolume(float volume) { }
}

/// Sound output. Everything is called from the UI thread; Update is called once per frame.
public interface IAudioDevice
{
    /// Loads a WAV or OGG file; null (with a log line) when it cannot.
    IAudioClip? LoadClip(string path);
    /// Starts a clip; several playbacks of one clip may overlap.
    IPlayback Play(IAudioClip clip, bool loop, float volume = 1f);
    void Update();
}
