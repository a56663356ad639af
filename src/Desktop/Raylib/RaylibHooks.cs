using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using CharaAlarm.Engine.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CharaAlarm.Desktop.Raylib;

/// Process-wide Raylib settings, set before its first call: its log lines go to ours (warnings and
/// errors only), and its own file writes are held back. EndDrawing saves screenshot000.png into the
/// working folder when F12 is pressed (and a GIF on Ctrl+F12); only our screenshots may write.
internal static unsafe class RaylibHooks
{
    static ILog log = ConsoleErrorLog.Instance;
    static volatile bool fileWritesAllowed;
    static int installed;

    public static void Install(ILog target)
    {
        log = target;
        if (Interlocked.Exchange(ref installed, 1) == 1) return;
        RL.SetTraceLogCallback(&OnTraceLog);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetSaveFileDataCallback(&OnSaveFileData);
    }

    /// Runs a Raylib export that is meant to reach the disk.
    public static bool WithFileWrites(Func<bool> export)
    {
        fileWritesAllowed = true;
        try { return export(); }
        finally { fileWritesAllowed = false; }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnTraceLog(int level, sbyte* format, sbyte* args)
    {
        try
        {
            log.Write("raylib: " + TraceFormatter.Format(format, args));
        }
        catch
        {
            // never unwind into native code
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static CBool OnSaveFileData(sbyte* fileName, void* data, int size)
    {
        if (!fileWritesAllowed || fileName == null || data == null || size < 0) return false;
        try
        {
            // Whole or not at all: a test may be waiting for the file to appear.
            var path = Marshal.PtrToStringUTF8((IntPtr)fileName)!;
            var temp = path + ".part";
            using (var f = File.Create(temp)) f.Write(new ReadOnlySpan<byte>(data, size));
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch
        {
            return false;
        }
    }
}
