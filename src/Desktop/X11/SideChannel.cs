using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static CharaAlarm.Desktop.X11.Xlib;

namespace CharaAlarm.Desktop.X11;

/// Something that reads events from the side channel (the button reader, the window watcher).
internal unsafe interface IXEventSink
{
    void Handle(IntPtr display, long* ev);
}

/// Our own connection to the X server, beside the window library's: the raw button events, the
/// app window's exposures and size, the work area and the pointer are read through it. The X
/// error handler is installed before the connection opens, so a window that vanishes while we
/// look at it (another client's, destroyed during a search) costs an ignored BadWindow, never
/// the process: Xlib's default handler exits. Errors of other connections go to the handler
/// that was there before. UI thread only.
public sealed unsafe class SideChannel : IDisposable
{
    static readonly object Gate = new();
    static readonly List<IntPtr> Channels = new();
    static delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> previousHandler;
    static bool handlerInstalled;
    static long errorCount;

    readonly List<IXEventSink> sinks = new();
    IntPtr display;

    SideChannel(IntPtr display) => this.display = display;

    /// Opens the connection, or null with the reason (no X server, no libX11).
    public static SideChannel? Open(out string? reason)
    {
        reason = null;
        IntPtr dpy;
        try
        {
            InstallHandler();
            dpy = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "libX11 is missing: " + e.Message;
            return null;
        }
        if (dpy == IntPtr.Zero) { reason = "no X display"; return null; }
        lock (Gate) Channels.Add(dpy);
        return new SideChannel(dpy);
    }

    internal IntPtr Display => display;

    /// Errors the server reported for side channels so far (read after Sync).
    public static long Errors => Interlocked.Read(ref errorCount);

    internal void AddSink(IXEventSink sink) => sinks.Add(sink);

    /// The connection's socket: readable when events arrive (after Pending said there are none queued).
    public int Fd => display == IntPtr.Zero ? -1 : XConnectionNumber(display);

    /// Sends what is buffered and says whether events are waiting to be read; poll(2) on Fd only
    /// sees what Xlib has not read into its queue yet.
    public bool Pending() => display != IntPtr.Zero && XPending(display) > 0;

    /// Hands every event that arrived to the sinks (does not block).
    public void Pump()
    {
        if (display == IntPtr.Zero) return;
        var ev = stackalloc long[EventLongs];
        while (XPending(display) > 0)
        {
            XNextEvent(display, ev);
            foreach (var sink in sinks) sink.Handle(display, ev);
        }
    }

    /// Waits until the server has handled every request sent so far (and reported its errors).
    public void Sync()
    {
        if (display != IntPtr.Zero) XSync(display, 0);
    }

    internal IntPtr Root => XDefaultRootWindow(display);

    internal IntPtr Atom(string name) => XInternAtom(display, name, 1);

    /// A 32-bit property as longs; empty when it is missing or the window is gone.
    internal long[] Longs(IntPtr window, IntPtr property, nint type)
    {
        byte* data;
        if (XGetWindowProperty(display, window, property, 0, 4096, 0, type, out _, out int format, out nuint count, out _, &data) != 0
            || data == null) return [];
        try { return format == 32 ? new ReadOnlySpan<long>(data, (int)count).ToArray() : []; }
        finally { XFree((IntPtr)data); }
    }

    /// The window's children, topmost first; empty when it is gone.
    internal List<IntPtr> Children(IntPtr window)
    {
        var list = new List<IntPtr>();
        IntPtr* children;
        if (XQueryTree(display, window, out _, out _, &children, out uint n) == 0 || children == null) return list;
        for (int i = (int)n - 1; i >= 0; i--) list.Add(children[i]);
        XFree((IntPtr)children);
        return list;
    }

    /// The window's name; null when it has none or is gone.
    internal string? Name(IntPtr window)
    {
        IntPtr name;
        if (XFetchName(display, window, &name) == 0 || name == IntPtr.Zero) return null;
        try { return Marshal.PtrToStringUTF8(name); }
        finally { XFree(name); }
    }

    /// The desktop's work area (without panels) on the current desktop, as the window manager
    /// says; null without one.
    public (int X, int Y, int Width, int Height)? WorkArea()
    {
        if (display == IntPtr.Zero) return null;
        var areaAtom = Atom("_NET_WORKAREA");
        if (areaAtom == IntPtr.Zero) return null;
        var root = Root;
        var areas = Longs(root, areaAtom, XA_CARDINAL);
        var currentAtom = Atom("_NET_CURRENT_DESKTOP");
        long desktop = currentAtom != IntPtr.Zero && Longs(root, currentAtom, XA_CARDINAL) is [var d] ? d : 0;
        if (desktop < 0 || areas.Length < 4 * (desktop + 1)) desktop = 0;
        if (areas.Length < 4 || areas[desktop * 4 + 2] <= 0 || areas[desktop * 4 + 3] <= 0) return null;
        int i = (int)desktop * 4;
        return ((int)areas[i], (int)areas[i + 1], (int)areas[i + 2], (int)areas[i + 3]);
    }

    /// Where the pointer is on the screen now (root window pixels); null when it is on another screen.
    public (int X, int Y)? PointerOnScreen()
    {
        if (display == IntPtr.Zero) return null;
        if (XQueryPointer(display, Root, out _, out _, out int x, out int y, out _, out _, out _) == 0) return null;
        return (x, y);
    }

    static void InstallHandler()
    {
        lock (Gate)
        {
            if (handlerInstalled) return;
            previousHandler = XSetErrorHandler(&OnError);
            handlerInstalled = true;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int OnError(IntPtr display, IntPtr error)
    {
        bool ours;
        lock (Gate) ours = Channels.Contains(display);
        if (ours)
        {
            Interlocked.Increment(ref errorCount);
            return 0;
        }
        return previousHandler != null ? previousHandler(display, error) : 0;
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        // closing flushes requests whose errors still come to our handler
        XCloseDisplay(display);
        lock (Gate) Channels.Remove(display);
        display = IntPtr.Zero;
    }
}
