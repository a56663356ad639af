using System.Runtime.InteropServices;

namespace CharaAlarm.Desktop.Raylib;

/// How a wait for events ended.
public enum WaitEnd { Timeout, Event, Wake }

/// Sleeps until a file descriptor (the X connection) is readable, another thread signals, or the
/// time is up: poll(2) on the descriptor and an eventfd. A resting loop then wakes only when
/// something is due or happens, instead of every few milliseconds to look.
public sealed partial class EventWait : IDisposable
{
    const short POLLIN = 1;
    const int EFD_NONBLOCK = 0x800, EFD_CLOEXEC = 0x80000;

    readonly object gate = new();
    int wakeFd;

    EventWait(int fd) => wakeFd = fd;

    /// Null (with the reason) where there is no eventfd (not Linux).
    public static EventWait? Create(out string? reason)
    {
        reason = null;
        if (!OperatingSystem.IsLinux()) { reason = "not Linux"; return null; }
        try
        {
            int fd = eventfd(0, EFD_NONBLOCK | EFD_CLOEXEC);
            if (fd < 0) { reason = "eventfd failed: errno " + Marshal.GetLastPInvokeError(); return null; }
            return new EventWait(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = e.Message;
            return null;
        }
    }

    /// Ends the current or the next wait (any thread).
    public unsafe void Signal()
    {
        lock (gate)
        {
            if (wakeFd < 0) return;
            ulong one = 1;
            _ = write(wakeFd, &one, 8);   // only fails when the counter is full: a wake is pending anyway
        }
    }

    /// Waits until fd is readable, Signal is called, or timeout has passed (rounded up to whole ms).
    public unsafe WaitEnd Wait(int fd, TimeSpan timeout)
    {
        int ms = timeout <= TimeSpan.Zero ? 0 : (int)Math.Min(int.MaxValue, Math.Ceiling(timeout.TotalMilliseconds));
        var fds = stackalloc PollFd[2];
        fds[0] = new PollFd { Fd = wakeFd, Events = POLLIN };
        fds[1] = new PollFd { Fd = fd, Events = POLLIN };
        int n = poll(fds, fd >= 0 ? 2u : 1u, ms);
        if (n <= 0) return WaitEnd.Timeout;   // EINTR too: the loop works out its next wait again
        if (fds[0].Revents != 0)
        {
            ulong count;
            _ = read(wakeFd, &count, 8);
            return WaitEnd.Wake;
        }
        return WaitEnd.Event;
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (wakeFd < 0) return;
            close(wakeFd);
            wakeFd = -1;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    [LibraryImport("libc", SetLastError = true)] private static partial int eventfd(uint initval, int flags);
    [LibraryImport("libc")] private static unsafe partial int poll(PollFd* fds, nuint count, int timeout);
    [LibraryImport("libc")] private static unsafe partial nint write(int fd, void* buf, nuint count);
    [LibraryImport("libc")] private static unsafe partial nint read(int fd, void* buf, nuint count);
    [LibraryImport("libc")] private static partial int close(int fd);
}
