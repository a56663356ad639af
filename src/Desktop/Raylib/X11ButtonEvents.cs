using System.Runtime.InteropServices;

namespace CharaAlarm.Desktop.Raylib;

/// Every mouse button press and release, in order, read from a second X connection. Raylib keeps
/// only the last button state per event read, so a click whose press and release arrive in the
/// same read (a quick tap-to-click, xdotool, accessibility tools) would never reach the app.
/// XInput2 raw events on the root window go to every client that asks, beside the window's own
/// events, so reading them here changes nothing for Raylib. They carry no position: the caller
/// pairs them with the pointer position Raylib reports.
/// The connection also lets the loop sleep until something happens (see WatchWindow and Fd): raw
/// key presses, motion and buttons anywhere, and what the window system tells the app window.
public sealed unsafe class X11ButtonEvents : IDisposable
{
    const int GenericEvent = 35;
    const int XI_RawKeyPress = 13;
    const int XI_RawButtonPress = 15;
    const int XI_RawButtonRelease = 16;
    const int XI_RawMotion = 17;
    const int XIAllMasterDevices = 1;
    const int Expose = 12, MapNotify = 19;

    // What the app window's own events are watched for. Selecting these from a second client is
    // allowed beside the window's owner; button presses are not (only one client may select them).
    const long KeyPressMask = 1L << 0, KeyReleaseMask = 1L << 1, EnterWindowMask = 1L << 4,
        LeaveWindowMask = 1L << 5, PointerMotionMask = 1L << 6, ExposureMask = 1L << 15,
        StructureNotifyMask = 1L << 17, FocusChangeMask = 1L << 21, PropertyChangeMask = 1L << 22;
    const long WindowMask = KeyPressMask | KeyReleaseMask | EnterWindowMask | LeaveWindowMask | PointerMotionMask
        | ExposureMask | StructureNotifyMask | FocusChangeMask | PropertyChangeMask;

    IntPtr display;
    readonly int opcode;
    readonly byte[] buttonMap = new byte[256];
    int mappedButtons;

    X11ButtonEvents(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        RefreshMapping();
    }

    /// Opens the connection, or returns null (with the reason) where there is no X server with
    /// XInput 2 (a Wayland session without XWayland, a missing libXi).
    public static X11ButtonEvents? Open(out string? reason)
    {
        reason = null;
        IntPtr dpy;
        try { dpy = XOpenDisplay(IntPtr.Zero); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "libX11 is missing: " + e.Message;
            return null;
        }
        if (dpy == IntPtr.Zero) { reason = "no X display"; return null; }
        try
        {
            if (XQueryExtension(dpy, "XInputExtension", out int op, out _, out _) == 0)
            {
                reason = "the X server has no XInput extension";
                XCloseDisplay(dpy);
                return null;
            }
            int major = 2, minor = 2;
            if (XIQueryVersion(dpy, ref major, ref minor) != 0 || major < 2)
            {
                reason = $"the X server offers XInput {major}.{minor}, raw events need 2.0";
                XCloseDisplay(dpy);
                return null;
            }
            var mask = stackalloc byte[4];
            mask[0] = mask[1] = mask[2] = mask[3] = 0;
            mask[XI_RawButtonPress >> 3] |= 1 << (XI_RawButtonPress & 7);
            mask[XI_RawButtonRelease >> 3] |= 1 << (XI_RawButtonRelease & 7);
            // not read, only there to wake a sleeping loop: a key or a move may be meant for the
            // window (Alt+F4 to the window manager, a drag over it, Ctrl+V elsewhere asking for
            // the clipboard) and the window's owner connection then has something to answer
            mask[XI_RawKeyPress >> 3] |= 1 << (XI_RawKeyPress & 7);
            mask[XI_RawMotion >> 3] |= 1 << (XI_RawMotion & 7);
            var em = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = mask };
            XISelectEvents(dpy, XDefaultRootWindow(dpy), &em, 1);
            XFlush(dpy);
            return new X11ButtonEvents(dpy, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "libXi is missing: " + e.Message;
            XCloseDisplay(dpy);
            return null;
        }
    }

    /// Appends what arrived since the last call: (button 0 = left, 1 = right, 2 = middle, down).
    /// Returns whether the watched window was exposed or mapped since (it must be drawn again).
    /// Does not block.
    public bool Read(List<(int Button, bool Down)> into)
    {
        if (display == IntPtr.Zero) return false;
        bool exposed = false;
        var ev = stackalloc long[24];   // XEvent is 24 longs
        while (XPending(display) > 0)
        {
            XNextEvent(display, ev);
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->Type is Expose or MapNotify) { exposed = true; continue; }
            if (cookie->Type == 34)   // MappingNotify: a left-handed user swapped the buttons
            {
                RefreshMapping();
                continue;
            }
            if (cookie->Type != GenericEvent || cookie->Extension != opcode) continue;
            if (cookie->EvType != XI_RawButtonPress && cookie->EvType != XI_RawButtonRelease) continue;
            if (XGetEventData(display, cookie) == 0) continue;
            try
            {
                var raw = (XIRawEvent*)cookie->Data;
                int logical = Logical(raw->Detail);
                int button = logical switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };   // 4–7 are wheel steps
                if (button >= 0) into.Add((button, cookie->EvType == XI_RawButtonPress));
            }
            finally { XFreeEventData(display, cookie); }
        }
        return exposed;
    }

    /// The connection's socket: readable when events arrive (after Pending said there are none queued).
    public int Fd => display == IntPtr.Zero ? -1 : XConnectionNumber(display);

    /// Whether the app window's own events reach this connection too (WatchWindow found it).
    public bool WatchesWindow { get; private set; }

    /// Sends what is buffered and says whether events are waiting to be read; poll(2) on Fd only
    /// sees what Xlib has not read into its queue yet.
    public bool Pending() => display != IntPtr.Zero && XPending(display) > 0;

    /// Finds this process's window (its _NET_WM_PID) and asks for its events: exposure, size and
    /// mapping, focus, enter and leave, motion, keys, property changes. False when none is found.
    public bool WatchWindow(string title)
    {
        if (display == IntPtr.Zero) return false;
        var old = XSetErrorHandler(&IgnoreError);   // a window may vanish while we look at it
        try
        {
            var window = FindWindow(Environment.ProcessId, title);
            if (window == IntPtr.Zero) return false;
            XSync(display, 0);
            errorSeen = false;
            XSelectInput(display, window, (IntPtr)WindowMask);
            XSync(display, 0);
            WatchesWindow = !errorSeen;
            return WatchesWindow;
        }
        finally
        {
            XSync(display, 0);
            XSetErrorHandler(old);
            errorSeen = false;
        }
    }

    [ThreadStatic] static bool errorSeen;

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    static int IgnoreError(IntPtr display, IntPtr error)
    {
        errorSeen = true;
        return 0;
    }

    // The window manager's client list when it has one, else the top-level windows and their
    // children (a reparenting window manager's frames), newest first.
    IntPtr FindWindow(int pid, string title)
    {
        var pidAtom = XInternAtom(display, "_NET_WM_PID", 1);
        if (pidAtom == IntPtr.Zero) return IntPtr.Zero;
        var root = XDefaultRootWindow(display);
        var clientList = XInternAtom(display, "_NET_CLIENT_LIST", 1);
        if (clientList != IntPtr.Zero)
            foreach (var w in LongsOf(root, clientList, (IntPtr)33 /* WINDOW */))
                if (IsOurs((IntPtr)w, pidAtom, pid, title)) return (IntPtr)w;
        foreach (var top in Children(root))
        {
            if (IsOurs(top, pidAtom, pid, title)) return top;
            foreach (var child in Children(top))
                if (IsOurs(child, pidAtom, pid, title)) return child;
        }
        return IntPtr.Zero;
    }

    bool IsOurs(IntPtr window, IntPtr pidAtom, int pid, string title)
    {
        var pids = LongsOf(window, pidAtom, (IntPtr)6 /* CARDINAL */);
        if (pids.Length != 1 || pids[0] != pid) return false;
        IntPtr name;
        if (XFetchName(display, window, &name) == 0 || name == IntPtr.Zero) return false;
        bool same = Marshal.PtrToStringUTF8(name) == title;
        XFree(name);
        return same;
    }

    List<IntPtr> Children(IntPtr window)
    {
        var list = new List<IntPtr>();
        IntPtr* children;
        if (XQueryTree(display, window, out _, out _, &children, out uint n) == 0 || children == null) return list;
        for (int i = (int)n - 1; i >= 0; i--) list.Add(children[i]);
        XFree((IntPtr)children);
        return list;
    }

    long[] LongsOf(IntPtr window, IntPtr property, IntPtr type)
    {
        byte* data;
        if (XGetWindowProperty(display, window, property, 0, 4096, 0, type, out _, out int format, out nuint count, out _, &data) != 0
            || data == null) return [];
        try { return format == 32 ? new ReadOnlySpan<long>(data, (int)count).ToArray() : []; }
        finally { XFree((IntPtr)data); }
    }

    /// The current desktop's work area (the screen less panels and docks) as the window manager
    /// publishes it; null without one.
    public (int X, int Y, int Width, int Height)? WorkArea()
    {
        if (display == IntPtr.Zero) return null;
        var areaAtom = XInternAtom(display, "_NET_WORKAREA", 1);
        if (areaAtom == IntPtr.Zero) return null;
        var root = XDefaultRootWindow(display);
        var areas = LongsOf(root, areaAtom, (IntPtr)6 /* CARDINAL */);
        var currentAtom = XInternAtom(display, "_NET_CURRENT_DESKTOP", 1);
        long desktop = currentAtom != IntPtr.Zero && LongsOf(root, currentAtom, (IntPtr)6) is [var d] ? d : 0;
        if (desktop < 0 || areas.Length < 4 * (desktop + 1)) desktop = 0;
        if (areas.Length < 4 || areas[desktop * 4 + 2] <= 0 || areas[desktop * 4 + 3] <= 0) return null;
        int i = (int)desktop * 4;
        return ((int)areas[i], (int)areas[i + 1], (int)areas[i + 2], (int)areas[i + 3]);
    }

    /// Where the pointer is on the screen now (root window pixels); null when it is on another screen.
    public (int X, int Y)? PointerOnScreen()
    {
        if (display == IntPtr.Zero) return null;
        var root = XDefaultRootWindow(display);
        if (XQueryPointer(display, root, out _, out _, out int x, out int y, out _, out _, out _) == 0) return null;
        return (x, y);
    }

    // Raw events carry the physical button; the pointer mapping turns it into what clients see.
    int Logical(int physical) => physical >= 1 && physical <= mappedButtons ? buttonMap[physical - 1] : physical;

    void RefreshMapping()
    {
        fixed (byte* map = buttonMap)
            mappedButtons = XGetPointerMapping(display, map, buttonMap.Length);
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    const string X11 = "libX11.so.6";
    const string Xi = "libXi.so.6";

    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern int XFlush(IntPtr display);
    [DllImport(X11)] static extern int XPending(IntPtr display);
    [DllImport(X11)] static extern int XConnectionNumber(IntPtr display);
    [DllImport(X11)] static extern int XSync(IntPtr display, int discard);
    [DllImport(X11)] static extern int XSelectInput(IntPtr display, IntPtr window, IntPtr mask);
    [DllImport(X11)] static extern int XFree(IntPtr data);
    [DllImport(X11)] static extern int XFetchName(IntPtr display, IntPtr window, IntPtr* name);
    [DllImport(X11)]
    static extern delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> handler);
    [DllImport(X11, CharSet = CharSet.Ansi)] static extern IntPtr XInternAtom(IntPtr display, string name, int onlyIfExists);
    [DllImport(X11)]
    static extern int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, IntPtr** children, out uint count);
    [DllImport(X11)]
    static extern int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, nint offset, nint length, int delete,
        IntPtr type, out IntPtr actualType, out int actualFormat, out nuint count, out nuint bytesAfter, byte** data);
    [DllImport(X11)] static extern int XNextEvent(IntPtr display, long* ev);
    [DllImport(X11)] static extern int XGetEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11)] static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11)]
    static extern int XQueryPointer(IntPtr display, IntPtr window, out IntPtr root, out IntPtr child,
        out int rootX, out int rootY, out int winX, out int winY, out uint mask);
    [DllImport(X11)] static extern int XGetPointerMapping(IntPtr display, byte* map, int count);
    [DllImport(X11, CharSet = CharSet.Ansi)]
    static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(Xi)] static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);
}
