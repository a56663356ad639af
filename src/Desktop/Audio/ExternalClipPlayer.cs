using System.Diagnostics;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Desktop.Audio;

/// Plays a clip through the desktop's own player program when the window library has no sound
/// device: the first of pw-play, paplay and aplay on PATH that works, started from an argument
/// vector. A player that fails at once (no sound server, no card) makes way for the next.
public sealed class ExternalClipPlayer : IAlarmPlayer
{
    public static readonly string[] Players = ["pw-play", "paplay", "aplay"];
    static readonly TimeSpan FailsWithin = TimeSpan.FromMilliseconds(400);
    static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(50);

    readonly string program;
    readonly string clip;
    readonly PlayerOutputLog? output;
    Process? process;

    ExternalClipPlayer(string program, string clip, Process process, PlayerOutputLog? output)
    {
        this.program = program;
        this.clip = clip;
        this.process = process;
        this.output = output;
    }

    /// The player's program path (for the log and tests).
    public string Program => program;

    /// Starts the clip on the first player that works; null, with one log line, when none does.
    /// searchPath defaults to PATH.
    /// volume is the first play's (a rising ring starts quiet).
    public static ExternalClipPlayer? Start(string clip, ILog log, string? searchPath = null, float volume = 1f)
    {
        var output = new PlayerOutputLog(log);
        foreach (var name in Players)
        {
            var path = FindOnPath(name, searchPath);
            if (path is null) continue;
            var process = Launch(path, clip, volume, output);
            if (process is null) continue;
            // a player that cannot reach a sound server or card gives up within moments
            if (process.WaitForExit(FailsWithin) && process.ExitCode != 0)
            {
                process.Dispose();
                continue;
            }
            log.Write("audio: no sound device; the alarm plays through " + path);
            return new ExternalClipPlayer(path, clip, process, output);
        }
        log.Write("audio: no sound device and no working player (" + string.Join(", ", Players) + "); the alarm sound is left to the notification server");
        return null;
    }

    /// The first player on PATH that plays a short silent clip without failing, or null.
    public static string? FindWorking(string? searchPath = null)
    {
        var silence = Path.Combine(Path.GetTempPath(), "chara-alarm-silence-" + Environment.ProcessId + ".wav");
        try
        {
            File.WriteAllBytes(silence, SilentWav());
            foreach (var name in Players)
            {
                var path = FindOnPath(name, searchPath);
                if (path is null) continue;
                using var process = Launch(path, silence);
                if (process is null) continue;
                if (!process.WaitForExit(TimeSpan.FromSeconds(3)))
                {
                    try { process.Kill(); } catch (InvalidOperationException) { }
                    continue;
                }
                if (process.ExitCode == 0) return path;
            }
            return null;
        }
        catch (IOException) { return null; }
        finally
        {
            try { File.Delete(silence); } catch (IOException) { }
        }
    }

    /// A player's volume is fixed for one play: a rising ring grows from one repetition of the clip to the next.
    public void PlayLooped(TimeSpan maxDuration, Task stop, Func<TimeSpan, float>? gain = null)
    {
        var clock = Stopwatch.StartNew();
        while (!stop.IsCompleted && clock.Elapsed < maxDuration)
        {
            if (process is { HasExited: true } done)
            {
                var ok = done.ExitCode == 0;
                done.Dispose();
                process = ok ? Launch(program, clip, gain?.Invoke(clock.Elapsed) ?? 1f, output) : null;
            }
            if (process is null) return;
            stop.Wait(Poll);
        }
        Kill();
    }

    public void Dispose() => Kill();

    void Kill()
    {
        if (process is null) return;
        try { if (!process.HasExited) process.Kill(); } catch (InvalidOperationException) { }
        process.Dispose();
        process = null;
    }

    /// The player's arguments for one play at a volume (0–1): pw-play takes a factor, paplay a
    /// number of 65536ths; aplay has no volume and plays at full.
    public static IReadOnlyList<string> Arguments(string program, string clip, float volume)
    {
        volume = Math.Clamp(volume, 0f, 1f);
        if (volume >= 1f) return [clip];
        return Path.GetFileName(program) switch
        {
            "pw-play" => ["--volume=" + volume.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture), clip],
            "paplay" => ["--volume=" + ((int)Math.Round(volume * 65536)).ToString(System.Globalization.CultureInfo.InvariantCulture), clip],
            _ => [clip],
        };
    }

    internal static Process? Launch(string program, string clip, float volume = 1f, PlayerOutputLog? output = null)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in Arguments(program, clip, volume))
            info.ArgumentList.Add(argument);
        try
        {
            var process = Process.Start(info);
            if (process is null) return null;
            // drained so it never blocks on a full pipe; what it says goes to the log only
            process.OutputDataReceived += (_, e) => output?.Line(program, e.Data);
            process.ErrorDataReceived += (_, e) => output?.Line(program, e.Data);
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            return process;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null;
        }
    }

    internal static string? FindOnPath(string name, string? searchPath)
    {
        var path = searchPath ?? Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathFullyQualified(folder)) continue;   // a relative PATH entry depends on the working folder
            var candidate = Path.Combine(folder, name);
            if (File.Exists(candidate)
                && (OperatingSystem.IsWindows() || (File.GetUnixFileMode(candidate) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0))
                return candidate;
        }
        return null;
    }

    /// A tenth of a second of silence as a 16-bit mono WAV file.
    static byte[] SilentWav()
    {
        const int rate = 8000, samples = 800;
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVEfmt "u8); w.Write(16);
        w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2); w.Write(new byte[samples * 2]);
        w.Flush();
        return stream.ToArray();
    }
}
