using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace CharaAlarm.Desktop.Audio;

/// On a machine without a sound card, opening the audio device makes the ALSA library print a few
/// dozen lines of its own to stderr. Our log already says once that sound is off, so those go.
internal static unsafe class AlsaErrorSilencer
{
    static int installed;

    public static void Install()
    {
        if (Interlocked.Exchange(ref installed, 1) == 1 || !OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var setHandler))
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&Ignore);
        // The library stays loaded: the audio backend opens the same one and keeps the handler.
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Ignore(sbyte* file, int line, sbyte* function, int err, sbyte* format) { }
}
