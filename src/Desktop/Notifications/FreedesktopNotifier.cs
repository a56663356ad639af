using Tmds.DBus.Protocol;

namespace CharaAlarm.Desktop.Notifications;

/// Shows notifications through the freedesktop Notifications service on a D-Bus session bus
/// and reports when the server closes one or the user clicks it.
public sealed class FreedesktopNotifier : IDisposable
{
    public const string ServiceName = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string AppName = "CharaAlarm";
    // the desktop file's name without .desktop, so notification settings find the app
    public const string DesktopEntry = Installation.AppIdentity.Id;
    public const byte CriticalUrgency = 2;

    private readonly DBusConnection _connection;
    private readonly List<IDisposable> _watches = [];
    private readonly object _gate = new();
    // Signals can arrive before the Notify reply has told us our id, so they are kept until then.
    private readonly List<(uint Id, NotificationEnd End)> _ends = [];
    /// <summary>
    /// Null until the Notify reply is in; Report uses that to choose between keeping a signal and
    /// comparing its id.
    /// </summary>
    private uint? _shownId;
    /// <summary>
    /// TrySetResult runs while _gate is held, so continuations are made asynchronous to keep a
    /// waiter's code from running inside the lock.
    /// </summary>
    private readonly TaskCompletionSource<NotificationEnd> _end = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private FreedesktopNotifier(DBusConnection connection)
    {
        _connection = connection;
    }

    /// The id the server gave the notification, once shown.
    public uint? ShownId { get { lock (_gate) return _shownId; } }

    /// Completes when the shown notification is closed or clicked.
    public Task<NotificationEnd> Ended => _end.Task;

    public static async Task<FreedesktopNotifier> ConnectAsync(string address)
    {
        var connection = new DBusConnection(address);
        try
        {
            await connection.ConnectAsync().ConfigureAwait(false);
            var notifier = new FreedesktopNotifier(connection);
            await notifier.WatchAsync().ConfigureAwait(false);
            return notifier;
        }
        catch
        {
            // On failure the caller gets no object to dispose, so the connection is closed here
            // before the exception goes on.
            connection.Dispose();
            throw;
        }
    }

    /// The action keys of the buttons the notify mode offers.
    public const string SnoozeAction = "snooze";
    public const string StopAction = "stop";

    /// Shows the notification and returns the id the server gave it; replacesId puts it in the
    /// place of one shown before (the ring becomes its missed-alarm words).
    public async Task<uint> NotifyAsync(NotificationContent content, uint replacesId = 0)
    {
        var id = await _connection.CallMethodAsync(CreateNotifyMessage(content, replacesId), (Message message, object? _) => message.GetBodyReader().ReadUInt32(), null)
            .ConfigureAwait(false);
        lock (_gate)
        {
            _shownId = id;
            foreach (var (endedId, end) in _ends)
            {
                if (endedId == id)
                    _end.TrySetResult(end);
            }
            _ends.Clear();
        }
        return id;
    }

    /// <summary>
    /// This does not complete Ended, so whoever waits on it needs a time limit of their own.
    /// </summary>
    public void Dispose()
    {
        foreach (var watch in _watches)
            watch.Dispose();
        _connection.Dispose();
    }

    private MessageBuffer CreateNotifyMessage(NotificationContent content, uint replacesId)
    {
        using var writer = _connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: ServiceName, path: ObjectPath, @interface: ServiceName, member: "Notify", signature: "susssasa{sv}i");
        writer.WriteString(AppName);
        writer.WriteUInt32(replacesId);
        writer.WriteString(content.IconPath);
        writer.WriteString(content.Title);
        writer.WriteString(content.Message);
        // key, label, key, label …: the default action first, then the buttons
        var actions = new List<string> { "default", "Open" };
        foreach (var (key, label) in content.Buttons ?? [])
        {
            actions.Add(key);
            actions.Add(label);
        }
        writer.WriteArray(actions.ToArray());
        var hints = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString("urgency");
        writer.WriteVariantByte(CriticalUrgency);
        writer.WriteDictionaryEntryStart();
        writer.WriteString("desktop-entry");
        writer.WriteVariantString(DesktopEntry);
        if (content.SoundPath.Length > 0)
        {
            writer.WriteDictionaryEntryStart();
            writer.WriteString("sound-file");
            writer.WriteVariantString(content.SoundPath);
        }
        if (content.SoundName.Length > 0)
        {
            writer.WriteDictionaryEntryStart();
            writer.WriteString("sound-name");
            writer.WriteVariantString(content.SoundName);
        }
        if (content.AppPlaysSound)
        {
            // We loop the clip ourselves; a server that plays sounds would play it a second time.
            writer.WriteDictionaryEntryStart();
            writer.WriteString("suppress-sound");
            writer.WriteVariantBool(true);
        }
        writer.WriteDictionaryEnd(hints);
        // Never expire: an alarm stays until the user sees it.
        writer.WriteInt32(0);
        return writer.CreateMessage();
    }

    private async Task WatchAsync()
    {
        _watches.Add(await _connection.WatchSignalAsync(
            ServiceName, ObjectPath, ServiceName, "NotificationClosed",
            (Message message, object? _) => message.GetBodyReader().ReadUInt32(),
            (Notification<uint> signal) => { if (signal.HasValue) Report(signal.Value, NotificationEnd.Closed); },
            ObserverFlags.None, false, null).ConfigureAwait(false));
        _watches.Add(await _connection.WatchSignalAsync(
            ServiceName, ObjectPath, ServiceName, "ActionInvoked",
            (Message message, object? _) => { var body = message.GetBodyReader(); return (Id: body.ReadUInt32(), Key: body.ReadString()); },
            (Notification<(uint Id, string Key)> signal) => { if (signal.HasValue) Report(signal.Value.Id, EndOf(signal.Value.Key)); },
            ObserverFlags.None, false, null).ConfigureAwait(false));
    }

    // an action key we did not offer (a server that invents its own) counts as a click
    private static NotificationEnd EndOf(string key) => key switch
    {
        SnoozeAction => NotificationEnd.Snoozed,
        StopAction => NotificationEnd.Stopped,
        _ => NotificationEnd.Clicked,
    };

    /// <summary>
    /// The server may also signal about other programs' notifications, so once our id is known a
    /// signal with another id is dropped.
    /// </summary>
    private void Report(uint id, NotificationEnd end)
    {
        lock (_gate)
        {
            if (_shownId is null)
                _ends.Add((id, end));
            else if (_shownId == id)
                _end.TrySetResult(end);
        }
    }
}
