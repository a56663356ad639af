/*
 * Plays one clip as two overlapping one-shots, as a loop, and as a loop again after a silence,
 * handing each reading to say as a key and value. Nothing is judged here: the result is 1 only
 * when the clip does not load, otherwise 0. The order of the steps matters, because the device
 * readings depend on what was played and how long Pump ran before them.
 */
using CharaAlarm.Desktop.Audio;
using System.Diagnostics;
using System.Globalization;

namespace CharaAlarm.RaylibProbe;

/// Plays a clip the ways the app does, on whatever sound device this machine has, and reports
/// what the playbacks said about themselves.
static class AudioCheck
{
    public static int Run(string clipPath, Action<string, string> say)
    {
        using var audio = new RaylibAudio(closeAfter: TimeSpan.FromSeconds(1));
        say("audio_live", audio.IsLive.ToString());
        var clip = audio.LoadClip(clipPath);
        if (clip == null) { say("clip", "none"); return 1; }
        say("clip_length", clip.LengthSeconds.ToString("0.000", CultureInfo.InvariantCulture));
        // checking for a device opens it; a second of silence closes it again
        Pump(audio, 1.3);
        say("device_open_before_play", audio.DeviceOpen.ToString());

        var first = audio.Play(clip, loop: false);
        var second = audio.Play(clip, loop: false, volume: 0.5f);
        say("one_shots_playing", $"{first.IsPlaying},{second.IsPlaying}");
        Pump(audio, clip.LengthSeconds + 0.4);
        say("one_shots_after_end", $"{first.IsPlaying},{second.IsPlaying}");
        say("active_after_one_shots", audio.ActivePlaybacks.ToString(CultureInfo.InvariantCulture));

        var loop = audio.Play(clip, loop: true);
        // Two and a half lengths, so a 2-second clip is pumped for 5 seconds and a playback that
        // did not repeat would have ended.
        Pump(audio, clip.LengthSeconds * 2.5);
        say("loop_after_two_lengths", loop.IsPlaying.ToString());
        loop.Stop();
        say("loop_after_stop", loop.IsPlaying.ToString());
        audio.Update();
        say("active_after_stop", audio.ActivePlaybacks.ToString(CultureInfo.InvariantCulture));
        say("device_open_after_stop", audio.DeviceOpen.ToString());
        // Longer than the one-second closeAfter given above, so the silence limit has passed
        // before the reading.
        Pump(audio, 1.3);
        say("device_open_after_silence", audio.DeviceOpen.ToString());

        var again = audio.Play(clip, loop: true);
        say("replay_playing", again.IsPlaying.ToString());
        say("device_open_on_replay", audio.DeviceOpen.ToString());
        say("start_latency_ms", audio.LastStartLatency.TotalMilliseconds.ToString("0.0", CultureInfo.InvariantCulture));
        again.Stop();
        return 0;
    }

    /// <summary>
    /// Calls Update about every 10 ms until the time is up; zero or negative seconds give no
    /// Update.
    /// </summary>
    static void Pump(RaylibAudio audio, double seconds)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            audio.Update();
            Thread.Sleep(10);
        }
    }
}
