using System.Runtime.InteropServices;
using Raylib_cs;

namespace CharaAlarm.Desktop.Raylib;

/// Counts the fragments each part of a frame shades (GL pipeline statistics), for finding what a
/// moving frame costs under a software renderer, where every shaded fragment is paid on the CPU.
/// Off unless CHARA_ALARM_FILLS=1; then about once a second of drawing the log gets one line with
/// the frames drawn and the mean per frame of each part, in window fills (fragments / window pixels).
internal static unsafe class FillCounter
{
    const uint FragmentShaderInvocations = 0x82F4, QueryResult = 0x8866;

    public static readonly bool On = Environment.GetEnvironmentVariable("CHARA_ALARM_FILLS") == "1";

    // CHARA_ALARM_FRAME_COUNT=PATH: the frames drawn so far, written over at the start of that
    // file after each frame (one small write, no GL query), for benchmarks to read before and
    // after a span of CPU they measure.
    static readonly Microsoft.Win32.SafeHandles.SafeFileHandle? frameFile = OpenFrameFile();
    static long framesDrawn;

    static Microsoft.Win32.SafeHandles.SafeFileHandle? OpenFrameFile()
    {
        var path = Environment.GetEnvironmentVariable("CHARA_ALARM_FRAME_COUNT");
        if (string.IsNullOrEmpty(path)) return null;
        try { return File.OpenHandle(path, FileMode.Create, FileAccess.Write); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    static void CountFrame()
    {
        framesDrawn++;
        Span<byte> line = stackalloc byte[21];
        line.Fill((byte)' ');
        framesDrawn.TryFormat(line, out _, provider: System.Globalization.CultureInfo.InvariantCulture);
        line[^1] = (byte)'\n';
        try { RandomAccess.Write(frameFile!, line, 0); }
        catch (IOException) { }
    }

    static delegate* unmanaged<int, uint*, void> genQueries;
    static delegate* unmanaged<uint, uint, void> beginQuery;
    static delegate* unmanaged<uint, void> endQuery;
    static delegate* unmanaged<uint, uint, ulong*, void> getResult;
    static bool tried, usable;
    static uint query;
    static string? part;
    static readonly Dictionary<string, ulong> sums = new();
    static int frames;
    static long spanStart;

    /// Starts counting for the named part (ends the part being counted).
    public static void Begin(string name)
    {
        if (!On || !Ready()) return;
        End();
        Rlgl.DrawRenderBatchActive();
        part = name;
        beginQuery(FragmentShaderInvocations, query);
    }

    public static void End()
    {
        if (!On || part == null) return;
        Rlgl.DrawRenderBatchActive();
        endQuery(FragmentShaderInvocations);
        ulong n;
        getResult(query, QueryResult, &n);
        sums[part] = sums.GetValueOrDefault(part) + n;
        part = null;
    }

    /// A frame is painted; once a second the means go to the log.
    public static void FrameDone(CharaAlarm.Engine.Platform.ILog log, int windowPixels)
    {
        if (frameFile != null) CountFrame();
        if (!On || !usable) return;
        End();
        long now = Environment.TickCount64;
        if (frames++ == 0) spanStart = now;
        if (now - spanStart < 1000) return;
        var parts = string.Join(", ", sums.Select(kv => $"{kv.Key} {kv.Value / (double)frames / windowPixels:0.00}"));
        log.Write($"renderer: window fills a frame over {frames} frames: {parts}, all {sums.Values.Aggregate(0UL, (a, b) => a + b) / (double)frames / windowPixels:0.00}");
        sums.Clear();
        frames = 0;
    }

    static bool Ready()
    {
        if (tried) return usable;
        tried = true;
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl) || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var gp)) return false;
        var getProc = (delegate* unmanaged<byte*, IntPtr>)gp;
        IntPtr P(string name)
        {
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* b = bytes) return getProc(b);
        }
        genQueries = (delegate* unmanaged<int, uint*, void>)P("glGenQueries");
        beginQuery = (delegate* unmanaged<uint, uint, void>)P("glBeginQuery");
        endQuery = (delegate* unmanaged<uint, void>)P("glEndQuery");
        getResult = (delegate* unmanaged<uint, uint, ulong*, void>)P("glGetQueryObjectui64v");
        if (genQueries == null || beginQuery == null || endQuery == null || getResult == null) return false;
        uint q;
        genQueries(1, &q);
        query = q;
        usable = q != 0;
        return usable;
    }
}
