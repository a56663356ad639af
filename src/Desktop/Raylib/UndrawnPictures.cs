namespace CharaAlarm.Desktop.Raylib;

/// Which decoded file pictures to release after a frame. Those the frame did not draw are kept
/// for a quick return up to a byte budget, the least recently drawn released first; and once the
/// screen rests (frames come seldom), those not drawn for a while go too, so a resting screen
/// holds only what it shows (the start-up screen's pictures do not stay for the day).
public static class UndrawnPictures
{
    /// A decoded picture: its bytes, the last frame that drew it and when (ms), and the caller's index.
    public record struct Entry(int Index, long Bytes, long LastDrawnFrame, long LastDrawnMs);

    /// Reorders pictures (oldest first) and adds the indices to release to release.
    public static void Choose(Span<Entry> pictures, long frame, long nowMs, bool atRest, long budget, long maxAgeMs, List<int> release)
    {
        long undrawn = 0;
        foreach (var p in pictures)
            if (p.LastDrawnFrame < frame) undrawn += p.Bytes;
        if (undrawn == 0) return;
        pictures.Sort(static (a, b) => a.LastDrawnFrame.CompareTo(b.LastDrawnFrame));
        foreach (var p in pictures)
        {
            if (p.LastDrawnFrame >= frame) break;
            bool aged = atRest && nowMs - p.LastDrawnMs >= maxAgeMs;
            if (!aged && undrawn <= budget) break;
            release.Add(p.Index);
            undrawn -= p.Bytes;
        }
    }
}
