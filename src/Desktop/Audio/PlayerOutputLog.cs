using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Desktop.Audio;

/// What a fallback player prints goes to the app's log, never the terminal, up to a limit per
/// ring: a player without a card repeats its complaints with every repetition of the clip.
public sealed class PlayerOutputLog(ILog log, int limit = 40)
{
    int lines;

    public void Line(string program, string? line)
    {
        if (string.IsNullOrWhiteSpace(line)) return;
        var n = Interlocked.Increment(ref lines);
        if (n <= limit) log.Write($"audio: {Path.GetFileName(program)} says: {line}");
        else if (n == limit + 1) log.Write($"audio: {Path.GetFileName(program)} says more; the rest is not logged");
    }
}
