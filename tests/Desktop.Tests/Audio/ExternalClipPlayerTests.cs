/*
 * Runs ExternalClipPlayer against small shell scripts named pw-play, paplay and aplay, written to
 * a temporary folder that is handed over as the search path. A test must write its scripts before
 * it calls Start, because Start already runs the candidates to find one that works. The looping
 * tests then run PlayLooped on a pool thread, poll until the script's record or the log shows
 * enough, complete the stop task and await the ring. xUnit builds a new instance for each case, so
 * folder and log start empty every time.
 */
using CharaAlarm.Desktop.Audio;
using CharaAlarm.Desktop.Tests.Notifications;

namespace CharaAlarm.Desktop.Tests.Audio;

/// The desktop's own player as the alarm's sound when the window library has no sound device.
public sealed class ExternalClipPlayerTests : IDisposable
{
    private readonly string _bin = Path.Combine(Path.GetTempPath(), "chara-players-" + Guid.NewGuid().ToString("N"));
    private readonly RecordingLog _log = new();

    public ExternalClipPlayerTests() => Directory.CreateDirectory(_bin);

    /// <summary>
    /// Runs after the test method has returned, when its using declaration has already disposed the
    /// player whose script lives in this folder.
    /// </summary>
    public void Dispose() => Directory.Delete(_bin, recursive: true);

    [Fact]
    public async Task The_first_player_on_the_path_that_works_gets_the_clip_and_loops_it_until_stopped()
    {
        FakePlayer("pw-play", "exit 1");   // no sound server for it
        // Writes each argument on a line of its own, so a clip path that was split at its spaces
        // would show up as several lines. The record lands beside the script, in _bin.
        FakePlayer("paplay", "printf '%s\\n' \"$@\" >> \"$(dirname \"$0\")/paplay.args\"");
        FakePlayer("aplay", "echo aplay >> \"$(dirname \"$0\")/aplay.args\"");
        // Spaces, quotes and $HOME would come out changed if the path passed through a shell on
        // its way to the player. The file need not exist, since the script never opens it.
        var clip = "/tmp/voice with 'quotes' $HOME.wav";

        using var player = ExternalClipPlayer.Start(clip, _log, _bin);

        Assert.NotNull(player);
        Assert.Equal(Path.Combine(_bin, "paplay"), player.Program);
        Assert.Equal(["audio: no sound device; the alarm plays through " + Path.Combine(_bin, "paplay")], _log.Lines);
        var stop = new TaskCompletionSource();
        var ring = Task.Run(() => player.PlayLooped(TimeSpan.FromSeconds(20), stop.Task));
        var args = Path.Combine(_bin, "paplay.args");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Two lines are needed because one play would not prove a loop. The 20 s cap turns a
        // player that never repeats into a failed test instead of a hang.
        while (!(File.Exists(args) && File.ReadAllLines(args).Length >= 2) && clock.Elapsed < TimeSpan.FromSeconds(20))
            await Task.Delay(50);
        stop.SetResult();
        // Throws if the loop ignores the stop task, and passes on an exception thrown inside the
        // ring.
        await ring.WaitAsync(TimeSpan.FromSeconds(20));
        var plays = File.ReadAllLines(args);
        Assert.True(plays.Length >= 2, "the clip was not played again after it ended");
        Assert.All(plays, line => Assert.Equal(clip, line));
        // The search ends at the first player that works, so aplay, later in the order, must not
        // have been run at all.
        Assert.False(File.Exists(Path.Combine(_bin, "aplay.args")));
    }

    [Fact]
    public async Task What_a_player_prints_goes_to_the_log_up_to_a_limit()
    {
        // a player without a card repeats its complaint with every play of the clip
        FakePlayer("pw-play", "for i in 1 2 3 4 5 6 7 8 9 10 11 12 13 14 15 16 17 18 19 20 21 22; do echo \"ALSA lib: cannot find card $i\" >&2; done");
        using var player = ExternalClipPlayer.Start("/tmp/clip.wav", _log, _bin);
        Assert.NotNull(player);
        var stop = new TaskCompletionSource();
        var ring = Task.Run(() => player.PlayLooped(TimeSpan.FromSeconds(20), stop.Task));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!_log.Lines.Any(l => l.Contains("the rest is not logged")) && clock.Elapsed < TimeSpan.FromSeconds(20))
            await Task.Delay(50);
        stop.SetResult();
        await ring.WaitAsync(TimeSpan.FromSeconds(20));

        var said = _log.Lines.Where(l => l.StartsWith("audio: pw-play says")).ToList();
        Assert.Equal(41, said.Count);
        Assert.Equal("audio: pw-play says: ALSA lib: cannot find card 1", said[0]);
        Assert.Equal("audio: pw-play says more; the rest is not logged", said[^1]);
    }

    [Fact]
    public void Without_a_working_player_there_is_none_and_the_log_says_so_once()
    {
        FakePlayer("aplay", "exit 1");

        // Both searches run against one folder and the log must still hold a single line, so they
        // must not both report the failure.
        Assert.Null(ExternalClipPlayer.Start("/tmp/clip.wav", _log, _bin));
        Assert.Null(ExternalClipPlayer.FindWorking(_bin));
        Assert.Equal("audio: no sound device and no working player (pw-play, paplay, aplay); the alarm sound is left to the notification server", Assert.Single(_log.Lines));
    }

    /// <summary>
    /// pw-play takes a fraction, rounded here to three decimals (0.1259 gives 0.126); paplay takes
    /// an integer where 65536 is full, so 0.5 gives 32768. Below zero counts as 0, and above 1 as
    /// full.
    /// </summary>
    [Theory]
    // player, volume, the arguments before the clip
    [InlineData("/usr/bin/pw-play", 0.1259f, "--volume=0.126")]
    [InlineData("/usr/bin/paplay", 0.5f, "--volume=32768")]
    [InlineData("/usr/bin/paplay", -1f, "--volume=0")]
    [InlineData("/usr/bin/aplay", 0.5f, "")]     // aplay has no volume: full
    [InlineData("/usr/bin/pw-play", 1f, "")]     // full volume needs no argument
    [InlineData("/usr/bin/pw-play", 7f, "")]
    public void A_quieter_play_tells_the_player_its_volume(string program, float volume, string expected)
    {
        // Option-like text inside the path must reach the player untouched, as the last argument.
        var clip = "/tmp/--volume=9.wav";
        string[] want = expected.Length == 0 ? [clip] : [expected, clip];
        Assert.Equal(want, ExternalClipPlayer.Arguments(program, clip, volume));
    }

    [Fact]
    public async Task A_rising_ring_starts_quiet_and_each_later_repetition_plays_at_the_volume_then_due()
    {
        // "$*" joins the arguments into one line, so a line stands for one play, with its volume
        // if it had one.
        FakePlayer("pw-play", "echo \"$*\" >> \"$(dirname \"$0\")/pw-play.args\"");
        var clip = "/tmp/clip.wav";

        // The trial inside Start is itself the first play of the clip, so this volume is what
        // plays[0] shows; the function given to PlayLooped takes over from plays[1].
        using var player = ExternalClipPlayer.Start(clip, _log, _bin, volume: 0.1259f);
        Assert.NotNull(player);
        var stop = new TaskCompletionSource();
        // full volume from the second play on, so the test need not wait 30 s
        var ring = Task.Run(() => player.PlayLooped(TimeSpan.FromSeconds(20), stop.Task, _ => 1f));
        var args = Path.Combine(_bin, "pw-play.args");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!(File.Exists(args) && File.ReadAllLines(args).Length >= 2) && clock.Elapsed < TimeSpan.FromSeconds(20))
            await Task.Delay(50);
        stop.SetResult();
        await ring.WaitAsync(TimeSpan.FromSeconds(20));
        var plays = File.ReadAllLines(args);
        Assert.Equal("--volume=0.126 " + clip, plays[0]);
        Assert.Equal(clip, plays[1]);
    }

    private void FakePlayer(string name, string body)
    {
        var path = Path.Combine(_bin, name);
        // The first line names the interpreter, without which the system could not start the text
        // file as a program; the execute bit set below is needed for the same reason.
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
