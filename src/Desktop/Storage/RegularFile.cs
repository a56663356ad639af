using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace CharaAlarm.Desktop.Storage;

/// Tells a regular file from a FIFO, socket or device before anything opens it the usual way:
/// a plain open of a FIFO waits for a writer forever.
public static partial class RegularFile
{
    /// True when `path` does not exist or is a regular file (or a link to one); false for a
    /// folder, FIFO or socket.
    public static bool IsAbsentOrRegular(string path)
    {
        if (Directory.Exists(path))
            return false;
        if (!File.Exists(path))
            return true;
        if (OperatingSystem.IsWindows())
            return true;
        // Opened without waiting; only a regular file (or block device) can seek.
        int fd = Open(path, ONonBlock | OCloExec);
        if (fd < 0)
            return true; // unreadable for another reason: the caller's own open reports it
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
            return stream.CanSeek;
        }
        catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    private const int ONonBlock = 0x800;   // O_NONBLOCK on Linux x86-64 and arm64
    private const int OCloExec = 0x80000;  // O_CLOEXEC on the same

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);
}
