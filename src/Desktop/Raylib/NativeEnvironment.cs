using System.Runtime.InteropServices;

namespace CharaAlarm.Desktop.Raylib;

/// Settings of the native side that must be made before the window and its GL context exist.
/// Environment.SetEnvironmentVariable does not reach the C environment on Unix, so these go
/// through libc.
public static partial class NativeEnvironment
{
    // Mesa's software renderer wakes one thread per core for every frame it draws; two are
    // plenty for a 2D clock and cost a fraction of the idle and per-frame CPU.
    const string MesaThreads = "2";
    // Blocks from this size up come straight from the kernel and go back to it when freed:
    // decoded pictures and GL textures are large, and glibc would otherwise keep their pages.
    const int MmapThreshold = 128 * 1024;
    const int M_MMAP_THRESHOLD = -3;
    // glibc gives each thread that allocates its own arena (up to 8 per core), each keeping its
    // free pages and fragments; the loop, workers and the sound thread share two well enough.
    const int Arenas = 2;
    const int M_ARENA_MAX = -8;

    static int applied;

    /// Once per process, first thing at start: glibc caps arenas only for threads that allocate
    /// after the cap, and the start-up workers would each keep one of their own. Again before the
    /// GL context is created (a no-op by then). Settings the user made win.
    public static void Apply()
    {
        if (Interlocked.Exchange(ref applied, 1) == 1 || !OperatingSystem.IsLinux()) return;
        try
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("LP_NUM_THREADS")))
                setenv("LP_NUM_THREADS", MesaThreads, 0);
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("MALLOC_MMAP_THRESHOLD_")))
                mallopt(M_MMAP_THRESHOLD, MmapThreshold);
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("MALLOC_ARENA_MAX")))
                mallopt(M_ARENA_MAX, Arenas);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // not glibc: the defaults stay
        }
    }

    /// Hands freed native memory back to the system (after many pictures were released at once).
    public static void TrimHeap()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc")]
    private static partial int mallopt(int param, int value);

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);
}
