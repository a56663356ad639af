/*
 * Answers ShowItems calls on a bus connection of its own, so a test can see which items a client
 * wanted shown. StartAsync connects and claims the name, HandleMethodAsync stores each call's
 * URIs, and Shown hands them to the test.
 */
using CharaAlarm.Desktop.Bus;
using CharaAlarm.Desktop.Sharing;
using Tmds.DBus.Protocol;

namespace CharaAlarm.Desktop.Tests.Sharing;

/// Stands in for the file manager on a private bus: owns its name and keeps the items it was
/// asked to show.
public sealed class FakeFileManager : IPathMethodHandler, IDisposable
{
    readonly DBusConnection connection;
    readonly List<string[]> shown = [];

    FakeFileManager(DBusConnection c) => connection = c;

    public string Path => DBusPortals.FileManagerPath;
    public bool HandlesChildPaths => false;
    /// <summary>
    /// Returns a copy made under the lock, because calls can arrive while the test is reading.
    /// </summary>
    public IReadOnlyList<string[]> Shown { get { lock (shown) return [.. shown]; } }

    public static async Task<FakeFileManager> StartAsync(string address)
    {
        var c = new DBusConnection(address);
        await c.ConnectAsync();
        var fm = new FakeFileManager(c);
        // Registered before the name is requested, so a client that sees the name already finds a
        // handler behind it.
        c.AddMethodHandler(fm);
        await c.RequestNameAsync(DBusPortals.FileManagerName);
        return fm;
    }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        if (request.InterfaceAsString == DBusPortals.FileManagerName && request.MemberAsString == "ShowItems")
        {
            var uris = request.GetBodyReader().ReadArrayOfString();
            lock (shown) shown.Add(uris);
            // ShowItems returns no values, but the empty reply is still needed for the caller's
            // wait to end.
            using var w = context.CreateReplyWriter(null);
            context.Reply(w.CreateMessage());
        }
        else context.ReplyUnknownMethodError();
        return ValueTask.CompletedTask;
    }

    public void Dispose() => connection.Dispose();
}
