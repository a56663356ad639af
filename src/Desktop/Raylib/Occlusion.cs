namespace CharaAlarm.Desktop.Raylib;

/// Quads a repaint can leave out: those whose part of the repainted area lies wholly inside the
/// opaque area of a quad drawn after them. Mesa's software renderer pays for every pixel filled,
/// and a menu sliding over the clock would otherwise paint the clock under it every frame.
public static class Occlusion
{
    // The largest opaque quads are enough to find nearly all that is hidden; more would cost more
    // than they save on a frame of hundreds of quads.
    const int MaxOccluders = 16;

    /// Marks hidden[i] for each quad that cannot show through the repaint.
    public static void Hide(ReadOnlySpan<QueuedQuad> quads, PixelRect repaint, Span<bool> hidden)
    {
        hidden.Clear();
        Span<PixelRect> occluders = stackalloc PixelRect[MaxOccluders];
        int count = 0;
        for (int i = quads.Length - 1; i >= 0; i--)
        {
            var part = quads[i].Bounds.Intersect(repaint);
            if (part.IsEmpty) continue;
            for (int k = 0; k < count; k++)
                if (Inside(part, occluders[k])) { hidden[i] = true; break; }
            if (hidden[i]) continue;

            var opaque = quads[i].Opaque.Intersect(repaint);
            if (opaque.IsEmpty) continue;
            if (count < MaxOccluders) occluders[count++] = opaque;
            else
            {
                int smallest = 0;
                for (int k = 1; k < count; k++) if (occluders[k].Area < occluders[smallest].Area) smallest = k;
                if (occluders[smallest].Area < opaque.Area) occluders[smallest] = opaque;
            }
        }
    }

    /// The quad (from `from` on) to paint the area around, when that is worth painting in parts
    /// (-1: not worth it): the topmost of those whose opaque part covers at least half as much of it as the largest
    /// does, so a photo over the plain background hides the background, not the other way round.
    public static int PaintAround(ReadOnlySpan<QueuedQuad> quads, ReadOnlySpan<bool> hidden, PixelRect repaint, int from)
    {
        long largest = repaint.Area / 4;
        for (int i = from; i < quads.Length; i++)
            if (!hidden[i] && !quads[i].Opaque.IsEmpty) largest = Math.Max(largest, quads[i].Opaque.Intersect(repaint).Area);
        for (int i = quads.Length - 1; i >= from; i--)
        {
            if (hidden[i] || quads[i].Opaque.IsEmpty) continue;
            long area = quads[i].Opaque.Intersect(repaint).Area;
            if (area > repaint.Area / 4 && area * 2 >= largest) return i;
        }
        return -1;
    }

    // Below this a split region costs more in passes over the quads than it saves in fills.
    const long MinSplitArea = 96 * 96;

    /// The quad above `from` whose opaque part covers the most of the region, when that is worth
    /// painting around (-1: none is).
    public static int LargestAbove(ReadOnlySpan<QueuedQuad> quads, ReadOnlySpan<bool> hidden, PixelRect region, int from)
    {
        int best = -1;
        long largest = MinSplitArea - 1;
        for (int i = from + 1; i < quads.Length; i++)
        {
            if (hidden[i] || quads[i].Opaque.IsEmpty || quads[i].World) continue;
            long area = quads[i].Opaque.Intersect(region).Area;
            if (area > largest) (best, largest) = (i, area);
        }
        return best;
    }

    static bool Inside(PixelRect a, PixelRect b) => a.X0 >= b.X0 && a.Y0 >= b.Y0 && a.X1 <= b.X1 && a.Y1 <= b.Y1;
}
