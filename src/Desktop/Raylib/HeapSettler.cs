namespace CharaAlarm.Desktop.Raylib;

/// Gives back what a burst of work left behind once the app rests: start-up (JIT, scene loads,
/// decoded pictures) or a walk through the menus leaves a GC heap and glibc arenas sized for the
/// peak, which stay resident all day while the clock ticks. After the loop has rested for a few
/// seconds following some activity, one compacting collection that decommits and a heap trim.
/// At rest the clock still allocates a little for each new text (~25 KB a second), and the GC
/// would let that reach its first-generation budget (tens of MB on a large cache) before it
/// collects: resident memory that creeps up for half an hour. So at rest a young-generation
/// collection follows every `restAllocation` bytes, reusing the same few pages.
public sealed class HeapSettler(long restMs = 3000, long restAllocation = 256 * 1024)
{
    long restingSinceMs = -1;
    bool busySinceSettle = true;   // start-up is the first burst
    long allocatedAtCollection = -1;

    /// Called once a frame: true when the heap should be settled now.
    public bool Due(long nowMs, bool atRest)
    {
        if (!atRest)
        {
            busySinceSettle = true;
            restingSinceMs = -1;
            return false;
        }
        if (restingSinceMs < 0) restingSinceMs = nowMs;
        if (!busySinceSettle || nowMs - restingSinceMs < restMs) return false;
        busySinceSettle = false;
        return true;
    }

    /// Called once a frame with the process's managed allocation so far: true when a
    /// young-generation collection should run now.
    public bool YoungDue(long allocatedBytes, bool atRest)
    {
        // busy frames allocate as they must: the count starts when the loop rests
        if (!atRest) { allocatedAtCollection = -1; return false; }
        if (allocatedAtCollection < 0) { allocatedAtCollection = allocatedBytes; return false; }
        if (allocatedBytes - allocatedAtCollection < restAllocation) return false;
        allocatedAtCollection = allocatedBytes;
        return true;
    }

    public static void CollectYoung() => GC.Collect(0, GCCollectionMode.Forced, blocking: true);

    public static void Settle()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        // Skia's glyph and image caches hold every size of every face the menus drew (~2 MB);
        // the clock's next text refills them with the few glyphs it uses.
        SkiaSharp.SKGraphics.PurgeAllCaches();
        NativeEnvironment.TrimHeap();
    }
}
