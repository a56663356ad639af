using CharaAlarm.Engine.Platform;
using Microsoft.Win32.SafeHandles;
using Tmds.DBus.Protocol;

namespace CharaAlarm.Desktop.Power;

/// The system's login manager (logind) on the system bus: a "sleep:idle" block inhibitor while
/// an alarm rings, and its PrepareForSleep(false) signal as the moment the machine woke up. The
/// bus is reached on a worker, so a missing or slow logind never holds up a ring.
public sealed class LogindPower : ISleepInhibitor, IDisposable
{
    public const string ServiceName = "org.freedesktop.login1";
    public const string ObjectPath = "/org/freedesktop/login1";
    public const string ManagerInterface = "org.freedesktop.login1.Manager";
    public const string What = "sleep:idle";
    public const string Who = "CharaAlarm";

    // the bus's own default reply timeout: nothing waits on these calls but the worker, and a
    // busy machine can take several seconds to answer
    static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(25);

    readonly Func<string?> address;
    readonly ILog log;
    readonly object gate = new();
    Task<DBusConnection?>? connecting;
    IDisposable? watch;
    bool loggedMissing, disposed;

    /// address: the system bus's (null: none on this machine).
    public LogindPower(Func<string?> address, ILog log)
    {
        this.address = address;
        this.log = log;
    }

    public event Action? Resumed;

    /// Starts listening for the end of a sleep; the first hold does the same (and any hold after
    /// a failed attempt).
    public Task StartAsync() => Connection();

    public IDisposable Hold(string why)
    {
        var hold = new InhibitHold();
        _ = Task.Run(async () =>
        {
            try
            {
                if (await Connection().ConfigureAwait(false) is not { } c) return;
                var fd = await c.CallMethodAsync(InhibitMessage(c, why), (Message m, object? _) => m.GetBodyReader().ReadHandle<SafeFileHandle>(), null)
                    .WaitAsync(CallTimeout).ConfigureAwait(false);
                hold.Set(fd);
                log.Write("power: sleep and idle held off while the alarm rings");
            }
            catch (Exception e)   // on a worker: whatever the bus does, the ring goes on without the lock
            {
                Missing("inhibitor refused: " + e.Message);
            }
        });
        return hold;
    }

    MessageBuffer InhibitMessage(DBusConnection c, string why)
    {
        using var w = c.GetMessageWriter();
        w.WriteMethodCallHeader(destination: ServiceName, path: ObjectPath, @interface: ManagerInterface, member: "Inhibit", signature: "ssss");
        w.WriteString(What);
        w.WriteString(Who);
        w.WriteString(why);
        w.WriteString("block");
        return w.CreateMessage();
    }

    Task<DBusConnection?> Connection()
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            // a bus that was missing or too slow once is tried again at the next hold, so one bad
            // moment does not leave every later ring without its lock
            if (connecting is { IsCompletedSuccessfully: true, Result: null })
                connecting = null;
            return connecting ??= ConnectAsync();
        }
    }

    async Task<DBusConnection?> ConnectAsync()
    {
        var a = address();
        if (a is null) { Missing("no system bus"); return null; }
        var c = new DBusConnection(a);
        try
        {
            await c.ConnectAsync().AsTask().WaitAsync(CallTimeout).ConfigureAwait(false);
            var w = await c.WatchSignalAsync(ServiceName, ObjectPath, ManagerInterface, "PrepareForSleep",
                (Message m, object? _) => m.GetBodyReader().ReadBool(),
                (Notification<bool> n) => { if (n.HasValue && !n.Value) Resumed?.Invoke(); },
                ObserverFlags.None, false, null).ConfigureAwait(false);
            lock (gate)
            {
                if (disposed) { w.Dispose(); c.Dispose(); return null; }
                watch = w;
            }
            return c;
        }
        catch (Exception e)   // no logind, a bus that refuses us, a timeout: all mean no lock
        {
            c.Dispose();
            Missing("system bus: " + e.Message);
            return null;
        }
    }

    // once: a machine without logind says so every ring otherwise
    void Missing(string why)
    {
        lock (gate)
        {
            if (loggedMissing) return;
            loggedMissing = true;
        }
        log.Write("power: cannot keep the machine awake while the alarm rings (" + why + ")");
    }

    public void Dispose()
    {
        Task<DBusConnection?>? c;
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            c = connecting;
            watch?.Dispose();
        }
        if (c is { IsCompletedSuccessfully: true, Result: { } connection }) connection.Dispose();
    }

    /// The lock is the file descriptor logind handed out: closing it releases the lock. A hold
    /// released before the answer came closes the descriptor as soon as it arrives.
    sealed class InhibitHold : IDisposable
    {
        SafeFileHandle? fd;
        bool released;

        public void Set(SafeFileHandle handle)
        {
            lock (this)
            {
                if (released) { handle.Dispose(); return; }
                fd = handle;
            }
        }

        public void Dispose()
        {
            lock (this)
            {
                released = true;
                fd?.Dispose();
                fd = null;
            }
        }
    }
}
