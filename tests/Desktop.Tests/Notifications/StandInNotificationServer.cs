/*
 * Plays a desktop notification service on the D-Bus address a test passes in, and lets the test
 * act as the user. StartAsync connects, registers the handler and then claims the service name;
 * from there HandleMethodAsync records Notify calls while the test polls with WaitFor or reads
 * Notifications. The id in a Shown record is what the test hands to Invoke or Dismiss, which
 * signal back over the same connection.
 */
using CharaAlarm.Desktop.Notifications;
using Tmds.DBus.Protocol;

namespace CharaAlarm.Desktop.Tests.Notifications;

/// Stands in for the desktop's notification server on a private bus: keeps every Notify call and
/// presses a notification's buttons as a user would (ActionInvoked), which no real server lets a test do.
public sealed class StandInNotificationServer : IPathMethodHandler, IDisposable
{
    public sealed record Shown(uint Id, uint ReplacesId, string Summary, string Body, string[] Actions, string[] HintKeys);

    readonly DBusConnection connection;
    /// <summary>
    /// Also the lock object for itself and lastId: the handler appends while the test thread reads.
    /// </summary>
    readonly List<Shown> shown = [];
    /// <summary>
    /// Incremented before use, so the first id is 1 and 0 stays free to mean "replaces nothing".
    /// </summary>
    uint lastId;

    StandInNotificationServer(DBusConnection c) => connection = c;

    public string Path => FreedesktopNotifier.ObjectPath;
    public bool HandlesChildPaths => false;
    /// <summary>
    /// Copied under the lock, so a caller can enumerate the result while more calls arrive.
    /// </summary>
    public IReadOnlyList<Shown> Notifications { get { lock (shown) return [.. shown]; } }

    public static async Task<StandInNotificationServer> StartAsync(string address)
    {
        var c = new DBusConnection(address);
        await c.ConnectAsync();
        var server = new StandInNotificationServer(c);
        // Registered before the name is claimed, so a client that finds the name owned already
        // gets answers.
        c.AddMethodHandler(server);
        await c.RequestNameAsync(FreedesktopNotifier.ServiceName);
        return server;
    }

    /// Waits for the count-th notification (1 = the first); null on timeout.
    public Shown? WaitFor(int count, TimeSpan timeout)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            // Counts calls, not distinct ids: after one notification and one update of it,
            // WaitFor(2) returns the update.
            lock (shown)
                if (shown.Count >= count) return shown[count - 1];
            Thread.Sleep(20);
        }
        return null;
    }

    /// The user presses the button with this action key.
    public void Invoke(uint id, string actionKey)
    {
        using var writer = connection.GetMessageWriter();
        // The null destination makes this a broadcast; the writes below must match the signature
        // "us", id first, then key.
        writer.WriteSignalHeader(null, FreedesktopNotifier.ObjectPath, FreedesktopNotifier.ServiceName, "ActionInvoked", "us");
        writer.WriteUInt32(id);
        writer.WriteString(actionKey);
        connection.TrySendMessage(writer.CreateMessage());
    }

    /// The notification is closed (reason 2: dismissed by the user).
    public void Dismiss(uint id)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteSignalHeader(null, FreedesktopNotifier.ObjectPath, FreedesktopNotifier.ServiceName, "NotificationClosed", "uu");
        writer.WriteUInt32(id);
        writer.WriteUInt32(2);
        connection.TrySendMessage(writer.CreateMessage());
    }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        if (request.InterfaceAsString != FreedesktopNotifier.ServiceName) { context.ReplyUnknownMethodError(); return ValueTask.CompletedTask; }
        switch (request.MemberAsString)
        {
            case "Notify":
            {
                // Arguments can only be read in order, so the unused strings are read too, to
                // reach those behind them.
                var r = request.GetBodyReader();
                r.ReadString();   // app name
                var replaces = r.ReadUInt32();
                r.ReadString();   // icon
                var summary = r.ReadString();
                var body = r.ReadString();
                var actions = r.ReadArrayOfString();
                var hints = r.ReadDictionaryOfStringToVariantValue();
                uint id;
                lock (shown)
                {
                    // A replacing call keeps its id and leaves lastId alone: replaces values 0, 1,
                    // 0 yield ids 1, 1, 2.
                    id = replaces != 0 ? replaces : ++lastId;
                    shown.Add(new Shown(id, replaces, summary, body, actions, [.. hints.Keys]));
                }
                using var w = context.CreateReplyWriter("u");
                w.WriteUInt32(id);
                context.Reply(w.CreateMessage());
                break;
            }
            case "CloseNotification":
            {
                var id = request.GetBodyReader().ReadUInt32();
                // The empty reply is sent before the closed signal, so the call is answered first.
                using (var w = context.CreateReplyWriter(null)) context.Reply(w.CreateMessage());
                Dismiss(id);
                break;
            }
            case "GetCapabilities":
            {
                using var w = context.CreateReplyWriter("as");
                w.WriteArray(new[] { "actions", "body" });
                context.Reply(w.CreateMessage());
                break;
            }
            default:
                context.ReplyUnknownMethodError();
                break;
        }
        return ValueTask.CompletedTask;
    }

    public void Dispose() => connection.Dispose();
}
