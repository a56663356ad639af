using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Microsoft.Win32.SafeHandles;

namespace CharaAlarm.Desktop.Instance;

/// One window per data folder. The first start holds a lock on `instance.lock` in the data
/// folder (or, where the folder cannot be written, on a lock in the user's runtime folder) and
/// listens on a socket in the runtime folder; a second start finds the lock held, asks the first
/// to bring its window to the front and quits without writing anything. The lock goes with the
/// process, so a crashed instance never blocks the next start.
/// It runs past 300 lines because the lock, the socket and both requests (bring to front, a
/// command) are one protocol between two processes, kept together so its two sides cannot drift apart.
public sealed partial class SingleInstance : IDisposable
{
    public const string LockFileName = "instance.lock";
    private const string RaiseRequest = "raise";
    private const string RaiseAnswer = "raised";
    private const string CommandRequest = "command ";
    private const int MaxLine = 64 * 1024;
    private static readonly TimeSpan CommandTimeout = TimeSpan.FromSeconds(15);
    private static readonly TimeSpan AnswerTimeout = TimeSpan.FromSeconds(3);

    private readonly SafeFileHandle _lock;
    private readonly Socket? _listener;
    private readonly string? _socketPath;
    private readonly Thread? _accepter;
    private int _raiseRequests;
    private volatile bool _disposed;

    private SingleInstance(SafeFileHandle lockFile, Socket? listener, string? socketPath)
    {
        _lock = lockFile;
        _listener = listener;
        _socketPath = socketPath;
        if (listener is not null)
        {
            _accepter = new Thread(Accept) { IsBackground = true, Name = "instance hand-over" };
            _accepter.Start();
        }
    }

    /// What a start found.
    public enum Outcome
    {
        /// This process is the one instance (or no lock could be made: it runs unguarded).
        First,
        /// Another instance runs on the folder and was asked to come to the front.
        HandedOver,
        /// Another instance runs on the folder but did not answer.
        RunningElsewhere,
    }

    /// Claims `dataDir`. Returns First with the claim to keep open for the whole run (null when
    /// no lock could be made anywhere: `problem` says why), or the outcome of the hand-over.
    public static Outcome Claim(string dataDir, out SingleInstance? claim, out string? problem, string? runtimeDir = null)
    {
        claim = null;
        problem = null;
        dataDir = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataDir));
        string runtime = runtimeDir ?? RuntimeFolder();
        string key = Key(dataDir);
        string socketPath = Path.Combine(runtime, $"chara-alarm-{key}.sock");

        SafeFileHandle? lockFile = OpenLock(Path.Combine(dataDir, LockFileName));
        if (lockFile is null && EnsurePrivateFolder(runtime))
            lockFile = OpenLock(Path.Combine(runtime, $"chara-alarm-{key}.lock"));
        if (lockFile is null)
        {
            problem = $"no lock file can be made in {dataDir} nor in {runtime}; a second start is not detected";
            return Outcome.First;
        }

        if (!TryLock(lockFile))
        {
            lockFile.Dispose();
            return AskToRaise(socketPath) ? Outcome.HandedOver : Outcome.RunningElsewhere;
        }

        Socket? listener = null;
        if (EnsurePrivateFolder(runtime))
        {
            try
            {
                // A socket file left by a crashed instance; we hold the lock, so it is nobody's.
                File.Delete(socketPath);
                listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                listener.Bind(new UnixDomainSocketEndPoint(socketPath));
                listener.Listen(4);
            }
            catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException or ArgumentException)
            {
                listener?.Dispose();
                listener = null;
                problem = $"cannot listen on {socketPath} ({e.Message}); a second start cannot bring this window to the front";
            }
        }
        claim = new SingleInstance(lockFile, listener, listener is null ? null : socketPath);
        return Outcome.First;
    }

    /// True when a window holds `dataDir` now (for the timer's notify run, which leaves the ring
    /// to an open window). Only looks: a lock file that does not exist is not made.
    public static bool IsHeld(string dataDir, string? runtimeDir = null)
    {
        dataDir = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataDir));
        string key = Key(dataDir);
        foreach (var path in new[] { Path.Combine(dataDir, LockFileName), Path.Combine(runtimeDir ?? RuntimeFolder(), $"chara-alarm-{key}.lock") })
        {
            if (!File.Exists(path) || OpenLock(path) is not { } file)
                continue;
            using (file)
            {
                if (!TryLock(file))
                    return true;
                if (!OperatingSystem.IsWindows())
                    Flock(file, LockUnlock);
            }
        }
        return false;
    }

    /// True once for every request of a second start since the last call; called on the UI thread.
    public bool TakeRaiseRequest() => Interlocked.Exchange(ref _raiseRequests, 0) > 0;

    /// Fires on the hand-over thread when a second start asks; lets an idle loop wake up.
    public event Action? RaiseRequested;

    /// Runs a command line handed over by another process of the same user (`chara-alarm alarm …`)
    /// and gives its reply; called on the hand-over thread. Null: commands are refused.
    public Func<string[], CommandReply>? Commands { get; set; }

    /// What a handed-over command printed, and its exit code.
    public sealed record CommandReply(int Code, string Output, string Error);

    /// Hands a command to the window running on `dataDir`; null when none runs (or it does not answer).
    public static CommandReply? SendCommand(string dataDir, IReadOnlyList<string> args, string? runtimeDir = null)
    {
        dataDir = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataDir));
        string socketPath = Path.Combine(runtimeDir ?? RuntimeFolder(), $"chara-alarm-{Key(dataDir)}.sock");
        if (!File.Exists(socketPath))
            return null;
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.SendTimeout = (int)AnswerTimeout.TotalMilliseconds;
            socket.ReceiveTimeout = (int)CommandTimeout.TotalMilliseconds;
            socket.Connect(new UnixDomainSocketEndPoint(socketPath));
            socket.Send(Encoding.UTF8.GetBytes(CommandRequest + JsonSerializer.Serialize(args.ToArray()) + "\n"));
            var line = ReadLine(socket);
            var reply = line is null ? null : JsonSerializer.Deserialize<CommandReply>(line);
            return reply;
        }
        catch (Exception e) when (e is SocketException or IOException or JsonException or ArgumentException)
        {
            // a socket left by a crashed window, or one that does not answer: nobody to hand to
            return null;
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (_listener is not null)
        {
            _listener.Dispose();
            try { File.Delete(_socketPath!); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        // Unlocked before closing: a process forked elsewhere in this one at that moment holds
        // the descriptor until its exec, and with it the lock.
        if (!OperatingSystem.IsWindows())
            Flock(_lock, LockUnlock);
        _lock.Dispose();
    }

    private void Accept()
    {
        while (!_disposed)
        {
            Socket client;
            try
            {
                client = _listener!.Accept();
            }
            catch (Exception) when (_disposed)
            {
                return;
            }
            catch (SocketException)
            {
                continue;
            }
            using (client)
            {
                try
                {
                    client.ReceiveTimeout = (int)AnswerTimeout.TotalMilliseconds;
                    var request = ReadLine(client);
                    if (request is null)
                        continue;
                    if (request.StartsWith(CommandRequest, StringComparison.Ordinal))
                    {
                        client.Send(Encoding.UTF8.GetBytes(JsonSerializer.Serialize(RunCommand(client, request[CommandRequest.Length..])) + "\n"));
                        continue;
                    }
                    if (request.Trim() != RaiseRequest)
                        continue;
                    Interlocked.Increment(ref _raiseRequests);
                    RaiseRequested?.Invoke();
                    client.Send(Encoding.ASCII.GetBytes(RaiseAnswer + "\n"));
                }
                catch (JsonException)
                {
                }
                catch (SocketException)
                {
                }
            }
        }
    }

    // Commands change the alarms: only a process of this user may send them, whatever the
    // folder's mode says (the fallback folder in /tmp may have been made by someone else).
    private CommandReply RunCommand(Socket client, string json)
    {
        if (Commands is not { } run)
            return new CommandReply(1, "", "chara-alarm: the running window takes no commands\n");
        if (!SameUser(client))
            return new CommandReply(77, "", "chara-alarm: refused: the command comes from another user\n");
        var args = JsonSerializer.Deserialize<string[]>(json) ?? [];
        return run(args);
    }

    private static bool SameUser(Socket client)
    {
        if (!OperatingSystem.IsLinux())
            return true;
        var credentials = new byte[12];   // struct ucred: pid, uid, gid
        try
        {
            if (client.GetRawSocketOption(SolSocket, SoPeerCred, credentials) < 12)
                return false;
        }
        catch (SocketException)
        {
            return false;
        }
        return BitConverter.ToUInt32(credentials, 4) == GetEffectiveUserId();
    }

    // One request or answer line, at most MaxLine bytes; null when the peer sent none.
    private static string? ReadLine(Socket socket)
    {
        var data = new List<byte>();
        var buffer = new byte[4096];
        while (data.Count < MaxLine)
        {
            int n = socket.Receive(buffer);
            if (n == 0)
                break;
            int end = Array.IndexOf(buffer, (byte)'\n', 0, n);
            data.AddRange(buffer.AsSpan(0, end < 0 ? n : end).ToArray());
            if (end >= 0)
                return Encoding.UTF8.GetString(data.ToArray());
        }
        return data.Count == 0 ? null : Encoding.UTF8.GetString(data.ToArray());
    }

    private static bool AskToRaise(string socketPath)
    {
        // A start that won the lock a moment ago (several starts at once) may not listen yet.
        var deadline = DateTime.UtcNow + AnswerTimeout;
        while (true)
        {
            try
            {
                using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.SendTimeout = socket.ReceiveTimeout = (int)AnswerTimeout.TotalMilliseconds;
                socket.Connect(new UnixDomainSocketEndPoint(socketPath));
                socket.Send(Encoding.ASCII.GetBytes(RaiseRequest + "\n"));
                var buffer = new byte[64];
                int n = socket.Receive(buffer);
                return Encoding.ASCII.GetString(buffer, 0, n).Trim() == RaiseAnswer;
            }
            catch (SocketException e) when (e.SocketErrorCode is SocketError.ConnectionRefused or SocketError.AddressNotAvailable
                                            && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(50);
            }
            catch (Exception e) when (e is SocketException or IOException or ArgumentException)
            {
                return false;
            }
        }
    }

    // Opens (creating where it can) without waiting and without writing to an existing file.
    // Opened natively: the runtime's own file sharing would take a shared lock of its own.
    private static SafeFileHandle? OpenLock(string path)
    {
        if (Directory.Exists(path) || !Storage.RegularFile.IsAbsentOrRegular(path))
            return null;
        if (OperatingSystem.IsWindows())
        {
            try
            {
                return File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        int fd = OpenNative(path, OCreate | OCloExec, 0x180 /* 0600 */);
        if (fd < 0)
            return null;
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    private static bool TryLock(SafeFileHandle file) =>
        OperatingSystem.IsWindows() || Flock(file, LockExclusive | LockNonBlocking) == 0;

    // The same folder under another spelling of its path is still one key; links are resolved.
    private static string Key(string dataDir)
    {
        string real = dataDir;
        try
        {
            real = RealPath(dataDir) ?? dataDir;
        }
        catch (Exception)
        {
        }
        return Convert.ToHexString(Sha256.HashData(Encoding.UTF8.GetBytes(real)))[..16].ToLowerInvariant();
    }

    private static string RuntimeFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg) && Directory.Exists(xdg))
            return xdg;
        return Path.Combine(Path.GetTempPath(), $"chara-alarm-{Environment.UserName}");
    }

    private static bool EnsurePrivateFolder(string folder)
    {
        try
        {
            if (!Directory.Exists(folder))
            {
                if (OperatingSystem.IsWindows())
                    Directory.CreateDirectory(folder);
                else
                    Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static string? RealPath(string path)
    {
        if (OperatingSystem.IsWindows())
            return path;
        IntPtr result = RealPathNative(path, IntPtr.Zero);
        if (result == IntPtr.Zero)
            return null;
        try
        {
            return Marshal.PtrToStringUTF8(result);
        }
        finally
        {
            Free(result);
        }
    }

    private const int SolSocket = 1;
    private const int SoPeerCred = 17;
    private const int OCreate = 0x40;      // O_CREAT on Linux
    private const int OCloExec = 0x80000;  // O_CLOEXEC on Linux
    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;
    private const int LockUnlock = 8;

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int OpenNative(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(SafeFileHandle fd, int operation);

    [LibraryImport("libc", EntryPoint = "realpath", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr RealPathNative(string path, IntPtr resolved);

    [LibraryImport("libc", EntryPoint = "geteuid")]
    private static partial uint GetEffectiveUserId();

    [LibraryImport("libc", EntryPoint = "free")]
    private static partial void Free(IntPtr pointer);
}
