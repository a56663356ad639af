using System.Diagnostics;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Desktop.Audio;

/// The window's sound output with a way out for the alarm: when the device cannot be opened, a
/// looped play (the ring) goes to the desktop's own player instead of playing silently.
/// Everything else is the inner device's.
public sealed class FallbackAudio : IAudioDevice, IAlarmSound
{
    readonly IAudioDevice inner;
    readonly Func<bool> innerIsLive;
    readonly ILog log;
    readonly string? searchPath;
    readonly Dictionary<IAudioClip, string> paths = new(ReferenceEqualityComparer.Instance);
    readonly List<ExternalPlayback> playing = new();
    readonly Lazy<Task<string?>> working;
    bool loggedNone;

    /// innerIsLive says whether the inner device is heard; searchPath defaults to PATH.
    public FallbackAudio(IAudioDevice inner, Func<bool> innerIsLive, ILog log, string? searchPath = null)
    {
        this.inner = inner;
        this.innerIsLive = innerIsLive;
        this.log = log;
        this.searchPath = searchPath;
        working = new(() => Task.Run(() => ExternalClipPlayer.FindWorking(searchPath)));
    }

    /// The search for a working player, for a caller that can wait longer than Audible does.
    public Task<string?> PlayerSearch => working.Value;

    public bool Audible
    {
        get
        {
            if (innerIsLive()) return true;
            var probe = working.Value;
            // the probe plays a moment of silence; wait for it briefly, it is asked once per menu
            return !probe.Wait(TimeSpan.FromSeconds(2)) || probe.Result is not null;
        }
    }

    public IAudioClip? LoadClip(string path)
    {
        var clip = inner.LoadClip(path);
        if (clip is not null) paths[clip] = Path.GetFullPath(path);
        return clip;
    }

    public IPlayback Play(IAudioClip clip, bool loop, float volume = 1f)
    {
        if (!loop || innerIsLive() || !paths.TryGetValue(clip, out var path))
            return inner.Play(clip, loop, volume);
        var probe = working.Value;
        var player = probe.Wait(TimeSpan.FromSeconds(2)) ? probe.Result : null;
        if (player is null)
        {
            if (!loggedNone) log.Write("audio: no sound device and no working player (" + string.Join(", ", ExternalClipPlayer.Players) + "); the alarm rings silently");
            loggedNone = true;
            return inner.Play(clip, loop, volume);
        }
        log.Write("audio: no sound device; the alarm plays through " + player);
        var playback = new ExternalPlayback(player, path, volume, new PlayerOutputLog(log));
        playing.Add(playback);
        return playback;
    }

    public void Update()
    {
        inner.Update();
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            playing[i].Update();
            if (!playing[i].IsPlaying) playing.RemoveAt(i);
        }
    }

    /// Stops every external player (at quit).
    public void StopAll()
    {
        foreach (var p in playing) p.Stop();
        playing.Clear();
    }

    /// One looped clip on an external player, started again each time it ends (on the process's
    /// exit event: the window's loop updates only its own device).
    sealed class ExternalPlayback : IPlayback
    {
        static readonly TimeSpan MinimumRun = TimeSpan.FromMilliseconds(250);
        readonly object gate = new();
        readonly string program, clip;
        readonly PlayerOutputLog output;
        Process? process;
        bool stopped;
        long started;
        float volume;

        public ExternalPlayback(string program, string clip, float volume, PlayerOutputLog output)
        {
            this.program = program;
            this.clip = clip;
            this.volume = volume;
            this.output = output;
            Launch();
        }

        // a player's volume is set per play: the next repetition of the clip takes it
        public void SetVolume(float v) { lock (gate) volume = v; }

        public bool IsPlaying { get { lock (gate) return process is not null; } }

        void Launch()
        {
            // the check and the start under one lock: a Stop between them left a play running
            lock (gate)
            {
                if (stopped) return;
                var p = ExternalClipPlayer.Launch(program, clip, volume, output);
                process = p;
                if (p is null) return;
                p.EnableRaisingEvents = true;
                started = Stopwatch.GetTimestamp();
                p.Exited += (_, _) => Ended(p);
                if (p.HasExited) ThreadPool.QueueUserWorkItem(_ => Ended(p));
            }
        }

        void Ended(Process p)
        {
            lock (gate)
            {
                if (!ReferenceEquals(p, process)) return;
                var ok = p.ExitCode == 0;
                process = null;
                p.Dispose();
                if (stopped || !ok) return;
            }
            // a player that returns at once must not spin: at most a few starts a second
            var ran = Stopwatch.GetElapsedTime(started);
            if (ran < MinimumRun) Thread.Sleep(MinimumRun - ran);
            lock (gate) if (stopped) return;
            Launch();
        }

        public void Update() { }

        public void Stop()
        {
            Process? p;
            lock (gate)
            {
                stopped = true;
                p = process;
                process = null;
            }
            if (p is null) return;
            try { if (!p.HasExited) p.Kill(); } catch (InvalidOperationException) { }
            p.Dispose();
        }
    }
}
