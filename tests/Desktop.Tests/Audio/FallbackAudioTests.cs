using CharaAlarm.Desktop.Audio;
using CharaAlarm.Engine.Headless;

namespace CharaAlarm.Desktop.Tests.Audio;

/// The in-app ring without a sound device: the looped alarm clip goes to the desktop's player.
public sealed class FallbackAudioTests : IDisposable
{
    private readonly string _bin = Path.Combine(Path.GetTempPath(), "chara-fallback-" + Guid.NewGuid().ToString("N"));
    private readonly RecordingLog _log = new();
    private readonly RecordingAudio _device = new(TimeProvider.System);

    public FallbackAudioTests() => Directory.CreateDirectory(_bin);

    public void Dispose() => Directory.Delete(_bin, recursive: true);

    [Fact]
    public async Task Without_a_device_the_ring_plays_on_the_player_until_stopped_and_other_clips_stay_on_the_device()
    {
        // a player that records its clip and takes a moment, as a real one would
        FakePlayer("paplay", "printf '%s\\n' \"$1\" >> \"$(dirname \"$0\")/plays\"; sleep 0.2");
        var audio = new FallbackAudio(_device, () => false, _log, _bin);
        var alarm = audio.LoadClip("content/voices/alarm one.ogg")!;
        var reading = audio.LoadClip("content/voices/seven.ogg")!;

        await audio.PlayerSearch.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.True(audio.Audible);
        audio.Play(reading, loop: false);
        var ring = audio.Play(alarm, loop: true);
        Assert.True(await Eventually(() => Plays().Length >= 2), "the ring was not played again after the clip ended");
        ring.Stop();
        Assert.False(ring.IsPlaying);
        var plays = Plays();
        await Task.Delay(600);   // longer than a play and the pause between plays: a restart would show

        Assert.All(plays, p => Assert.Equal(Path.GetFullPath("content/voices/alarm one.ogg"), p));
        Assert.Equal(plays.Length, Plays().Length);   // nothing after the stop
        Assert.Equal(["seven"], _device.Played.Select(p => p.Clip.Name));
        Assert.Equal(["audio: no sound device; the alarm plays through " + Path.Combine(_bin, "paplay")], _log.Lines);
    }

    [Fact]
    public async Task A_rising_ring_on_the_player_starts_quiet_and_the_next_repetition_takes_the_new_volume()
    {
        FakePlayer("paplay", "printf '%s\\n' \"$*\" >> \"$(dirname \"$0\")/plays\"; sleep 0.2");
        var audio = new FallbackAudio(_device, () => false, _log, _bin);
        var alarm = audio.LoadClip("alarm.ogg")!;

        var ring = audio.Play(alarm, loop: true, volume: 0.25f);
        Assert.True(await Eventually(() => Plays().Length >= 1));
        ring.SetVolume(1f);
        var clip = Path.GetFullPath("alarm.ogg");
        // a repetition already under way when the volume changed keeps the old one: the next takes it
        Assert.True(await Eventually(() => Plays().Contains(clip)), "the ring was not played again at the new volume");
        ring.Stop();

        Assert.Equal("--volume=16384 " + clip, Plays()[0]);
    }

    [Fact]
    public async Task A_ring_started_while_the_player_search_is_slow_moves_to_the_player_once_it_is_found()
    {
        // the moment of silence that finds the player takes longer than the ring waits for it
        FakePlayer("paplay", "case \"$1\" in *chara-alarm-silence*) sleep 2.5;; esac; printf '%s\\n' \"$1\" >> \"$(dirname \"$0\")/plays\"; sleep 0.2");
        var audio = new FallbackAudio(_device, () => false, _log, _bin);
        var alarm = audio.LoadClip("alarm.ogg")!;

        var ring = audio.Play(alarm, loop: true);
        Assert.True(ring.IsPlaying);
        Assert.True(await Eventually(() => Plays().Length >= 2), "the ring never reached the player");
        ring.Stop();
        var plays = Plays().Length;
        await Task.Delay(600);
        Assert.Equal(plays, Plays().Length);
    }

    [Fact]
    public async Task With_no_working_player_the_alarm_is_not_audible_and_rings_on_the_silent_device()
    {
        FakePlayer("pw-play", "exit 1");
        var audio = new FallbackAudio(_device, () => false, _log, _bin);
        var alarm = audio.LoadClip("alarm.ogg")!;

        // Audible gives a slow search the benefit of the doubt; a loaded machine must not decide this
        await audio.PlayerSearch.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.False(audio.Audible);
        audio.Play(alarm, loop: true);
        Assert.Single(_device.Played);
        Assert.Single(_log.Lines);
        Assert.True(new FallbackAudio(_device, () => true, _log, _bin).Audible);
    }

    private static async Task<bool> Eventually(Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20)) return false;
            await Task.Delay(50);
        }
        return true;
    }

    // the ring's plays, without the moment of silence that found the player
    private string[] Plays() => !File.Exists(Path.Combine(_bin, "plays")) ? [] : [.. File.ReadAllLines(Path.Combine(_bin, "plays")).Where(p => !p.Contains("chara-alarm-silence", StringComparison.Ordinal))];

    private void FakePlayer(string name, string body)
    {
        var path = Path.Combine(_bin, name);
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
