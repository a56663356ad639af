using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace CharaAlarm.Desktop.Storage;

/// Tells a regular file from a FIFO, socket or device before anything reads it: a plain open of
/// a FIFO waits for a writer forever, and a device never ends.
public static partial class RegularFile
{
    /// True when `path` does not exist or is a regular file (or a link to one); false for a
    /// folder, FIFO, socket or device.
    public static bool IsAbsentOrRegular(string path)
    {
        if (Directory.Exists(path))
            return false;
        if (!File.Exists(path))
            return true;
        if (OperatingSystem.IsWindows())
            return true;
        int fd = Open(path, ORdOnly | ONonBlock | OCloExec);
        if (fd < 0)
            return true; // unreadable for another reason: the caller's own open reports it
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        return IsRegular(handle);
    }

    /// Opens `path` for reading if it is a regular file (or a link to one), judged on the opened
    /// file itself: the open does not wait, and the type comes from the open descriptor, so the
    /// file cannot be swapped between the check and the read. Throws FileNotFoundException,
    /// UnauthorizedAccessException, or IOException (also for a file of another kind).
    public static FileStream OpenRead(string path)
    {
        if (OperatingSystem.IsWindows())
            return File.OpenRead(path);
        if (Directory.Exists(path))
            throw new IOException("the file is not a regular file: " + path);
        int fd = Open(path, ORdOnly | ONonBlock | OCloExec);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw errno switch
            {
                ENoEnt or ENotDir => new FileNotFoundException("the file does not exist: " + path, path),
                EAcces or EPerm => new UnauthorizedAccessException("the file cannot be read: " + path),
                _ => new IOException($"the file cannot be opened (errno {errno}): {path}"),
            };
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            if (!IsRegular(handle))
                throw new IOException("the file is not a regular file: " + path);
            // for a regular file the non-blocking flag changes nothing
            return new FileStream(handle, FileAccess.Read, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// The open file's type from statx (its layout is the same on every architecture); where the
    /// call is missing, a file that cannot seek is taken for a FIFO or socket.
    static unsafe bool IsRegular(SafeFileHandle handle)
    {
        byte* buffer = stackalloc byte[StatxSize];
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            int fd = (int)handle.DangerousGetHandle();
            if (Statx(fd, "", AtEmptyPath, StatxType, buffer) == 0)
                return (*(ushort*)(buffer + StatxModeOffset) & SIfMt) == SIfReg;
        }
        catch (EntryPointNotFoundException) { }
        finally
        {
            if (added) handle.DangerousRelease();
        }
        try
        {
            using var stream = new FileStream(new SafeFileHandle(handle.DangerousGetHandle(), ownsHandle: false), FileAccess.Read, bufferSize: 0);
            return stream.CanSeek;
        }
        catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    // Linux values, the same on x86-64 and arm64
    const int ORdOnly = 0;
    const int ONonBlock = 0x800;
    const int OCloExec = 0x80000;
    const int ENoEnt = 2, EPerm = 1, EAcces = 13, ENotDir = 20;
    const int AtEmptyPath = 0x1000;
    const uint StatxType = 0x1;
    const int StatxSize = 256;
    const int StatxModeOffset = 28;
    const int SIfMt = 0xF000, SIfReg = 0x8000;

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static unsafe partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);
}
