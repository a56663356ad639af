/*
 * Asks the desktop, over D-Bus, to show a file in the file manager, pick a save location, or open
 * a file or URI, and lists which bus services could do so. Save and open calls go through
 * RequestAsync: it connects, watches for the Response signal, sends the call, then waits for that
 * signal or a timeout. Each caller supplies only a delegate that writes the arguments in signature
 * order. ShowItemsAsync and ServicesAsync need just the method reply and skip the signal. No bus,
 * error replies and timeouts come back as PortalAnswer outcomes, and calls share no state but the
 * address source.
 */
using CharaAlarm.Desktop.Sharing;
using System.Text;
using Tmds.DBus.Protocol;

namespace CharaAlarm.Desktop.Bus;

/// The file manager and the freedesktop portal over the session bus. Portal requests answer
/// with a Response signal on a request object whose path is known before the call, so the
/// signal is watched first. A connection is made per call: calls are rare and each may wait long.
public sealed class DBusPortals : IDesktopPortals
{
    public const string FileManagerName = "org.freedesktop.FileManager1";
    public const string FileManagerPath = "/org/freedesktop/FileManager1";
    public const string PortalName = "org.freedesktop.portal.Desktop";
    public const string PortalPath = "/org/freedesktop/portal/desktop";
    const string RequestInterface = "org.freedesktop.portal.Request";
    const string ServiceUnknown = "org.freedesktop.DBus.Error.ServiceUnknown";
    const string NameHasNoOwner = "org.freedesktop.DBus.Error.NameHasNoOwner";
    const string UnknownMethod = "org.freedesktop.DBus.Error.UnknownMethod";
    const string UnknownInterface = "org.freedesktop.DBus.Error.UnknownInterface";
    /// <summary>
    /// Long because a person is choosing in a dialog; it only bounds a save dialog that nobody ever
    /// answers.
    /// </summary>
    static readonly TimeSpan DialogLimit = TimeSpan.FromMinutes(30);

    /// <summary>
    /// Asked again for each connection, so a changed answer takes effect at the next call.
    /// </summary>
    readonly Func<string?> address;

    /// address: the session bus address (null: no bus); by default the user's session bus.
    public DBusPortals(Func<string?>? address = null) => this.address = address ?? SessionBus.FindAddress;

    /// <summary>
    /// Null means no bus was reached, which differs from a set that lacks a name. Activatable names
    /// are merged with the running ones, because a service that is not running yet is started when
    /// it is called.
    /// </summary>
    public async Task<IReadOnlySet<string>?> ServicesAsync()
    {
        using var c = await ConnectAsync().ConfigureAwait(false);
        if (c == null) return null;
        var names = new HashSet<string>(await c.ListServicesAsync().ConfigureAwait(false));
        names.UnionWith(await c.ListActivatableServicesAsync().ConfigureAwait(false));
        return names;
    }

    /// <summary>
    /// There is no request object here: Done means only that the file manager accepted the call,
    /// and the answer carries no path.
    /// </summary>
    public async Task<PortalAnswer> ShowItemsAsync(string path)
    {
        using var c = await ConnectAsync().ConfigureAwait(false);
        if (c == null) return new PortalAnswer(PortalOutcome.NoBus);
        try
        {
            MessageBuffer message;
            using (var w = c.GetMessageWriter())
            {
                w.WriteMethodCallHeader(destination: FileManagerName, path: FileManagerPath, @interface: FileManagerName,
                    member: "ShowItems", signature: "ass");
                // The body must match "ass": an array of URIs, here with a single item, then a
                // string. A plain path would not do, hence FileUri.
                w.WriteArray(new[] { FileUri(path) });
                w.WriteString("");
                message = w.CreateMessage();
            }
            await c.CallMethodAsync(message).ConfigureAwait(false);
            return new PortalAnswer(PortalOutcome.Done);
        }
        catch (DBusErrorReplyException e) { return Refused(e); }
    }

    /// <summary>
    /// On Done the answer holds the local path the user chose, read from the Response signal;
    /// nothing is written to disk here.
    /// </summary>
    public Task<PortalAnswer> SaveFileAsync(string title, string suggestedName, string folder) =>
        RequestAsync("org.freedesktop.portal.FileChooser", "SaveFile", "ssa{sv}", DialogLimit, (ref MessageWriter w, string token) =>
        {
            w.WriteString("");
            w.WriteString(title);
            var options = w.WriteDictionaryStart();
            Entry(ref w, "handle_token"); w.WriteVariantString(token);
            Entry(ref w, "modal"); w.WriteVariantBool(true);
            Entry(ref w, "current_name"); w.WriteVariantString(suggestedName);
            // A folder that does not exist is left out, and the portal picks the starting place
            // itself.
            if (Directory.Exists(folder))
            {
                // a byte string with its terminating zero, as the portal expects file names
                Entry(ref w, "current_folder");
                // The option is a byte array, not a string: "/tmp" is sent as five bytes, the last
                // one zero.
                w.WriteVariant(VariantValue.Array((byte[])[.. Encoding.UTF8.GetBytes(folder), (byte)0]));
            }
            w.WriteDictionaryEnd(options);
        });

    /// <summary>
    /// The portal method takes an open file descriptor (the "h" in the signature) instead of a
    /// path, so the file is opened here first, and a file that cannot be opened gives Failed before
    /// any bus traffic.
    /// </summary>
    public async Task<PortalAnswer> OpenFileAsync(string path, TimeSpan timeout)
    {
        Microsoft.Win32.SafeHandles.SafeFileHandle handle;
        try { handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new PortalAnswer(PortalOutcome.Failed, e.Message); }
        // The await has to stay inside the using: returning the task directly would dispose the
        // handle while RequestAsync is still connecting, before the arguments are written.
        using (handle)
            return await RequestAsync("org.freedesktop.portal.OpenURI", "OpenFile", "sha{sv}", timeout, (ref MessageWriter w, string token) =>
            {
                w.WriteString("");
                w.WriteHandle(handle);
                var options = w.WriteDictionaryStart();
                Entry(ref w, "handle_token"); w.WriteVariantString(token);
                w.WriteDictionaryEnd(options);
            }).ConfigureAwait(false);
    }

    public Task<PortalAnswer> OpenUriAsync(string uri, TimeSpan timeout) =>
        RequestAsync("org.freedesktop.portal.OpenURI", "OpenURI", "ssa{sv}", timeout, (ref MessageWriter w, string token) =>
        {
            w.WriteString("");
            w.WriteString(uri);
            var options = w.WriteDictionaryStart();
            Entry(ref w, "handle_token"); w.WriteVariantString(token);
            w.WriteDictionaryEnd(options);
        });

    // The writer is a struct that keeps its own position: it must be passed by reference, or the
    // message ends up without what a helper wrote.
    delegate void WriteArguments(ref MessageWriter w, string token);

    /// A file path as a file:// URI, every byte that needs it percent-encoded.
    public static string FileUri(string path) => new Uri(Path.GetFullPath(path)).AbsoluteUri;

    /// <summary>
    /// Leaves the entry half written: the caller must write exactly one variant straight after, as
    /// the dictionary is a{sv}.
    /// </summary>
    static void Entry(ref MessageWriter w, string key)
    {
        w.WriteDictionaryEntryStart();
        w.WriteString(key);
    }

    /// <summary>
    /// Returns null both for a missing address and for a failed connection, so callers see one "no
    /// bus" case. A returned connection belongs to the caller, who disposes it.
    /// </summary>
    async Task<DBusConnection?> ConnectAsync()
    {
        var a = address();
        if (string.IsNullOrEmpty(a)) return null;
        var c = new DBusConnection(a);
        try
        {
            await c.ConnectAsync().ConfigureAwait(false);
            return c;
        }
        catch (Exception)
        {
            c.Dispose();
            return null;
        }
    }

    /// <summary>
    /// The four names mean that nobody offers the call, so they become NoService; other errors come
    /// from a service that is there and become Failed. An error with an empty message is reported
    /// by its name, so the text still says something.
    /// </summary>
    static PortalAnswer Refused(DBusErrorReplyException e) =>
        e.ErrorName is ServiceUnknown or NameHasNoOwner or UnknownMethod or UnknownInterface
            ? new PortalAnswer(PortalOutcome.NoService, e.ErrorName)
            : new PortalAnswer(PortalOutcome.Failed, e.ErrorMessage.Length > 0 ? e.ErrorMessage : e.ErrorName);

    /// <summary>
    /// The shared path of the portal calls. The order is fixed: connect, derive the request path,
    /// watch it, call, wait. Watching after the call could miss a quick answer and end in TimedOut.
    /// </summary>
    async Task<PortalAnswer> RequestAsync(string @interface, string member, string signature, TimeSpan timeout,
        WriteArguments writeArguments)
    {
        using var c = await ConnectAsync().ConfigureAwait(false);
        if (c == null) return new PortalAnswer(PortalOutcome.NoBus);
        var token = "chara" + Guid.NewGuid().ToString("N")[..12];
        // The portal builds the request path from the caller's unique name: ":1.42" becomes
        // "1_42", giving /org/freedesktop/portal/desktop/request/1_42/ plus the token. The same
        // token must reach the portal as handle_token, or the signal comes on another path.
        var sender = (c.UniqueName ?? "").TrimStart(':').Replace('.', '_');
        var handle = PortalPath + "/request/" + sender + "/" + token;
        // Continuations run asynchronously so that the waiting method does not resume inside the
        // connection's signal handler.
        var answer = new TaskCompletionSource<PortalAnswer>(TaskCreationOptions.RunContinuationsAsynchronously);
        try
        {
            using var watch = await c.WatchSignalAsync(null, handle, RequestInterface, "Response",
                (Message m, object? __) => ReadResponse(m),
                (Notification<PortalAnswer> n) => { if (n.HasValue) answer.TrySetResult(n.Value); },
                ObserverFlags.None, false, null).ConfigureAwait(false);
            MessageBuffer message;
            // Disposed in a finally because a using variable cannot be passed by ref, which the
            // delegate needs.
            var w = c.GetMessageWriter();
            try
            {
                w.WriteMethodCallHeader(destination: PortalName, path: PortalPath, @interface: @interface, member: member, signature: signature);
                writeArguments(ref w, token);
                message = w.CreateMessage();
            }
            finally { w.Dispose(); }
            // This reply only says that the request was accepted; a refusal throws here and is
            // mapped by Refused.
            await c.CallMethodAsync(message).ConfigureAwait(false);
            // The timeout starts after the call has been accepted, so connecting and the call
            // itself do not count towards it.
            var done = await Task.WhenAny(answer.Task, Task.Delay(timeout)).ConfigureAwait(false);
            if (done == answer.Task) return answer.Task.Result;
            // Done before the return, while the connection that made the request is still open.
            await CloseRequestAsync(c, handle).ConfigureAwait(false);
            return new PortalAnswer(PortalOutcome.TimedOut);
        }
        catch (DBusErrorReplyException e) { return Refused(e); }
        catch (DBusExceptionBase e) { return new PortalAnswer(PortalOutcome.Failed, e.Message); }
    }

    // A request given up on is closed, as the portal expects, rather than left to the portal to
    // notice the caller gone: its dialog goes away, and the portal never works on an abandoned call.
    static async Task CloseRequestAsync(DBusConnection c, string handle)
    {
        try
        {
            MessageBuffer message;
            using (var w = c.GetMessageWriter())
            {
                w.WriteMethodCallHeader(destination: PortalName, path: handle, @interface: RequestInterface, member: "Close");
                message = w.CreateMessage();
            }
            // Waits five seconds at most, so a silent portal cannot hold up the TimedOut answer.
            // WhenAny does not throw when the call fails; an error reply just ends the wait.
            await Task.WhenAny(c.CallMethodAsync(message), Task.Delay(TimeSpan.FromSeconds(5))).ConfigureAwait(false);
        }
        catch (DBusExceptionBase) { }   // already answered or gone: nothing left to close
    }

    static PortalAnswer ReadResponse(Message m)
    {
        var r = m.GetBodyReader();
        uint code = r.ReadUInt32();
        string? path = null;
        var results = r.ReadDictionaryOfStringToVariantValue();
        if (results.TryGetValue("uris", out var uris) && uris.Count > 0)
        {
            var first = uris.GetItem(0).GetString();
            if (Uri.TryCreate(first, UriKind.Absolute, out var u) && u.IsFile) path = u.LocalPath;
        }
        return code switch
        {
            0 => new PortalAnswer(PortalOutcome.Done, "", path),
            1 => new PortalAnswer(PortalOutcome.Cancelled),
            _ => new PortalAnswer(PortalOutcome.Failed, "the portal ended the request (" + code + ")"),
        };
    }
}
