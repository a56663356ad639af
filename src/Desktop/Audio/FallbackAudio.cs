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
    readonly List<IPlayback> playing = new();
    readonly Lazy<Task<string?>> working;
    bool loggedNone;

    /// innerIsLive says whether the inner device is heard; searchPath defaults to PATH.
    /// lookNow: open the device (and without one start the search) at once; false leaves that to
    /// LookForDevice, so a window can show its first frame before the sound system is asked.
    public FallbackAudio(IAudioDevice inner, Func<bool> innerIsLive, ILog log, string? searchPath = null, bool lookNow = true)
    {
        this.inner = inner;
        this.innerIsLive = innerIsLive;
        this.log = log;
        this.searchPath = searchPath;
        working = new(() => Task.Run(() => ExternalClipPlayer.FindWorking(searchPath)));
        if (lookNow) LookForDevice();
    }

    /// Without a device the search for a player starts now, so a ring soon after start-up does not wait on it.
    public void LookForDevice()
    {
        if (!innerIsLive()) _ = working.Value;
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
        if (!probe.Wait(TimeSpan.FromSeconds(2)))
        {
            // a slow search (a loaded machine) must not leave the ring silent: it moves to the
            // player as soon as one is found
            log.Write("audio: no sound device; the alarm waits for the player search");
            var waiting = new SearchingPlayback(inner.Play(clip, loop, volume), volume);
            lock (playing) playing.Add(waiting);
            probe.ContinueWith(t =>
            {
                if (t.Result is { } p) waiting.Found(() => Start(p, path, waiting.Volume));
                else log.Write("audio: no sound device and no working player; the alarm rings silently");
            }, TaskContinuationOptions.OnlyOnRanToCompletion);
            return waiting;
        }
        var player = probe.Result;
        if (player is null)
        {
            if (!loggedNone) log.Write("audio: no sound device and no working player (" + string.Join(", ", ExternalClipPlayer.Players) + "); the alarm rings silently");
            loggedNone = true;
            return inner.Play(clip, loop, volume);
        }
        var playback = Start(player, path, volume);
        lock (playing) playing.Add(playback);
        return playback;
    }

    IPlayback Start(string player, string path, float volume)
    {
        log.Write("audio: no sound device; the alarm plays through " + player);
        return new ExternalPlayback(player, path, volume, new PlayerOutputLog(log));
    }

    public void Update()
    {
        inner.Update();
        lock (playing) playing.RemoveAll(p => !p.IsPlaying);
    }

    /// Stops every external player (at quit).
    public void StopAll()
    {
        IPlayback[] all;
        lock (playing) { all = [.. playing]; playing.Clear(); }
        foreach (var p in all) p.Stop();
    }

    /// A ring started while the player search still ran: silent on the device until a player is
    /// found, then on that player, unless it was stopped before.
    sealed class SearchingPlayback(IPlayback silent, float volume) : IPlayback
    {
        readonly object gate = new();
        IPlayback? found;
        bool stopped;

        public float Volume { get { lock (gate) return volume; } }

        public void Found(Func<IPlayback> start)
        {
            lock (gate) if (stopped) return;
            var started = start();
            lock (gate)
            {
                // the silent play is the device's: it is stopped with the ring, on the window's thread
                if (!stopped)
                {
                    found = started;
                    return;
                }
            }
            started.Stop();
        }

        public void SetVolume(float v)
        {
            lock (gate) { volume = v; (found ?? silent).SetVolume(v); }
        }

        // a looped ring plays until stopped, also while it waits for the player
        public bool IsPlaying { get { lock (gate) return !stopped && (found?.IsPlaying ?? true); } }

        public void Stop()
        {
            lock (gate)
            {
                stopped = true;
                silent.Stop();
                found?.Stop();
            }
        }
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
