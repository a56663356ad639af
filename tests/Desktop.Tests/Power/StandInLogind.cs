/*
 * Answers logind's Inhibit call with the write end of a fresh pipe and keeps the read end, so the
 * holder's closing of its descriptor can be observed as the end of the pipe. StartAsync connects,
 * registers the handler and takes logind's name; calls then arrive at HandleMethodAsync, which
 * records an Inhibitor for each. The list is shared between the bus connection and the test's
 * thread, so it is read and changed only under its lock.
 */
using System.Runtime.InteropServices;
using CharaAlarm.Desktop.Power;
using Microsoft.Win32.SafeHandles;
using Tmds.DBus.Protocol;

namespace CharaAlarm.Desktop.Tests.Power;

/// Stands in for logind on a private bus (these machines have none): hands out an inhibitor as
/// logind does, the write end of a pipe, and sees it released when the pipe's far end closes;
/// announces the end of a sleep with PrepareForSleep(false).
public sealed class StandInLogind : IPathMethodHandler, IDisposable
{
    /// <summary>
    /// Released completes when no copy of the pipe's write end is open any more; until then the
    /// lock counts as held.
    /// </summary>
    public sealed record Inhibitor(string What, string Who, string Why, string Mode, Task Released);

    readonly DBusConnection connection;
    readonly List<Inhibitor> inhibitors = [];

    StandInLogind(DBusConnection c) => connection = c;

    public string Path => LogindPower.ObjectPath;
    public bool HandlesChildPaths => false;
    /// <summary>
    /// Returns a copy made under the lock, so a caller can go through it while new calls arrive.
    /// </summary>
    public IReadOnlyList<Inhibitor> Inhibitors { get { lock (inhibitors) return [.. inhibitors]; } }

    public static async Task<StandInLogind> StartAsync(string address)
    {
        var c = new DBusConnection(address);
        await c.ConnectAsync();
        var logind = new StandInLogind(c);
        // Registered before the name is requested, so a client that finds the name also finds a
        // handler behind it.
        c.AddMethodHandler(logind);
        await c.RequestNameAsync(LogindPower.ServiceName);
        return logind;
    }

    /// <summary>
    /// Blocks the calling thread and looks every 20 ms. It returns the first inhibitor ever
    /// recorded, even one already released, and null when the time runs out.
    /// </summary>
    public Inhibitor? WaitForInhibitor(TimeSpan timeout)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            lock (inhibitors) if (inhibitors.Count > 0) return inhibitors[0];
            Thread.Sleep(20);
        }
        return null;
    }

    public void PrepareForSleep(bool start)
    {
        using var w = connection.GetMessageWriter();
        // No destination, so the signal goes to every subscriber; "b" announces the single boolean
        // written next.
        w.WriteSignalHeader(null, LogindPower.ObjectPath, LogindPower.ManagerInterface, "PrepareForSleep", "b");
        w.WriteBool(start);
        connection.TrySendMessage(w.CreateMessage());
    }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        if (request.InterfaceAsString != LogindPower.ManagerInterface || request.MemberAsString != "Inhibit")
        {
            context.ReplyUnknownMethodError();
            return ValueTask.CompletedTask;
        }
        var r = request.GetBodyReader();
        // The four strings have to be read in the order in which Inhibit sends them.
        string what = r.ReadString(), who = r.ReadString(), why = r.ReadString(), mode = r.ReadString();
        var fds = new int[2];
        if (pipe(fds) != 0) throw new InvalidOperationException("pipe failed");
        var readEnd = new SafeFileHandle(fds[0], ownsHandle: true);
        // This process must close its own copy after replying; if it stayed open, the read end
        // would never reach its end and Released would never complete.
        using (var writeEnd = new SafeFileHandle(fds[1], ownsHandle: true))
        {
            using var w = context.CreateReplyWriter("h");
            w.WriteHandle(writeEnd);
            context.Reply(w.CreateMessage());
        }
        // released once every copy of the write end is closed: the read end then sees its end
        var released = Task.Run(() =>
        {
            // ReadByte blocks a pool thread until the end of the pipe, where it returns -1. The
            // stream owns the read end and closes it afterwards.
            using var stream = new FileStream(readEnd, FileAccess.Read, 1);
            while (stream.ReadByte() >= 0) { }
        });
        lock (inhibitors) inhibitors.Add(new Inhibitor(what, who, why, mode, released));
        return ValueTask.CompletedTask;
    }

    public void Dispose() => connection.Dispose();

    [DllImport("libc", SetLastError = true)]
    private static extern int pipe([Out] int[] fds);
}
