/*
 * Declares the native entry points, event numbers and memory layouts that let managed code talk to
 * the X server. SideChannel owns the display pointer passed to these calls and pumps each event
 * into one buffer of longs. The sinks read the type from the buffer's first int, then cast it to
 * the matching struct, so field order and widths must follow the C headers. Libraries load on
 * first call, which is why the Open methods catch DllNotFoundException.
 */
using System.Runtime.InteropServices;

namespace CharaAlarm.Desktop.X11;

/// The Xlib and XInput 2 calls the side channel makes, and the few structures and constants they
/// need. The only binding of libX11 in the app (GLX's own entry points are looked up at run time).
internal static unsafe class Xlib
{
    const string X11 = "libX11.so.6";
    /// <summary>
    /// Kept apart from libX11 so that a missing libXi fails only ButtonReader.Open, while the
    /// channel keeps working.
    /// </summary>
    const string Xi = "libXi.so.6";

    // event types
    public const int KeyPress = 2, Expose = 12, MapNotify = 19, ConfigureNotify = 22, MappingNotify = 34, GenericEvent = 35;
    // XInput 2 raw events
    public const int XI_RawKeyPress = 13, XI_RawButtonPress = 15, XI_RawButtonRelease = 16, XI_RawMotion = 17;
    public const int XIAllMasterDevices = 1;
    // event masks
    public const long KeyPressMask = 1L << 0, KeyReleaseMask = 1L << 1, EnterWindowMask = 1L << 4,
        LeaveWindowMask = 1L << 5, PointerMotionMask = 1L << 6, ExposureMask = 1L << 15,
        StructureNotifyMask = 1L << 17, FocusChangeMask = 1L << 21, PropertyChangeMask = 1L << 22;
    // property types
    public const nint XA_CARDINAL = 6, XA_WINDOW = 33;

    /// XEvent is a union of 24 longs.
    public const int EventLongs = 24;

    [StructLayout(LayoutKind.Sequential)]
    public struct XIEventMask
    {
        public int DeviceId;
        /// <summary>
        /// Counted in bytes, with one bit per event type: type 17 is byte 2, bit 1, so the raw
        /// events here need at least 3.
        /// </summary>
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        /// <summary>
        /// Valid only between a nonzero XGetEventData and the matching XFreeEventData.
        /// </summary>
        public void* Data;
    }

    /// <summary>
    /// Holds only the leading fields of the C struct, so read it through the pointer Xlib returns
    /// and don't size a buffer by it.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XIRawEvent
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
        /// <summary>
        /// For button events, the physical button from 1 up, before the pointer mapping is applied.
        /// </summary>
        public int Detail;
        public int Flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XConfigureEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public IntPtr Event;
        public IntPtr Window;
        public int X, Y, Width, Height;
    }

    [DllImport(X11)] public static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] public static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] public static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] public static extern int XFlush(IntPtr display);
    /// <summary>
    /// A discard of 0 keeps queued events for the next Pump; nonzero would drop them.
    /// </summary>
    [DllImport(X11)] public static extern int XSync(IntPtr display, int discard);
    [DllImport(X11)] public static extern int XPending(IntPtr display);
    [DllImport(X11)] public static extern int XConnectionNumber(IntPtr display);
    /// <summary>
    /// Blocks on an empty queue, so Pump checks XPending before each call.
    /// </summary>
    [DllImport(X11)] public static extern int XNextEvent(IntPtr display, long* ev);
    [DllImport(X11)] public static extern int XSelectInput(IntPtr display, IntPtr window, IntPtr mask);
    [DllImport(X11)] public static extern int XFree(IntPtr data);
    [DllImport(X11)] public static extern int XFetchName(IntPtr display, IntPtr window, IntPtr* name);
    [DllImport(X11)]
    public static extern delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> handler);
    [DllImport(X11, CharSet = CharSet.Ansi)] public static extern IntPtr XInternAtom(IntPtr display, string name, int onlyIfExists);
    /// <summary>
    /// Children come bottom to top, which is why SideChannel walks them backwards; the array must
    /// go to XFree.
    /// </summary>
    [DllImport(X11)]
    public static extern int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, IntPtr** children, out uint count);
    /// <summary>
    /// Returns 0 on success, unlike XQueryTree. Length counts 32-bit units, yet format 32 data
    /// arrives as C longs, 8 bytes each on 64-bit Linux.
    /// </summary>
    [DllImport(X11)]
    public static extern int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, nint offset, nint length, int delete,
        IntPtr type, out IntPtr actualType, out int actualFormat, out nuint count, out nuint bytesAfter, byte** data);
    [DllImport(X11)]
    public static extern int XGetGeometry(IntPtr display, IntPtr drawable, out IntPtr root, out int x, out int y,
        out uint width, out uint height, out uint border, out uint depth);
    [DllImport(X11)] public static extern int XGetEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11)] public static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11)]
    public static extern int XQueryPointer(IntPtr display, IntPtr window, out IntPtr root, out IntPtr child,
        out int rootX, out int rootY, out int winX, out int winY, out uint mask);
    [DllImport(X11)] public static extern int XGetPointerMapping(IntPtr display, byte* map, int count);
    [DllImport(X11)] public static extern int XDefaultScreen(IntPtr display);
    [DllImport(X11, CharSet = CharSet.Ansi)]
    public static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    /// <summary>
    /// Takes the version the client wants and overwrites it with the server's; 0 means success.
    /// </summary>
    [DllImport(Xi)] public static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] public static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);
}
