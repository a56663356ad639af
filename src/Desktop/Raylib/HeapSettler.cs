namespace CharaAlarm.Desktop.Raylib;

/// Gives back what a burst of work left behind once the app rests: start-up (JIT, scene loads,
/// decoded pictures) or a walk through the menus leaves a GC heap and glibc arenas sized for the
/// peak, which stay resident all day while the clock ticks. After the loop has rested for a few
/// seconds following some activity, one compacting collection that decommits and a heap trim.
public sealed class HeapSettler(long restMs = 3000)
{
    long restingSinceMs = -1;
    bool busySinceSettle = true;   // start-up is the first burst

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

    public static void Settle()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeEnvironment.TrimHeap();
    }
}
