/*
 * Shows the desktop's picture chooser over D-Bus and turns its outcome into a ChooserAnswer.
 * OpenAsync owns the connection and translates bus and portal errors to NotAvailable, which tells
 * the caller that another chooser may be tried. AskAsync watches the expected request path, sends
 * the message from OpenFileMessage and waits for the Response signal, which ReadResponse decodes.
 * The token ties these steps together: it is part of the watched path and is also sent as an
 * option.
 */
using CharaAlarm.Desktop.Gallery;
using Tmds.DBus.Protocol;

namespace CharaAlarm.Desktop.Bus;

/// The desktop's file chooser through the freedesktop portal (FileChooser.OpenFile on the
/// session bus): the dialog GNOME and KDE users know, and one that works sandboxed.
public static class PortalFileChooser
{
    public const string Service = "org.freedesktop.portal.Desktop";
    public const string ObjectPath = "/org/freedesktop/portal/desktop";
    public const string Interface = "org.freedesktop.portal.FileChooser";
    /// <summary>
    /// Limits only the wait for the method reply, which comes before the user has chosen; the
    /// choice itself has no deadline.
    /// </summary>
    static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(10);

    public const string FilterName = "Pictures";
    /// <summary>
    /// Written twice into the message, in "filters" and in "current_filter", so that the
    /// preselected filter is identical to the one offered.
    /// </summary>
    public static readonly string[] ImageTypes = ["image/png", "image/jpeg", "image/webp", "image/gif", "image/bmp"];

    /// Opens the chooser and waits for the user. A bus without a portal answers NotAvailable.
    public static async Task<ChooserAnswer> OpenAsync(string? busAddress, string title, string parentWindow = "")
    {
        if (string.IsNullOrEmpty(busAddress)) return ChooserAnswer.NotAvailable("no session bus");
        using var connection = new DBusConnection(busAddress);
        try
        {
            // Has its own try because any kind of failure here means no usable bus, while the
            // later one catches only particular D-Bus errors.
            await connection.ConnectAsync().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            return ChooserAnswer.NotAvailable("the session bus cannot be reached: " + e.Message);
        }
        try
        {
            // Awaited rather than returned as a task, so that errors reach the catches below and
            // the connection stays open until the answer is in.
            return await AskAsync(connection, title, parentWindow).ConfigureAwait(false);
        }
        catch (DBusErrorReplyException e)
        {
            // no portal (ServiceUnknown), or one that refuses the call: the fallback chooser may still work
            return ChooserAnswer.NotAvailable("the file chooser portal answered " + e.ErrorName + ": " + e.Message);
        }
        catch (DBusConnectionClosedException e)
        {
            return ChooserAnswer.NotAvailable("the session bus closed the connection: " + e.Message);
        }
    }

    static async Task<ChooserAnswer> AskAsync(DBusConnection connection, string title, string parentWindow)
    {

        // the request's path is known in advance: listen before calling, so no answer is missed
        var token = "chara" + Guid.NewGuid().ToString("N")[..12];
        // The portal derives the path from the unique name in this way: ":1.107" becomes "1_107".
        var sender = (connection.UniqueName ?? "").TrimStart(':').Replace('.', '_');
        var requestPath = "/org/freedesktop/portal/desktop/request/" + sender + "/" + token;
        var answer = new TaskCompletionSource<ChooserAnswer>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Both watches below complete the same answer; the first result wins and TrySetResult
        // ignores later ones.
        ValueTask<IDisposable> Watch(string path) => connection.AddMatchAsync(
            new MatchRule { Type = MessageType.Signal, Interface = "org.freedesktop.portal.Request", Member = "Response", Path = path },
            (Message m, object? _) => ReadResponse(m),
            (Notification<ChooserAnswer> n) =>
            {
                // A notification without a value means the watch has ended, so it becomes Failed;
                // otherwise the wait for the user, which has no timeout, could go on for ever.
                if (n.HasValue) answer.TrySetResult(n.Value);
                else answer.TrySetResult(ChooserAnswer.Failed("the session bus connection ended"));
            }, true, ObserverFlags.None, null);
        using var watch = await Watch(requestPath).ConfigureAwait(false);

        // The reply is the object path of the request the portal really made, compared with the
        // predicted one below.
        var call = connection.CallMethodAsync(OpenFileMessage(connection, title, parentWindow, token),
            (Message m, object? _) => m.GetBodyReader().ReadObjectPathAsString(), null);
        if (await Task.WhenAny(call, Task.Delay(CallTimeout)).ConfigureAwait(false) != call)
            return ChooserAnswer.NotAvailable("the file chooser portal did not answer");
        // The call has already finished here; awaiting it yields the path or throws the error
        // reply for OpenAsync to translate.
        var handle = await call.ConfigureAwait(false);
        // an older portal may name the request otherwise: listen there too
        using var other = handle != requestPath ? await Watch(handle).ConfigureAwait(false) : null;
        // Waits as long as the dialog is open. The watches are disposed only after this.
        return await answer.Task.ConfigureAwait(false);
    }

    /// <summary>
    /// Writes the body in the order of "ssa{sv}": parent window, title, options. The writer only
    /// moves forward, so each start must be closed in its proper order, inner arrays before outer
    /// ones.
    /// </summary>
    static MessageBuffer OpenFileMessage(DBusConnection connection, string title, string parentWindow, string token)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Interface, member: "OpenFile", signature: "ssa{sv}");
        writer.WriteString(parentWindow);
        writer.WriteString(title);
        var options = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString("handle_token");
        // Must be the token in the watched path, or the answer would arrive elsewhere.
        writer.WriteVariantString(token);
        writer.WriteDictionaryEntryStart();
        writer.WriteString("modal");
        writer.WriteVariantBool(true);
        writer.WriteDictionaryEntryStart();
        writer.WriteString("multiple");
        // One file at most, which is why ReadResponse looks only at the first URI.
        writer.WriteVariantBool(false);
        // filters a(sa(us)) and current_filter (sa(us)): one filter of MIME types (kind 1).
        // Written here, not in a helper: the writer is a struct, and a copy's writes are lost.
        writer.WriteDictionaryEntryStart();
        writer.WriteString("filters");
        // A variant is its signature followed by its value. Here both are written by hand, so the
        // signature must match exactly what the following lines write.
        writer.WriteSignature("a(sa(us))");
        var filters = writer.WriteArrayStart(DBusType.Struct);
        writer.WriteStructureStart();
        writer.WriteString(FilterName);
        var types = writer.WriteArrayStart(DBusType.Struct);
        foreach (var t in ImageTypes)
        {
            writer.WriteStructureStart();
            writer.WriteUInt32(1);
            writer.WriteString(t);
        }
        writer.WriteArrayEnd(types);
        writer.WriteArrayEnd(filters);
        writer.WriteDictionaryEntryStart();
        writer.WriteString("current_filter");
        // The same structure as one element of "filters", without the outer array.
        writer.WriteSignature("(sa(us))");
        writer.WriteStructureStart();
        writer.WriteString(FilterName);
        var current = writer.WriteArrayStart(DBusType.Struct);
        foreach (var t in ImageTypes)
        {
            writer.WriteStructureStart();
            writer.WriteUInt32(1);
            writer.WriteString(t);
        }
        writer.WriteArrayEnd(current);
        writer.WriteDictionaryEnd(options);
        return writer.CreateMessage();
    }

    /// Response (u code, a{sv} results): 0 with "uris", 1 cancelled, 2 closed otherwise.
    static ChooserAnswer ReadResponse(Message message)
    {
        var reader = message.GetBodyReader();
        uint code = reader.ReadUInt32();
        // Every code other than 0 counts as cancelled, so a dialog closed in some other way is not
        // reported as an error.
        if (code != 0) return ChooserAnswer.Cancelled;
        var end = reader.ReadDictionaryStart();
        while (reader.HasNext(end))
        {
            var key = reader.ReadString();
            // Read before the key is checked: the reader must move past the value of an unwanted
            // entry to reach the next key.
            var value = reader.ReadVariantValue();
            if (key != "uris") continue;
            var uris = value.GetArray<string>();
            if (uris.Length == 0) return ChooserAnswer.Cancelled;
            return Uri.TryCreate(uris[0], UriKind.Absolute, out var uri) && uri.IsFile
                ? ChooserAnswer.Picked(uri.LocalPath)
                : ChooserAnswer.Failed("the chooser gave no local file: " + uris[0]);
        }
        // Reached when the code was 0 but the results held no "uris": with nothing picked, it is
        // treated like a cancel.
        return ChooserAnswer.Cancelled;
    }
}
