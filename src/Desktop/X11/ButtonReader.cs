using static CharaAlarm.Desktop.X11.Xlib;

namespace CharaAlarm.Desktop.X11;

/// Every mouse button press and release, in order, from the side channel. Raylib keeps only the
/// last button state per event read, so a click whose press and release arrive in the same read
/// (a quick tap-to-click, xdotool, accessibility tools) would never reach the app. XInput2 raw
/// events on the root window go to every client that asks, beside the window's own events, so
/// reading them here changes nothing for Raylib. They carry no position: the caller pairs them
/// with the pointer position Raylib reports.
public sealed unsafe class ButtonReader : IXEventSink
{
    readonly int opcode;
    readonly byte[] buttonMap = new byte[256];
    readonly List<(int Button, bool Down)> arrived = new();
    int mappedButtons;

    ButtonReader(IntPtr display, int opcode)
    {
        this.opcode = opcode;
        RefreshMapping(display);
    }

    /// Starts reading on the channel, or null (with the reason) where the X server has no
    /// XInput 2 or libXi is missing.
    public static ButtonReader? Open(SideChannel channel, out string? reason)
    {
        reason = null;
        var dpy = channel.Display;
        try
        {
            if (XQueryExtension(dpy, "XInputExtension", out int op, out _, out _) == 0)
            {
                reason = "the X server has no XInput extension";
                return null;
            }
            int major = 2, minor = 2;
            if (XIQueryVersion(dpy, ref major, ref minor) != 0 || major < 2)
            {
                reason = $"the X server offers XInput {major}.{minor}, raw events need 2.0";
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
            XISelectEvents(dpy, channel.Root, &em, 1);
            XFlush(dpy);
            var reader = new ButtonReader(dpy, op);
            channel.AddSink(reader);
            return reader;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "libXi is missing: " + e.Message;
            return null;
        }
    }

    /// Moves what arrived since the last call into `into`: (button 0 = left, 1 = right, 2 = middle, down).
    public void Take(List<(int Button, bool Down)> into)
    {
        into.AddRange(arrived);
        arrived.Clear();
    }

    void IXEventSink.Handle(IntPtr display, long* ev)
    {
        var cookie = (XGenericEventCookie*)ev;
        if (cookie->Type == MappingNotify)   // a left-handed user swapped the buttons
        {
            RefreshMapping(display);
            return;
        }
        if (cookie->Type != GenericEvent || cookie->Extension != opcode) return;
        if (cookie->EvType != XI_RawButtonPress && cookie->EvType != XI_RawButtonRelease) return;
        if (XGetEventData(display, cookie) == 0) return;
        try
        {
            var raw = (XIRawEvent*)cookie->Data;
            int logical = Logical(raw->Detail);
            int button = logical switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };   // 4–7 are wheel steps
            if (button >= 0) arrived.Add((button, cookie->EvType == XI_RawButtonPress));
        }
        finally { XFreeEventData(display, cookie); }
    }

    // Raw events carry the physical button; the pointer mapping turns it into what clients see.
    int Logical(int physical) => physical >= 1 && physical <= mappedButtons ? buttonMap[physical - 1] : physical;

    void RefreshMapping(IntPtr display)
    {
        fixed (byte* map = buttonMap)
            mappedButtons = XGetPointerMapping(display, map, buttonMap.Length);
    }
}
