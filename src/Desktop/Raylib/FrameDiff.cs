namespace CharaAlarm.Desktop.Raylib;

/// Where two frames' quad lists can differ on screen. A pixel that no differing quad (of either
/// frame) touches is covered by the same quads in the same order in both, so it keeps its colour.
/// Lists of equal length are compared quad by quad; otherwise they are matched from both ends and
/// everything left in between counts as changed.
public static class FrameDiff
{
    public static PixelRect Changed(ReadOnlySpan<QueuedQuad> before, ReadOnlySpan<QueuedQuad> after)
    {
        var changed = PixelRect.Empty;
        int n0 = before.Length, n1 = after.Length;
        if (n0 == n1)
        {
            for (int i = 0; i < n0; i++)
                if (!before[i].SameAs(after[i])) changed = changed.Union(before[i].Bounds).Union(after[i].Bounds);
            return changed;
        }

        int head = 0;
        while (head < n0 && head < n1 && before[head].SameAs(after[head])) head++;
        int tail = 0;
        while (tail < n0 - head && tail < n1 - head && before[n0 - 1 - tail].SameAs(after[n1 - 1 - tail])) tail++;
        for (int i = head; i < n0 - tail; i++) changed = changed.Union(before[i].Bounds);
        for (int i = head; i < n1 - tail; i++) changed = changed.Union(after[i].Bounds);
        return changed;
    }
}
