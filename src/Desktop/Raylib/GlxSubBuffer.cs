using System.Runtime.InteropServices;

namespace CharaAlarm.Desktop.Raylib;

/// Puts a rectangle of the window's back buffer on screen without swapping (GLX_MESA_copy_sub_buffer).
/// The back buffer is left as it was, so it can serve as the persistent canvas: a frame paints
/// only what changed into it and hands just that rectangle to the window. A swap would copy the
/// whole window every frame (Mesa's software GL: one XPutImage of every pixel) and leave the back
/// buffer undefined.
///
/// Setting CHARA_ALARM_PRESENT=swap turns this off (the render target and swap path), for tests
/// and for comparing the two.
internal sealed unsafe class GlxSubBuffer
{
    readonly IntPtr glxDisplay;
    readonly IntPtr drawable;
    readonly delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void> copySubBuffer;

    GlxSubBuffer(IntPtr glxDisplay, IntPtr drawable, IntPtr copy)
    {
        this.glxDisplay = glxDisplay;
        this.drawable = drawable;
        copySubBuffer = (delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void>)copy;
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
        try { screen = X11.Xlib.XDefaultScreen(dpy); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { reason = "libX11 is missing"; return null; }
        var extensions = Marshal.PtrToStringAnsi(((delegate* unmanaged<IntPtr, int, IntPtr>)queryExtensions)(dpy, screen)) ?? "";
        if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) { reason = "no GLX_MESA_copy_sub_buffer"; return null; }

        IntPtr copy;
        fixed (byte* name = "glXCopySubBufferMESA\0"u8) copy = ((delegate* unmanaged<byte*, IntPtr>)getProc)(name);
        if (copy == IntPtr.Zero) { reason = "glXCopySubBufferMESA not found"; return null; }
        reason = "";
        return new GlxSubBuffer(dpy, draw, copy);
    }

    /// Shows the rectangle of the back buffer (GL coordinates: from the bottom-left corner). The
    /// call flushes the GL commands before it copies.
    public void Present(int x, int y, int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        copySubBuffer(glxDisplay, drawable, x, y, width, height);
    }
}
