using System.Runtime.InteropServices;

namespace CharaAlarm.Desktop.X11;

/// Whether a window can open at all, asked before Raylib is: its GLFW, finding no display (or
/// one that refuses us), reports the failure and carries on into a crash. The probe connects
/// through libxcb, with stderr silenced meanwhile: libxcb prints the server's refusal itself, and
/// the caller reports it in one line. Ask early (Problem caches its answer), before other threads
/// may write to stderr. A good connection stays open until Release (after the window opened): an X
/// server that resets when its last client leaves (Xvfb's default) would otherwise refuse the
/// window library for the moment of its reset.
public static partial class DisplayProbe
{
    public const string NoDisplay = "no display: set DISPLAY or WAYLAND_DISPLAY";

    static readonly Lazy<string?> Answer = new(() => Problem(Environment.GetEnvironmentVariable("DISPLAY")));

    /// Null when a window can be tried; otherwise the one line that says why not. Off Linux
    /// there is nothing to ask: the window library finds out for itself.
    public static string? Problem() => Answer.Value;

    static IntPtr held;

    /// Closes the probe's connection (once the window has its own).
    public static void Release()
    {
        var c = Interlocked.Exchange(ref held, IntPtr.Zero);
        if (c != IntPtr.Zero) xcb_disconnect(c);
    }

    internal static string? Problem(string? display)
    {
        if (!OperatingSystem.IsLinux()) return null;
        // this build's window library speaks X11 only: a Wayland session serves it through XWayland's DISPLAY
        if (string.IsNullOrEmpty(display)) return NoDisplay;
        try
        {
            int saved = Silence();
            IntPtr c;
            try { c = xcb_connect(display, IntPtr.Zero); }
            finally { Restore(saved); }
            if (xcb_connection_has_error(c) != 0)
            {
                xcb_disconnect(c);
                return NoDisplay;
            }
            held = c;
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // without libxcb there is no Xlib either; the window library reports what it lacks
            return null;
        }
    }

    // Points stderr at /dev/null; returns the descriptor to put back (-1: left as it was).
    static int Silence()
    {
        int saved = dup(2);
        if (saved < 0) return -1;
        int sink = open("/dev/null", 1 /* O_WRONLY */);
        if (sink < 0) { close(saved); return -1; }
        dup2(sink, 2);
        close(sink);
        return saved;
    }

    static void Restore(int saved)
    {
        if (saved < 0) return;
        dup2(saved, 2);
        close(saved);
    }

    const string Xcb = "libxcb.so.1";
    [LibraryImport(Xcb, StringMarshalling = StringMarshalling.Utf8)] private static partial IntPtr xcb_connect(string? display, IntPtr screen);
    [LibraryImport(Xcb)] private static partial int xcb_connection_has_error(IntPtr connection);
    [LibraryImport(Xcb)] private static partial void xcb_disconnect(IntPtr connection);
    [LibraryImport("libc")] private static partial int dup(int fd);
    [LibraryImport("libc")] private static partial int dup2(int from, int to);
    [LibraryImport("libc")] private static partial int close(int fd);
    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)] private static partial int open(string path, int flags);
}
