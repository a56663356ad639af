using System.Diagnostics;
using CharaAlarm.Desktop.Tests.Storage;
using CharaAlarm.Desktop.Tray;
using Tmds.DBus.Protocol;

namespace CharaAlarm.Desktop.Tests.Tray;

/// The tray item on a private session bus, with a stand-in for the tray host's watcher.
public sealed class StatusNotifierTrayTests : IDisposable
{
    readonly Process? bus;
    readonly string? address;

    public StatusNotifierTrayTests()
    {
        if (!File.Exists("/usr/bin/dbus-daemon") || !File.Exists("/usr/share/dbus-1/session.conf")) return;
        var psi = new ProcessStartInfo("dbus-daemon", "--session --nofork --nopidfile --print-address=1")
            { UseShellExecute = false, RedirectStandardOutput = true };
        bus = Process.Start(psi)!;
        address = bus.StandardOutput.ReadLine();
    }

    public void Dispose()
    {
        if (bus is { HasExited: false }) { bus.Kill(); bus.WaitForExit(5000); }
        bus?.Dispose();
    }

    static TrayMenu Menu(string tip, bool canSkip = true) => new("CharaAlarm", tip,
    [
        new(1, "ウィンドウを開く"), new(2, "次のアラーム 07:30", Enabled: false), new(3, "次の1回だけ休む", canSkip),
        new(4, "すべてのアラームをオフ"), new(5, ""), new(6, "終了"),
    ]);

    /// Owns the watcher's name and records what registers with it.
    sealed class StandInWatcher : IPathMethodHandler
    {
        public readonly TaskCompletionSource<(string Service, string Sender)> Registered = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public string Path => "/StatusNotifierWatcher";
        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            if (context.Request.MemberAsString == "RegisterStatusNotifierItem")
            {
                var service = context.Request.GetBodyReader().ReadString();
                Registered.TrySetResult((service, context.Request.SenderAsString ?? ""));
                context.Reply(context.CreateReplyWriter("").CreateMessage());
            }
            else context.ReplyUnknownMethodError();
            return default;
        }
    }

    // the writer is a ref struct: the body goes into the writer itself, not a copy
    delegate void Body(ref MessageWriter w);

    static Task<T> Call<T>(DBusConnection c, string destination, string path, string @interface, string member, string? signature,
        Body? body, MessageValueReader<T> read)
    {
        var w = c.GetMessageWriter();
        try
        {
            w.WriteMethodCallHeader(destination: destination, path: path, @interface: @interface, member: member, signature: signature);
            body?.Invoke(ref w);
            return c.CallMethodAsync(w.CreateMessage(), read, null).WaitAsync(TimeSpan.FromSeconds(20));
        }
        finally { w.Dispose(); }
    }

    static Task<(string Icon, string Title, string Text)> ToolTip(DBusConnection c, string service) =>
        Call(c, service, StatusNotifierTray.ItemPath, "org.freedesktop.DBus.Properties", "Get", "ss",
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

    /// The menu's entries as (id, label, enabled) from GetLayout.
    static Task<List<(int Id, string Label, bool Enabled)>> Layout(DBusConnection c, string service) =>
        Call(c, service, StatusNotifierTray.MenuPath, "com.canonical.dbusmenu", "GetLayout", "iias",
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

    [SkippableFact]
    public async Task The_item_registers_shows_its_tooltip_and_menu_and_a_click_on_skip_arrives()
    {
        Skip.If(address is null, "dbus-daemon is not installed");
        using var host = new DBusConnection(address);
        await host.ConnectAsync();
        var watcher = new StandInWatcher();
        host.AddMethodHandler(watcher);
        await host.RequestNameAsync(StatusNotifierTray.WatcherName, RequestNameOptions.Default);

        var clicks = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var log = new ListLog();
        using var tray = await StatusNotifierTray.StartAsync(address, "io.github.charaalarm.CharaAlarm", "io.github.charaalarm.CharaAlarm",
            Menu("次のアラーム 07:30 (あと 7時間12分)"), id => clicks.TrySetResult(id), log);
        Assert.NotNull(tray);
        var (service, _) = await watcher.Registered.Task.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(tray!.ServiceName, service);

        Assert.Equal(("io.github.charaalarm.CharaAlarm", "CharaAlarm", "次のアラーム 07:30 (あと 7時間12分)"), await ToolTip(host, service));
        Assert.Equal([(1, "ウィンドウを開く", true), (2, "次のアラーム 07:30", false), (3, "次の1回だけ休む", true),
            (4, "すべてのアラームをオフ", true), (5, "", true), (6, "終了", true)], await Layout(host, service));

        await Call(host, service, StatusNotifierTray.MenuPath, "com.canonical.dbusmenu", "Event", "isvu",
            (ref MessageWriter w) => { w.WriteInt32(3); w.WriteString("clicked"); w.WriteVariantInt32(0); w.WriteUInt32(0); }, (_, _) => 0);
        Assert.Equal(3, await clicks.Task.WaitAsync(TimeSpan.FromSeconds(20)));

        // all off: the tooltip says so and skip cannot be chosen
        tray.Update(Menu("アラームはオフです", canSkip: false));
        Assert.Equal("アラームはオフです", (await ToolTip(host, service)).Text);
        Assert.Contains((3, "次の1回だけ休む", false), await Layout(host, service));
    }

    [SkippableFact]
    public async Task Without_a_tray_host_nothing_is_shown_and_one_line_says_why()
    {
        Skip.If(address is null, "dbus-daemon is not installed");
        var log = new ListLog();
        var tray = await StatusNotifierTray.StartAsync(address, "io.github.charaalarm.CharaAlarm", "icon", Menu("x"), _ => { }, log);
        Assert.Null(tray);
        Assert.Equal(["No tray item: no tray host on the session bus (org.kde.StatusNotifierWatcher)"], log.Lines);
    }
}
