using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Desktop.Raylib;

/// What the heap is asked to do after a frame.
[Flags]
public enum RestWork { None = 0, Trim = 1, CollectYoung = 2, Settle = 4 }

/// The one definition of "at rest": drawn frames at least FrameGap apart, i.e. nothing moves and
/// the clock draws once a second. The desktop loop reports every engine frame; the picture cache
/// reads AtRest to let go of what nobody draws, and reports the native memory it frees. After
/// each frame the keeper says what the heap should do: settle once after some rest following a
/// burst (HeapSettler), collect the young generation now and then at rest, or hand freed native
/// pages back (after many megabytes, or at once when the release came at rest, since nothing
/// follows it then).
public sealed class RestKeeper(ILog? log = null, HeapSettler? settler = null)
{
    public static readonly TimeSpan FrameGap = TimeSpan.FromMilliseconds(500);
    const long TrimAfterBytes = 8L << 20;

    readonly HeapSettler settler = settler ?? new HeapSettler();
    long lastDrawnMs = Environment.TickCount64;
    long releasedBytes;
    bool releasedAtRest;
    bool saidRested;

    /// Whether the frame now running comes after a rest.
    public bool AtRest { get; private set; }

    /// When the heap was first settled after start-up (the benchmarks read memory from then on).
    public DateTime? FirstRestUtc { get; private set; }

    /// Before each engine frame.
    public void FrameStarting(long nowMs) => AtRest = nowMs - lastDrawnMs >= (long)FrameGap.TotalMilliseconds;

    /// Native memory handed back during the frame (textures unloaded).
    public void Released(long bytes)
    {
        if (bytes <= 0) return;
        releasedBytes += bytes;
        if (AtRest) releasedAtRest = true;
    }

    /// After each engine frame: what the heap should do now. Only drawn frames count.
    public RestWork FrameEnded(long nowMs, bool drew, long allocatedBytes)
    {
        if (!drew) return RestWork.None;
        lastDrawnMs = nowMs;
        var work = RestWork.None;
        if (settler.Due(nowMs, AtRest)) work = RestWork.Settle;
        else if (settler.YoungDue(allocatedBytes, AtRest)) work = RestWork.CollectYoung;
        if (releasedAtRest || releasedBytes >= TrimAfterBytes) work |= RestWork.Trim;
        if ((work & (RestWork.Settle | RestWork.Trim)) != 0)
        {
            releasedBytes = 0;
            releasedAtRest = false;
        }
        return work;
    }

    /// Does what FrameEnded asked for.
    public void Do(RestWork work)
    {
        if ((work & RestWork.Settle) != 0)
        {
            HeapSettler.Settle();   // trims too
            if (!saidRested)
            {
                saidRested = true;
                FirstRestUtc = DateTime.UtcNow;
                var since = FirstRestUtc.Value - System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime();
                // what the managed side holds then, to tell it from the native side when reading RSS
                var gc = GC.GetGCMemoryInfo();
                log?.Write($"loop: at rest, heap settled {since.TotalSeconds:0.0} s after the process started"
                    + $" (managed heap {gc.HeapSizeBytes / 1048576.0:0.0} MB, {gc.TotalCommittedBytes / 1048576.0:0.0} MB committed)");
            }
            return;
        }
        if ((work & RestWork.CollectYoung) != 0) HeapSettler.CollectYoung();
        if ((work & RestWork.Trim) != 0) NativeEnvironment.TrimHeap();
    }
}
