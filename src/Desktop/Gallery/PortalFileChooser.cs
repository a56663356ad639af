/*
 * Asks the desktop portal over D-Bus to show its file dialog for a single picture and turns the
 * reply into a ChooserAnswer. OpenAsync connects, subscribes to the Response signal of a request
 * path it works out itself, sends the message built by OpenFileMessage, then waits until
 * ReadResponse has parsed the signal. The outcome steers the caller: DesktopGalleryPicker goes on
 * to zenity only after NotAvailable, while Failed and Cancelled end the attempt. Each call has its
 * own connection, and no state is kept between calls.
 */
using Tmds.DBus.Protocol;

namespace CharaAlarm.Desktop.Gallery;

/// The desktop's file chooser through the freedesktop portal (FileChooser.OpenFile on the
/// session bus): the dialog GNOME and KDE users know, and one that works sandboxed.
public static class PortalFileChooser
{
    public const string Service = "org.freedesktop.portal.Desktop";
    public const string ObjectPath = "/org/freedesktop/portal/desktop";
    public const string Interface = "org.freedesktop.portal.FileChooser";
    /// <summary>
    /// Limits only the wait for the reply to the OpenFile call, not the time the user spends in the
    /// dialog.
    /// </summary>
    static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(10);

    public static readonly string[] ImageTypes = ["image/png", "image/jpeg", "image/webp", "image/gif", "image/bmp"];

    /// Opens the chooser and waits for the user. A bus without a portal answers NotAvailable.
    public static async Task<ChooserAnswer> OpenAsync(string? busAddress, string title, string parentWindow = "")
    {
        if (string.IsNullOrEmpty(busAddress)) return ChooserAnswer.NotAvailable("no session bus");
        using var connection = new DBusConnection(busAddress);
        try
        {
            await connection.ConnectAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is DBusExceptionBase or IOException or System.Net.Sockets.SocketException)
        {
            return ChooserAnswer.NotAvailable("the session bus cannot be reached: " + e.Message);
        }

        // the request's path is known in advance: listen before calling, so no answer is missed
        var token = "chara" + Guid.NewGuid().ToString("N")[..12];
        // The portal builds the request path from the caller's unique name without its colon and
        // with dots as underscores: ":1.42" gives ".../request/1_42/" followed by the token. The
        // token sent as handle_token has to be this same one, or the signal arrives on a path
        // nobody watches.
        var sender = (connection.UniqueName ?? "").TrimStart(':').Replace('.', '_');
        var requestPath = "/org/freedesktop/portal/desktop/request/" + sender + "/" + token;
        // Continuations run asynchronously so that the code awaiting the answer does not run
        // inside the signal handler that sets it.
        var answer = new TaskCompletionSource<ChooserAnswer>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var watch = await connection.AddMatchAsync(
            new MatchRule { Type = MessageType.Signal, Interface = "org.freedesktop.portal.Request", Member = "Response", Path = requestPath },
            (Message m, object? _) => ReadResponse(m),
            (Notification<ChooserAnswer> n) =>
            {
                // TrySetResult lets the first notification win; a later one, such as the
                // connection ending, changes nothing and does not throw.
                if (n.HasValue) answer.TrySetResult(n.Value);
                else answer.TrySetResult(ChooserAnswer.Failed("the session bus connection ended"));
            }, true, ObserverFlags.None, null).ConfigureAwait(false);

        try
        {
            var call = connection.CallMethodAsync(OpenFileMessage(connection, title, parentWindow, token));
            if (await Task.WhenAny(call, Task.Delay(CallTimeout)).ConfigureAwait(false) != call)
                return ChooserAnswer.NotAvailable("the file chooser portal did not answer");
            // Already finished here; awaiting it rethrows an error reply so the catches below can
            // sort it.
            await call.ConfigureAwait(false);
        }
        catch (DBusErrorReplyException e) when (e.ErrorName is "org.freedesktop.DBus.Error.ServiceUnknown"
            or "org.freedesktop.DBus.Error.UnknownMethod" or "org.freedesktop.DBus.Error.UnknownInterface"
            or "org.freedesktop.DBus.Error.UnknownObject" or "org.freedesktop.DBus.Error.NoReply")
        {
            return ChooserAnswer.NotAvailable("no file chooser portal on the session bus (" + e.ErrorName + ")");
        }
        catch (DBusErrorReplyException e)
        {
            // The portal is there but refused the call, so this is a failure to report and no
            // reason to try another chooser.
            return ChooserAnswer.Failed(e.ErrorName + ": " + e.Message);
        }
        // No time limit, since the user may browse for as long as they like; the wait ends with
        // the signal or with the connection.
        return await answer.Task.ConfigureAwait(false);
    }

    /// <summary>
    /// The body must follow the signature "ssa{sv}" in order: parent window, title, options. Each
    /// option is a string key and then a variant.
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
        writer.WriteVariantString(token);
        writer.WriteDictionaryEntryStart();
        writer.WriteString("modal");
        writer.WriteVariantBool(true);
        writer.WriteDictionaryEntryStart();
        writer.WriteString("multiple");
        writer.WriteVariantBool(false);
        writer.WriteDictionaryEntryStart();
        writer.WriteString("filters");
        WriteFilters(writer);
        writer.WriteDictionaryEntryStart();
        writer.WriteString("current_filter");
        // A variant written by hand is its signature followed by its value. WriteFilter also fills
        // the "filters" list, which keeps the preselected filter identical to the one offered
        // there.
        writer.WriteSignature("(sa(us))");
        WriteFilter(writer);
        writer.WriteDictionaryEnd(options);
        return writer.CreateMessage();
    }

    // a(sa(us)): one filter "Pictures" of MIME types (kind 1 = MIME type)
    static void WriteFilters(MessageWriter writer)
    {
        writer.WriteSignature("a(sa(us))");
        var list = writer.WriteArrayStart(DBusType.Struct);
        WriteFilter(writer);
        writer.WriteArrayEnd(list);
    }

    static void WriteFilter(MessageWriter writer)
    {
        writer.WriteStructureStart();
        writer.WriteString("Pictures");
        var types = writer.WriteArrayStart(DBusType.Struct);
        foreach (var t in ImageTypes)
        {
            writer.WriteStructureStart();
            writer.WriteUInt32(1);
            writer.WriteString(t);
        }
        writer.WriteArrayEnd(types);
    }

    /// Response (u code, a{sv} results): 0 with "uris", 1 cancelled, 2 closed otherwise.
    static ChooserAnswer ReadResponse(Message message)
    {
        var reader = message.GetBodyReader();
        uint code = reader.ReadUInt32();
        // Codes 1 and 2 both come out as a cancel, so a dialog closed some other way shows no
        // error.
        if (code != 0) return ChooserAnswer.Cancelled;
        var end = reader.ReadDictionaryStart();
        while (reader.HasNext(end))
        {
            var key = reader.ReadString();
            // Read before the key is checked: the reader has to move past the value of a skipped
            // entry to reach the next key.
            var value = reader.ReadVariantValue();
            if (key != "uris") continue;
            var uris = value.GetArray<string>();
            if (uris.Length == 0) return ChooserAnswer.Cancelled;
            return Uri.TryCreate(uris[0], UriKind.Absolute, out var uri) && uri.IsFile
                ? ChooserAnswer.Picked(uri.LocalPath)
                : ChooserAnswer.Failed("the chooser gave no local file: " + uris[0]);
        }
        // Success without a "uris" entry picked nothing, so it counts as a cancel, like an empty
        // list.
        return ChooserAnswer.Cancelled;
    }
}
