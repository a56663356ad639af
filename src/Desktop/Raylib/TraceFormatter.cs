using System.Runtime.InteropServices;
using System.Text;

namespace CharaAlarm.Desktop.Raylib;

/// Turns Raylib's printf-style log calls into text, so its warnings reach the app's log.
internal static unsafe class TraceFormatter
{
    [DllImport("libc.so.6", EntryPoint = "vsnprintf")]
    static extern int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    static bool unavailable;

    public static string Format(sbyte* format, sbyte* args)
    {
        if (format == null) return "";
        if (!unavailable)
        {
            try
            {
                const int size = 1024;
                byte* buffer = stackalloc byte[size];
                int n = VsnPrintf(buffer, size, format, args);
                if (n >= 0) return Encoding.UTF8.GetString(buffer, Math.Min(n, size - 1));
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                unavailable = true;
            }
        }
        // No C library to format with: the bare message still says what went wrong.
        return Marshal.PtrToStringUTF8((IntPtr)format) ?? "";
    }
}
