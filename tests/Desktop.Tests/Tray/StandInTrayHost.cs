using CharaAlarm.Desktop.Tray;
using Tmds.DBus.Protocol;

namespace CharaAlarm.Desktop.Tests.Tray;

/// What a desktop's tray host does with our item, on a private bus: it owns the watcher's name,
/// takes the item's registration, reads its tooltip and menu layout and sends menu clicks.
public sealed class StandInTrayHost : IPathMethodHandler, IDisposable
{
    readonly DBusConnection connection;
    readonly TaskCompletionSource<(string Service, string Sender)> registered = new(TaskCreationOptions.RunContinuationsAsynchronously);

    StandInTrayHost(DBusConnection connection) => this.connection = connection;

    public static async Task<StandInTrayHost> StartAsync(string address)
    {
        var connection = new DBusConnection(address);
        await connection.ConnectAsync();
        var host = new StandInTrayHost(connection);
        connection.AddMethodHandler(host);
        await connection.RequestNameAsync(StatusNotifierTray.WatcherName, RequestNameOptions.Default);
        return host;
    }

    public DBusConnection Connection => connection;

    /// The first item that registers: its service name and the bus name that sent it.
    public Task<(string Service, string Sender)> Registered => registered.Task;

    public string Path => "/StatusNotifierWatcher";
    public bool HandlesChildPaths => false;

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        if (context.Request.MemberAsString == "RegisterStatusNotifierItem")
        {
            var service = context.Request.GetBodyReader().ReadString();
            registered.TrySetResult((service, context.Request.SenderAsString ?? ""));
            context.Reply(context.CreateReplyWriter("").CreateMessage());
        }
        else context.ReplyUnknownMethodError();
        return default;
    }

    public void Dispose() => connection.Dispose();

    // the writer is a ref struct: the body goes into the writer itself, not a copy
    public delegate void Body(ref MessageWriter w);

    public Task<T> Call<T>(string destination, string path, string @interface, string member, string? signature,
        Body? body, MessageValueReader<T> read)
    {
        var w = connection.GetMessageWriter();
        try
        {
            w.WriteMethodCallHeader(destination: destination, path: path, @interface: @interface, member: member, signature: signature);
            body?.Invoke(ref w);
            return connection.CallMethodAsync(w.CreateMessage(), read, null).WaitAsync(TimeSpan.FromSeconds(30));
        }
        finally { w.Dispose(); }
    }

    /// The item's ToolTip property: (icon name, title, text).
    public Task<(string Icon, string Title, string Text)> ToolTipAsync(string service) =>
        Call(service, StatusNotifierTray.ItemPath, "org.freedesktop.DBus.Properties", "Get", "ss",
            (ref MessageWriter w) => { w.WriteString("org.kde.StatusNotifierItem"); w.WriteString("ToolTip"); },
            (m, _) =>
            {
                var r = m.GetBodyReader();
                r.ReadSignature();
                r.AlignStruct();
                var icon = r.ReadString();
                var end = r.ReadArrayStart(DBusType.Struct);
                while (r.HasNext(end)) { r.AlignStruct(); r.ReadInt32(); r.ReadInt32(); r.ReadArrayOfByte(); }
                return (icon, r.ReadString(), r.ReadString());
            });

    /// The menu's entries as (id, label, enabled) from GetLayout; a separator has no label.
    public Task<List<(int Id, string Label, bool Enabled)>> LayoutAsync(string service) =>
        Call(service, StatusNotifierTray.MenuPath, "com.canonical.dbusmenu", "GetLayout", "iias",
            (ref MessageWriter w) => { w.WriteInt32(0); w.WriteInt32(-1); w.WriteArray(Array.Empty<string>()); },
            (m, _) =>
            {
                var r = m.GetBodyReader();
                r.ReadUInt32();
                r.AlignStruct();
                r.ReadInt32();
                r.ReadDictionaryOfStringToVariantValue();
                var entries = new List<(int, string, bool)>();
                var end = r.ReadArrayStart(DBusType.Variant);
                while (r.HasNext(end))
                {
                    r.ReadSignature();
                    r.AlignStruct();
                    int id = r.ReadInt32();
                    var props = r.ReadDictionaryOfStringToVariantValue();
                    r.ReadArrayOfVariantValue();
                    entries.Add((id, props.TryGetValue("label", out var l) ? l.GetString() : "",
                        !props.TryGetValue("enabled", out var e) || e.GetBool()));
                }
                return entries;
            });

    /// A click on a menu entry, as a host sends it.
    public Task ClickAsync(string service, int id) =>
        Call(service, StatusNotifierTray.MenuPath, "com.canonical.dbusmenu", "Event", "isvu",
            (ref MessageWriter w) => { w.WriteInt32(id); w.WriteString("clicked"); w.WriteVariantInt32(0); w.WriteUInt32(0); }, (_, _) => 0);
}
