using static CharaAlarm.Desktop.X11.Xlib;

namespace CharaAlarm.Desktop.X11;

/// The app's own top-level window as seen from the side channel: found once by its _NET_WM_PID
/// and name, then watched for exposure, mapping, size, focus, pointer, keys and property
/// changes, so a resting loop wakes when any of them arrives. Another client's window that
/// vanishes during the search is passed over (the channel ignores its errors).
public sealed unsafe class WindowWatcher : IXEventSink
{
    // What the app window's own events are watched for. Selecting these from a second client is
    // allowed beside the window's owner; button presses are not (only one client may select them).
    const long WindowMask = KeyPressMask | KeyReleaseMask | EnterWindowMask | LeaveWindowMask | PointerMotionMask
        | ExposureMask | StructureNotifyMask | FocusChangeMask | PropertyChangeMask;

    bool exposed;
    bool damaged = true;
    bool resizedSinceSwap;
    int width, height;

    WindowWatcher(IntPtr window, int width, int height)
    {
        Window = window;
        this.width = width;
        this.height = height;
    }

    public IntPtr Window { get; }

    /// Finds this process's window named title and asks for its events; null when it is not
    /// found or cannot be watched.
    public static WindowWatcher? Watch(SideChannel channel, string title)
    {
        var window = Find(channel, Environment.ProcessId, title);
        if (window == IntPtr.Zero) return null;
        channel.Sync();
        long errors = SideChannel.Errors;
        XSelectInput(channel.Display, window, (IntPtr)WindowMask);
        XGetGeometry(channel.Display, window, out _, out _, out _, out uint w, out uint h, out _, out _);
        channel.Sync();
        if (SideChannel.Errors != errors) return null;   // gone meanwhile
        var watcher = new WindowWatcher(window, (int)w, (int)h);
        channel.AddSink(watcher);
        return watcher;
    }

    // The window manager's client list when it has one, else the top-level windows and their
    // children (a reparenting window manager's frames), newest first.
    static IntPtr Find(SideChannel channel, int pid, string title)
    {
        var pidAtom = channel.Atom("_NET_WM_PID");
        if (pidAtom == IntPtr.Zero) return IntPtr.Zero;
        var root = channel.Root;
        var clientList = channel.Atom("_NET_CLIENT_LIST");
        if (clientList != IntPtr.Zero)
            foreach (var w in channel.Longs(root, clientList, XA_WINDOW))
                if (IsOurs(channel, (IntPtr)w, pidAtom, pid, title)) return (IntPtr)w;
        foreach (var top in channel.Children(root))
        {
            if (IsOurs(channel, top, pidAtom, pid, title)) return top;
            foreach (var child in channel.Children(top))
                if (IsOurs(channel, child, pidAtom, pid, title)) return child;
        }
        return IntPtr.Zero;
    }

    static bool IsOurs(SideChannel channel, IntPtr window, IntPtr pidAtom, int pid, string title) =>
        channel.Longs(window, pidAtom, XA_CARDINAL) is [var p] && p == pid && channel.Name(window) == title;

    void IXEventSink.Handle(IntPtr display, long* ev)
    {
        int type = *(int*)ev;
        if (type is Expose or MapNotify)
        {
            exposed = true;
            if (type == Expose) damaged = true;
        }
        else if (type == ConfigureNotify)
        {
            var c = (XConfigureEvent*)ev;
            if (c->Window != Window || (c->Width == width && c->Height == height)) return;   // moved or restacked
            (width, height) = (c->Width, c->Height);
            resizedSinceSwap = true;
            damaged = true;
        }
    }

    /// True once after the window was exposed or mapped: it must be drawn again.
    public bool TakeExposed()
    {
        bool result = exposed;
        exposed = false;
        return result;
    }

    /// True once after the window lost (part of) what it showed or changed size, and on the first
    /// call: the next frame repaints and presents all of it.
    public bool TakeDamage()
    {
        bool result = damaged;
        damaged = false;
        return result;
    }

    /// Whether a frame of this framebuffer size has to be swapped because the back buffer may
    /// not have the window's size yet (Mesa's software GL reads the size again only after a swap).
    public bool MustSwap(int framebufferWidth, int framebufferHeight) =>
        resizedSinceSwap || framebufferWidth != width || framebufferHeight != height;

    /// After a swap: true when the next frame can be presented by rectangles again (and should
    /// come soon, painted afresh).
    public bool Swapped()
    {
        bool was = resizedSinceSwap;
        resizedSinceSwap = false;
        return was;
    }
}
