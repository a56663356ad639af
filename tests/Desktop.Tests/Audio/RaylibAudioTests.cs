/*
 * Tests RaylibAudio in process with silent: true, where a fake clock decides when a play ends, and
 * in a child process whose sound device is chosen through environment variables and which reports
 * named values. A further test holds the clip lengths that ClipFile reads from headers against
 * fully decoded files. The files the tests write go to a temporary folder of the instance's own,
 * deleted in Dispose.
 */
using CharaAlarm.Desktop.Audio;
using CharaAlarm.Desktop.Tests.Raylib;
using CharaAlarm.Desktop.Tests.Storage;
using Microsoft.Extensions.Time.Testing;
using Xunit.Abstractions;

namespace CharaAlarm.Desktop.Tests.Audio;

public sealed class RaylibAudioTests(ITestOutputHelper output) : IDisposable
{
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("chara-audio-");

    /// <summary>
    /// Writes to the same tone.wav on each call, replacing an earlier one; the file name is also
    /// where the clip name "tone" comes from.
    /// </summary>
    string Tone(double seconds)
    {
        var path = Path.Combine(dir.FullName, "tone.wav");
        WavFile.WriteTone(path, seconds);
        return path;
    }

    [Fact]
    public void Without_sound_plays_last_as_long_as_their_clip_overlap_and_loop_until_stopped()
    {
        // This clock stands still until Advance is called, so the ends of the plays can be
        // computed exactly and no real waiting is needed.
        var time = new FakeTimeProvider();
        var log = new ListLog();
        using var audio = new RaylibAudio(log, time, silent: true);
        var clip = audio.LoadClip(Tone(0.25))!;
        Assert.Equal("tone", clip.Name);
        Assert.Equal(0.25, clip.LengthSeconds, 3);

        var first = audio.Play(clip, loop: false);
        // The first play ends at 0.25 s; the second starts at 0.1 s and so ends at 0.35 s.
        time.Advance(TimeSpan.FromSeconds(0.1));
        var second = audio.Play(clip, loop: false);
        var looped = audio.Play(clip, loop: true);
        Assert.True(first.IsPlaying && second.IsPlaying && looped.IsPlaying);

        // Now at 0.3 s, between the two ends: the first play is over, while the second and the
        // loop make up the count of 2.
        time.Advance(TimeSpan.FromSeconds(0.2));
        audio.Update();
        Assert.False(first.IsPlaying);
        Assert.True(second.IsPlaying);
        Assert.Equal(2, audio.ActivePlaybacks);

        // At 10.3 s the loop has run through its clip some 41 times and must still be playing.
        time.Advance(TimeSpan.FromSeconds(10));
        audio.Update();
        Assert.False(second.IsPlaying);
        Assert.True(looped.IsPlaying);
        looped.Stop();
        Assert.False(looped.IsPlaying);
        audio.Update();
        Assert.Equal(0, audio.ActivePlaybacks);
    }

    [Fact]
    public void A_missing_or_broken_clip_loads_as_null_with_a_log_line()
    {
        var log = new ListLog();
        using var audio = new RaylibAudio(log, silent: true);
        var broken = Path.Combine(dir.FullName, "broken.wav");
        // Eight bytes are too few for a WAV header, so the file exists but cannot be read as
        // sound.
        File.WriteAllBytes(broken, [1, 2, 3, 4, 5, 6, 7, 8]);

        Assert.Null(audio.LoadClip(Path.Combine(dir.FullName, "absent.ogg")));
        Assert.Null(audio.LoadClip(broken));
        Assert.Contains(log.Lines, l => l.Contains("absent.ogg"));
        Assert.Contains(log.Lines, l => l.Contains("broken.wav"));
    }

    // The sound device is process-wide, so these run in a child process of their own.
    // "none": every backend is pointed at nothing, so the device cannot open and plays go silent.
    // "null": ALSA's null device opens, so the live path runs (it swallows sound instantly, so a
    // one-shot is over at once there: only what does not depend on the device's clock is checked).
    [SkippableTheory]
    [InlineData("none")]
    [InlineData("null")]
    public void On_a_device_clips_play_overlap_loop_and_free_their_voices(string device)
    {
        Skip.IfNot(File.Exists("/usr/share/alsa/alsa.conf"), "no ALSA configuration to point at a test device");
        var config = Path.Combine(dir.FullName, "alsa.conf");
        // The first line includes the system's configuration, and "!default" then replaces its
        // default device instead of adding to it. Card 99 is a number no ordinary machine has, so
        // opening it fails.
        File.WriteAllText(config, "</usr/share/alsa/alsa.conf>\n" + (device == "null" ? "pcm.!default { type null }\n" : "pcm.!default { type hw card 99 }\n"));
        // The Pulse socket path does not exist, which keeps a running sound server from stepping
        // in for the ALSA device under test.
        var env = new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = config, ["PULSE_SERVER"] = "unix:" + Path.Combine(dir.FullName, "no-pulse") };

        using var run = ProbeRun.Start(env, "--audio", Tone(0.25));
        run.WaitForExit(TimeSpan.FromSeconds(60));
        output.WriteLine(run.Describe());

        Assert.Equal(device == "null" ? "True" : "False", run.Value("audio_live"));
        Assert.Equal("0.250", run.Value("clip_length"));
        if (device == "none")
        {
            Assert.Equal("True,True", run.Value("one_shots_playing"));
            Assert.Contains("clips play silently", run.Describe());
        }
        // By now the 0.25 s plays must have ended and given up their places on both devices, even
        // where no sound came out.
        Assert.Equal("False,False", run.Value("one_shots_after_end"));
        Assert.Equal("0", run.Value("active_after_one_shots"));
        Assert.Equal("True", run.Value("loop_after_two_lengths"));
        Assert.Equal("False", run.Value("loop_after_stop"));
        Assert.Equal("0", run.Value("active_after_stop"));

        // the device is open only while something plays, and opens again for the next play
        Assert.Equal("False", run.Value("device_open_before_play"));
        Assert.Equal("False", run.Value("device_open_after_silence"));
        Assert.Equal("True", run.Value("replay_playing"));
        Assert.Equal(device == "null" ? "True" : "False", run.Value("device_open_on_replay"));
        // Still open after the loop's stop, yet closed in device_open_after_silence: a stop alone
        // does not close the device.
        if (device == "null") Assert.Equal("True", run.Value("device_open_after_stop"));
    }

    // Clips are decoded only when they play, so their length comes from the file's headers.
    [Fact]
    public void Clip_lengths_from_the_headers_match_the_decoded_voices()
    {
        // Climbs from the test binaries to the folder with the solution file. Past the file
        // system's root GetDirectoryName gives null and Path.Combine throws, so the loop cannot
        // run forever.
        string root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "CharaAlarm.slnx"))) root = Path.GetDirectoryName(root)!;
        // The tone is added so that a WAV file is compared even if the voices are all Ogg.
        var files = Directory.GetFiles(Path.Combine(root, "content", "voices"), "*.*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".ogg") || f.EndsWith(".wav")).Append(Tone(0.25)).ToList();
        // Without this the test could pass on the tone alone if the voices folder held no Ogg
        // file.
        Assert.Contains(files, f => f.EndsWith(".ogg"));
        foreach (var f in files)
        {
            var wave = Raylib_cs.Raylib.LoadWave(f);
            double decoded = wave.SampleCount / (double)wave.SampleRate;
            // The decoded samples are native memory that the garbage collector does not free, so
            // each wave is released before the next file loads.
            Raylib_cs.Raylib.UnloadWave(wave);
            var fromHeader = ClipFile.Length(f);
            // A null length fails with the message below instead of throwing, because the null
            // check comes first.
            Assert.True(fromHeader != null && Math.Abs(fromHeader.Value - decoded) < 0.001, $"{f}: {fromHeader} s from the headers, {decoded} s decoded");
        }

        var cut = Path.Combine(dir.FullName, "cut.ogg");
        // 40 bytes end inside the first Ogg page: its header takes 27 bytes and a segment table,
        // and the codec's own header is cut short. The length must then be null, not a guess or an
        // exception.
        File.WriteAllBytes(cut, File.ReadAllBytes(files.First(f => f.EndsWith(".ogg"))).AsSpan(0, 40).ToArray());
        Assert.Null(ClipFile.Length(cut));
    }

    public void Dispose() => dir.Delete(true);
}
