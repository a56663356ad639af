using System.Text;
using CharaAlarm.Engine.Platform;
using Tmds.DBus.Protocol;

namespace CharaAlarm.Desktop.Tray;

/// The app's item in the desktop's tray: a StatusNotifierItem on the session bus with its menu
/// (com.canonical.dbusmenu), registered with the tray host's watcher. Where no host watches,
/// nothing is shown and one log line says so. Menu clicks arrive on the D-Bus thread.
/// It runs past 300 lines because the item and its menu are two D-Bus interfaces over one state
/// (tooltip, labels, revision) that neither could keep without the other's internals.
public sealed class StatusNotifierTray : IDisposable
{
    public const string WatcherName = "org.kde.StatusNotifierWatcher";
    const string WatcherPath = "/StatusNotifierWatcher";
    const string ItemInterface = "org.kde.StatusNotifierItem";
    const string MenuInterface = "com.canonical.dbusmenu";
    const string PropertiesInterface = "org.freedesktop.DBus.Properties";
    public const string ItemPath = "/StatusNotifierItem";
    public const string MenuPath = "/MenuBar";

    readonly DBusConnection connection;
    readonly string id, iconName;
    readonly Action<int> clicked;
    readonly object gate = new();
    TrayMenu menu;
    uint revision = 1;

    StatusNotifierTray(DBusConnection connection, string id, string iconName, TrayMenu menu, Action<int> clicked)
    {
        this.connection = connection;
        this.id = id;
        this.iconName = iconName;
        this.menu = menu;
        this.clicked = clicked;
    }

    /// The bus name the item goes by.
    public string ServiceName { get; private set; } = "";

    /// Puts the item in the tray; null (with one log line) when there is no bus or no tray host.
    public static async Task<StatusNotifierTray?> StartAsync(string? busAddress, string id, string iconName, TrayMenu menu,
        Action<int> clicked, ILog log)
    {
        if (busAddress is null) { log.Write("No tray item: no D-Bus session bus"); return null; }
        var connection = new DBusConnection(busAddress);
        try
        {
            await connection.ConnectAsync().ConfigureAwait(false);
            var tray = new StatusNotifierTray(connection, id, iconName, menu, clicked);
            connection.AddMethodHandler(new Handler(tray, ItemPath));
            connection.AddMethodHandler(new Handler(tray, MenuPath));
            tray.ServiceName = $"org.kde.StatusNotifierItem-{Environment.ProcessId}-1";
            await connection.RequestNameAsync(tray.ServiceName, RequestNameOptions.Default).ConfigureAwait(false);
            await connection.CallMethodAsync(tray.RegisterMessage()).ConfigureAwait(false);
            log.Write("Tray item registered as " + tray.ServiceName);
            return tray;
        }
        catch (DBusErrorReplyException e) when (e.ErrorName is "org.freedesktop.DBus.Error.ServiceUnknown" or "org.freedesktop.DBus.Error.NameHasNoOwner")
        {
            connection.Dispose();
            log.Write("No tray item: no tray host on the session bus (" + WatcherName + ")");
            return null;
        }
        catch (Exception e) when (e is DBusExceptionBase or IOException or System.Net.Sockets.SocketException)
        {
            connection.Dispose();
            log.Write("No tray item: " + e.Message);
            return null;
        }
    }

    /// Shows a new tooltip and menu; hosts are told by signals.
    public void Update(TrayMenu next)
    {
        uint shown;
        lock (gate)
        {
            if (next == menu || next.Title == menu.Title && next.ToolTip == menu.ToolTip && next.Entries.SequenceEqual(menu.Entries)) return;
            menu = next;
            shown = ++revision;
        }
        Signal(ItemPath, ItemInterface, "NewToolTip", "", null);
        Signal(ItemPath, ItemInterface, "NewTitle", "", null);
        Signal(MenuPath, MenuInterface, "LayoutUpdated", "ui", (ref MessageWriter w) => { w.WriteUInt32(shown); w.WriteInt32(0); });
    }

    public void Dispose() => connection.Dispose();

    TrayMenu Menu { get { lock (gate) return menu; } }
    uint Revision { get { lock (gate) return revision; } }

    MessageBuffer RegisterMessage()
    {
        using var w = connection.GetMessageWriter();
        w.WriteMethodCallHeader(destination: WatcherName, path: WatcherPath, @interface: WatcherName,
            member: "RegisterStatusNotifierItem", signature: "s");
        w.WriteString(ServiceName);
        return w.CreateMessage();
    }

    // the writer is a ref struct: a body written into a copy of it would be lost
    delegate void Body(ref MessageWriter w);

    void Signal(string path, string @interface, string member, string signature, Body? body)
    {
        var w = connection.GetMessageWriter();
        try
        {
            w.WriteSignalHeader(path: path, @interface: @interface, member: member, signature: signature.Length == 0 ? null : signature);
            body?.Invoke(ref w);
            connection.TrySendMessage(w.CreateMessage());
        }
        finally { w.Dispose(); }
    }

    // ---- the item -------------------------------------------------------------------------------

    static readonly string[] ItemProperties =
        ["Category", "Id", "Title", "Status", "IconName", "ToolTip", "Menu", "ItemIsMenu", "WindowId"];
    static readonly string[] MenuProperties = ["Version", "TextDirection", "Status", "IconThemePath"];

    void WriteItemProperty(ref MessageWriter w, string name)
    {
        var m = Menu;
        switch (name)
        {
            case "Category": w.WriteVariantString("ApplicationStatus"); break;
            case "Id": w.WriteVariantString(id); break;
            case "Title": w.WriteVariantString(m.Title); break;
            case "Status": w.WriteVariantString("Active"); break;
            case "IconName": w.WriteVariantString(iconName); break;
            case "ItemIsMenu": w.WriteVariantBool(false); break;
            case "WindowId": w.WriteVariantInt32(0); break;
            case "Menu": w.WriteVariantObjectPath(MenuPath); break;
            case "ToolTip":
                // (icon name, icon pixmaps, title, description)
                w.WriteSignature("(sa(iiay)ss)");
                w.WriteStructureStart();
                w.WriteString(iconName);
                w.WriteArrayEnd(w.WriteArrayStart(DBusType.Struct));
                w.WriteString(m.Title);
                w.WriteString(m.ToolTip);
                break;
        }
    }

    void WriteMenuProperty(ref MessageWriter w, string name)
    {
        switch (name)
        {
            case "Version": w.WriteVariantUInt32(3); break;
            case "TextDirection": w.WriteVariantString("ltr"); break;
            case "Status": w.WriteVariantString("normal"); break;
            case "IconThemePath":
                w.WriteSignature("as");
                w.WriteArray(Array.Empty<string>());
                break;
        }
    }

    // ---- the menu -------------------------------------------------------------------------------

    /// One node of the layout: (id, properties, children as variants).
    void WriteNode(ref MessageWriter w, TrayMenu m, int nodeId, bool children)
    {
        w.WriteStructureStart();
        w.WriteInt32(nodeId);
        var props = w.WriteDictionaryStart();
        if (nodeId == 0)
        {
            w.WriteDictionaryEntryStart();
            w.WriteString("children-display");
            w.WriteVariantString("submenu");
        }
        else if (m.Entries.FirstOrDefault(e => e.Id == nodeId) is { } entry)
            WriteEntryProperties(ref w, entry);
        w.WriteDictionaryEnd(props);
        var kids = w.WriteArrayStart(DBusType.Variant);
        if (children && nodeId == 0)
            foreach (var e in m.Entries)
            {
                w.WriteSignature("(ia{sv}av)");
                WriteNode(ref w, m, e.Id, false);
            }
        w.WriteArrayEnd(kids);
    }

    static void WriteEntryProperties(ref MessageWriter w, TrayMenu.Entry entry)
    {
        w.WriteDictionaryEntryStart();
        if (entry.Label.Length == 0)
        {
            w.WriteString("type");
            w.WriteVariantString("separator");
            return;
        }
        w.WriteString("label");
        w.WriteVariantString(entry.Label);
        w.WriteDictionaryEntryStart();
        w.WriteString("enabled");
        w.WriteVariantBool(entry.Enabled);
    }

    void HandleMenu(MethodContext context)
    {
        var request = context.Request;
        var reader = request.GetBodyReader();
        var m = Menu;
        switch (request.MemberAsString)
        {
            case "GetLayout":
            {
                int parent = reader.ReadInt32();
                var w = context.CreateReplyWriter("u(ia{sv}av)");
                w.WriteUInt32(Revision);
                WriteNode(ref w, m, parent, true);
                context.Reply(w.CreateMessage());
                w.Dispose();
                return;
            }
            case "GetGroupProperties":
            {
                var ids = reader.ReadArrayOfInt32();
                var w = context.CreateReplyWriter("a(ia{sv})");
                var all = w.WriteArrayStart(DBusType.Struct);
                foreach (var e in m.Entries.Where(e => ids.Length == 0 || ids.Contains(e.Id)))
                {
                    w.WriteStructureStart();
                    w.WriteInt32(e.Id);
                    var props = w.WriteDictionaryStart();
                    WriteEntryProperties(ref w, e);
                    w.WriteDictionaryEnd(props);
                }
                w.WriteArrayEnd(all);
                context.Reply(w.CreateMessage());
                w.Dispose();
                return;
            }
            case "GetProperty":
            {
                int entryId = reader.ReadInt32();
                var name = reader.ReadString();
                var entry = m.Entries.FirstOrDefault(e => e.Id == entryId);
                var w = context.CreateReplyWriter("v");
                if (name == "enabled") w.WriteVariantBool(entry?.Enabled ?? false);
                else w.WriteVariantString(name == "label" ? entry?.Label ?? "" : "");
                context.Reply(w.CreateMessage());
                w.Dispose();
                return;
            }
            case "Event":
            {
                int entryId = reader.ReadInt32();
                var eventId = reader.ReadString();
                if (eventId == "clicked" && m.Entries.Any(e => e.Id == entryId && e.Enabled && e.Label.Length > 0)) clicked(entryId);
                if (!context.NoReplyExpected) context.Reply(context.CreateReplyWriter("").CreateMessage());
                return;
            }
            case "EventGroup":
            {
                // a(isvu): id, event, data, timestamp
                var end = reader.ReadArrayStart(DBusType.Struct);
                while (reader.HasNext(end))
                {
                    reader.AlignStruct();
                    int entryId = reader.ReadInt32();
                    var eventId = reader.ReadString();
                    reader.ReadVariantValue();
                    reader.ReadUInt32();
                    if (eventId == "clicked" && m.Entries.Any(e => e.Id == entryId && e.Enabled)) clicked(entryId);
                }
                var w = context.CreateReplyWriter("ai");
                w.WriteArray(Array.Empty<int>());
                context.Reply(w.CreateMessage());
                w.Dispose();
                return;
            }
            case "AboutToShow":
            {
                var w = context.CreateReplyWriter("b");
                w.WriteBool(false);
                context.Reply(w.CreateMessage());
                w.Dispose();
                return;
            }
            case "AboutToShowGroup":
            {
                var w = context.CreateReplyWriter("aiai");
                w.WriteArray(Array.Empty<int>());
                w.WriteArray(Array.Empty<int>());
                context.Reply(w.CreateMessage());
                w.Dispose();
                return;
            }
        }
        context.ReplyUnknownMethodError();
    }

    void HandleItem(MethodContext context)
    {
        switch (context.Request.MemberAsString)
        {
            // a click on the icon opens the window, as the menu's first entry does
            case "Activate" or "SecondaryActivate":
                if (Menu.Entries.FirstOrDefault() is { } open) clicked(open.Id);
                if (!context.NoReplyExpected) context.Reply(context.CreateReplyWriter("").CreateMessage());
                return;
            case "ContextMenu" or "Scroll":
                if (!context.NoReplyExpected) context.Reply(context.CreateReplyWriter("").CreateMessage());
                return;
        }
        context.ReplyUnknownMethodError();
    }

    void HandleProperties(MethodContext context, bool item)
    {
        var reader = context.Request.GetBodyReader();
        var @interface = reader.ReadString();
        var names = item ? ItemProperties : MenuProperties;
        if (@interface != (item ? ItemInterface : MenuInterface)) { context.ReplyError("org.freedesktop.DBus.Error.UnknownInterface", @interface); return; }
        switch (context.Request.MemberAsString)
        {
            case "Get":
            {
                var name = reader.ReadString();
                if (!names.Contains(name)) { context.ReplyError("org.freedesktop.DBus.Error.UnknownProperty", name); return; }
                var w = context.CreateReplyWriter("v");
                if (item) WriteItemProperty(ref w, name); else WriteMenuProperty(ref w, name);
                context.Reply(w.CreateMessage());
                w.Dispose();
                return;
            }
            case "GetAll":
            {
                var w = context.CreateReplyWriter("a{sv}");
                var all = w.WriteDictionaryStart();
                foreach (var name in names)
                {
                    w.WriteDictionaryEntryStart();
                    w.WriteString(name);
                    if (item) WriteItemProperty(ref w, name); else WriteMenuProperty(ref w, name);
                }
                w.WriteDictionaryEnd(all);
                context.Reply(w.CreateMessage());
                w.Dispose();
                return;
            }
        }
        context.ReplyError("org.freedesktop.DBus.Error.PropertyReadOnly", "the tray item's properties are read-only");
    }

    static readonly byte[] ItemXml = Encoding.UTF8.GetBytes("""
        <interface name="org.kde.StatusNotifierItem">
          <property name="Category" type="s" access="read"/><property name="Id" type="s" access="read"/>
          <property name="Title" type="s" access="read"/><property name="Status" type="s" access="read"/>
          <property name="IconName" type="s" access="read"/><property name="ToolTip" type="(sa(iiay)ss)" access="read"/>
          <property name="Menu" type="o" access="read"/><property name="ItemIsMenu" type="b" access="read"/>
          <property name="WindowId" type="i" access="read"/>
          <method name="Activate"><arg type="i" direction="in"/><arg type="i" direction="in"/></method>
          <method name="SecondaryActivate"><arg type="i" direction="in"/><arg type="i" direction="in"/></method>
          <method name="ContextMenu"><arg type="i" direction="in"/><arg type="i" direction="in"/></method>
          <method name="Scroll"><arg type="i" direction="in"/><arg type="s" direction="in"/></method>
          <signal name="NewTitle"/><signal name="NewIcon"/><signal name="NewToolTip"/><signal name="NewStatus"><arg type="s"/></signal>
        </interface>
        """);

    static readonly byte[] MenuXml = Encoding.UTF8.GetBytes("""
        <interface name="com.canonical.dbusmenu">
          <property name="Version" type="u" access="read"/><property name="TextDirection" type="s" access="read"/>
          <property name="Status" type="s" access="read"/><property name="IconThemePath" type="as" access="read"/>
          <method name="GetLayout"><arg type="i" direction="in"/><arg type="i" direction="in"/><arg type="as" direction="in"/>
            <arg type="u" direction="out"/><arg type="(ia{sv}av)" direction="out"/></method>
          <method name="GetGroupProperties"><arg type="ai" direction="in"/><arg type="as" direction="in"/><arg type="a(ia{sv})" direction="out"/></method>
          <method name="GetProperty"><arg type="i" direction="in"/><arg type="s" direction="in"/><arg type="v" direction="out"/></method>
          <method name="Event"><arg type="i" direction="in"/><arg type="s" direction="in"/><arg type="v" direction="in"/><arg type="u" direction="in"/></method>
          <method name="EventGroup"><arg type="a(isvu)" direction="in"/><arg type="ai" direction="out"/></method>
          <method name="AboutToShow"><arg type="i" direction="in"/><arg type="b" direction="out"/></method>
          <method name="AboutToShowGroup"><arg type="ai" direction="in"/><arg type="ai" direction="out"/><arg type="ai" direction="out"/></method>
          <signal name="ItemsPropertiesUpdated"><arg type="a(ia{sv})"/><arg type="a(ias)"/></signal>
          <signal name="LayoutUpdated"><arg type="u"/><arg type="i"/></signal>
        </interface>
        """);

    sealed class Handler(StatusNotifierTray tray, string path) : IPathMethodHandler
    {
        public string Path => path;
        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            bool item = path == ItemPath;
            if (context.IsDBusIntrospectRequest)
            {
                context.ReplyIntrospectXml([item ? ItemXml : MenuXml], Array.Empty<string>());
                return default;
            }
            try
            {
                if (context.Request.InterfaceAsString == PropertiesInterface) tray.HandleProperties(context, item);
                else if (item) tray.HandleItem(context);
                else tray.HandleMenu(context);
            }
            catch (Exception e) when (e is InvalidOperationException or DBusExceptionBase or IndexOutOfRangeException)
            {
                if (!context.ReplySent) context.ReplyError("org.freedesktop.DBus.Error.InvalidArgs", e.Message);
            }
            return default;
        }
    }
}
