using System.Diagnostics;
using System.Runtime.InteropServices;

namespace CharaAlarm.Desktop.Tests.Installation;

/// An flock(2) on a machine-wide lock file, the one .ci/run's `flock` takes around what every
/// run on the machine shares (the installed .deb). Released on Dispose or when the process ends.
sealed class MachineLock : IDisposable
{
    const int ReadWrite = 2, Create = 0x40, CloseOnExec = 0x80000;
    const int Exclusive = 2, NoWait = 4;

    int _fd;

    MachineLock(int fd) => _fd = fd;

    /// Waits up to limit for the lock; null when it stayed taken or the file cannot be opened.
    public static MachineLock? Take(string path, TimeSpan limit)
    {
        var fd = open(path, ReadWrite | Create | CloseOnExec, Convert.ToInt32("644", 8));
        if (fd < 0)
            return null;
        var clock = Stopwatch.StartNew();
        do
        {
            if (flock(fd, Exclusive | NoWait) == 0)
                return new MachineLock(fd);
            Thread.Sleep(250);
        } while (clock.Elapsed < limit);
        close(fd);
        return null;
    }

    public void Dispose()
    {
        if (_fd < 0)
            return;
        close(_fd);
        _fd = -1;
    }

    [DllImport("libc", SetLastError = true)]
    static extern int open(string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    static extern int flock(int fd, int operation);

    [DllImport("libc")]
    static extern int close(int fd);
}
