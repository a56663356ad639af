using System.Runtime.InteropServices;

namespace CharaAlarm.Desktop.Raylib;

/// Puts a rectangle of the window's back buffer on screen without swapping (GLX_MESA_copy_sub_buffer).
/// The back buffer is left as it was, so it can serve as the persistent canvas: a frame paints
/// only what changed into it and hands just that rectangle to the window. A swap would copy the
/// whole window every frame (Mesa's software GL: one XPutImage of every pixel) and leave the back
/// buffer undefined. A second X connection watches the window for exposures and size changes,
/// after which the caller repaints and presents everything.
///
/// Setting CHARA_ALARM_PRESENT=swap turns this off (the render target and swap path), for tests
/// and for comparing the two.
internal sealed unsafe class GlxSubBuffer : IDisposable
{
    const long ExposureMask = 1L << 15;
    const long StructureNotifyMask = 1L << 17;
    const int Expose = 12;
    const int ConfigureNotify = 22;

    readonly IntPtr glxDisplay;
    readonly IntPtr drawable;
    readonly delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void> copySubBuffer;
    IntPtr watch;   // our own connection, for the window's Expose and ConfigureNotify
    bool damaged = true;
    // The window's size as the X server has it, and whether it changed since the last swap: Mesa's
    // software GL reads the size again only after a swap, until then its back buffer keeps the old one.
    int width, height;
    bool resizedSinceSwap;

    GlxSubBuffer(IntPtr glxDisplay, IntPtr drawable, IntPtr copy, IntPtr watch, int width, int height)
    {
        this.glxDisplay = glxDisplay;
        this.drawable = drawable;
        copySubBuffer = (delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void>)copy;
        this.watch = watch;
        this.width = width;
        this.height = height;
    }

    /// For the GL context current on this thread (call after the window opened), or null with the
    /// reason where it does not apply (no GLX: Wayland, another platform; no extension).
    public static GlxSubBuffer? TryOpen(out string reason)
    {
        if (Environment.GetEnvironmentVariable("CHARA_ALARM_PRESENT") == "swap") { reason = "turned off by CHARA_ALARM_PRESENT=swap"; return null; }
        if (!OperatingSystem.IsLinux()) { reason = "not an X11 system"; return null; }
        if (!NativeLibrary.TryLoad("libGLX.so.0", out var gl) && !NativeLibrary.TryLoad("libGL.so.1", out gl)) { reason = "no libGL"; return null; }
        if (!NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out var getDisplay)
            || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDrawable", out var getDrawable)
            || !NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out var queryExtensions)
            || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var getProc))
        {
            reason = "libGL has no GLX";
            return null;
        }
        var dpy = ((delegate* unmanaged<IntPtr>)getDisplay)();
        var draw = ((delegate* unmanaged<IntPtr>)getDrawable)();
        if (dpy == IntPtr.Zero || draw == IntPtr.Zero) { reason = "the window's context is not a GLX one"; return null; }

        int screen;
        try { screen = XDefaultScreen(dpy); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { reason = "libX11 is missing"; return null; }
        var extensions = Marshal.PtrToStringAnsi(((delegate* unmanaged<IntPtr, int, IntPtr>)queryExtensions)(dpy, screen)) ?? "";
        if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) { reason = "no GLX_MESA_copy_sub_buffer"; return null; }

        IntPtr copy;
        fixed (byte* name = "glXCopySubBufferMESA\0"u8) copy = ((delegate* unmanaged<byte*, IntPtr>)getProc)(name);
        if (copy == IntPtr.Zero) { reason = "glXCopySubBufferMESA not found"; return null; }

        var window = FindWindow(out var watch);
        if (watch == IntPtr.Zero) { reason = "no second X connection to watch the window"; return null; }
        if (window == 0)
        {
            XCloseDisplay(watch);
            reason = "the window was not found among the X server's windows";
            return null;
        }
        XSelectInput(watch, window, ExposureMask | StructureNotifyMask);
        XGetGeometry(watch, window, out _, out _, out _, out uint w, out uint h, out _, out _);
        reason = "";
        return new GlxSubBuffer(dpy, draw, copy, watch, (int)w, (int)h);
    }

    /// Reads what happened to the window since the last frame (does not block).
    public void ReadEvents()
    {
        if (watch == IntPtr.Zero) return;
        var ev = stackalloc long[24];   // XEvent is 24 longs
        while (XPending(watch) > 0)
        {
            XNextEvent(watch, ev);
            int type = *(int*)ev;
            if (type == Expose) damaged = true;
            else if (type == ConfigureNotify)
            {
                int w = *(int*)((byte*)ev + 56), h = *(int*)((byte*)ev + 60);   // XConfigureEvent.width, height
                if (w == width && h == height) continue;   // moved or restacked
                (width, height) = (w, h);
                resizedSinceSwap = true;
                damaged = true;
            }
        }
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
    /// not have the window's size yet.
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

    /// Shows the rectangle of the back buffer (GL coordinates: from the bottom-left corner). The
    /// call flushes the GL commands before it copies.
    public void Present(int x, int y, int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        copySubBuffer(glxDisplay, drawable, x, y, width, height);
    }

    // The process's top-level X window (GLFW names it with our pid); the GLX drawable is a
    // different id, so it cannot be watched itself.
    static ulong FindWindow(out IntPtr watch)
    {
        watch = XOpenDisplay(IntPtr.Zero);
        if (watch == IntPtr.Zero) return 0;
        var pidAtom = XInternAtom(watch, "_NET_WM_PID", 1);
        if (pidAtom == 0) return 0;
        return Search(watch, XDefaultRootWindow(watch), pidAtom, (ulong)Environment.ProcessId, 0);
    }

    static ulong Search(IntPtr dpy, ulong window, ulong pidAtom, ulong pid, int depth)
    {
        if (XGetWindowProperty(dpy, window, pidAtom, 0, 1, 0, 6 /* XA_CARDINAL */, out _, out int format, out var count, out _, out var data) == 0 && data != IntPtr.Zero)
        {
            bool mine = format == 32 && count == 1 && (ulong)*(long*)data == pid;
            XFree(data);
            if (mine) return window;
        }
        if (depth >= 3 || XQueryTree(dpy, window, out _, out _, out var children, out uint n) == 0) return 0;
        ulong found = 0;
        for (uint i = 0; i < n && found == 0; i++)
            found = Search(dpy, ((ulong*)children)[i], pidAtom, pid, depth + 1);
        if (children != IntPtr.Zero) XFree(children);
        return found;
    }

    public void Dispose()
    {
        if (watch == IntPtr.Zero) return;
        XCloseDisplay(watch);
        watch = IntPtr.Zero;
    }

    const string X11 = "libX11.so.6";
    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr dpy);
    [DllImport(X11)] static extern int XDefaultScreen(IntPtr dpy);
    [DllImport(X11)] static extern ulong XDefaultRootWindow(IntPtr dpy);
    [DllImport(X11)] static extern ulong XInternAtom(IntPtr dpy, string name, int onlyIfExists);
    [DllImport(X11)] static extern int XSelectInput(IntPtr dpy, ulong window, long mask);
    [DllImport(X11)] static extern int XFlush(IntPtr dpy);
    [DllImport(X11)] static extern int XPending(IntPtr dpy);
    [DllImport(X11)] static extern int XNextEvent(IntPtr dpy, long* ev);
    [DllImport(X11)] static extern int XFree(IntPtr data);
    [DllImport(X11)] static extern int XGetGeometry(IntPtr dpy, ulong drawable, out ulong root, out int x, out int y,
        out uint width, out uint height, out uint border, out uint depth);
    [DllImport(X11)] static extern int XQueryTree(IntPtr dpy, ulong window, out ulong root, out ulong parent, out IntPtr children, out uint count);
    [DllImport(X11)] static extern int XGetWindowProperty(IntPtr dpy, ulong window, ulong property, long offset, long length, int delete,
        ulong type, out ulong actualType, out int actualFormat, out ulong count, out ulong bytesAfter, out IntPtr data);
}
