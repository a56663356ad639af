using System.Text.Json;
using System.Text.Json.Serialization;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Desktop.Scheduling;

/// The notification service's own entries in the settings store. The app never reads them;
/// a reset deletes them with everything else. The store has no delete, so "none" is empty text.
public static class PendingNotificationStore
{
    public const string PendingKey = "__notify.pending";
    public const string NextIdKey = "__notify.nextId";
    public const string MissedKey = "__notify.missed";

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase) },
    };

    /// The pending notification, or null when there is none. An entry that does not parse
    /// is logged and treated as none, so a damaged store cannot ring a half-read alarm.
    public static PendingNotification? Read(ISettingsStore store, ILog log)
    {
        var text = store.GetString(PendingKey, "");
        if (text.Length == 0)
            return null;
        try
        {
            return JsonSerializer.Deserialize<PendingNotification>(text, Json);
        }
        catch (JsonException e)
        {
            log.Write("Error : unreadable pending notification: " + e.Message);
            return null;
        }
    }

    public static void Write(ISettingsStore store, PendingNotification pending) =>
        store.SetString(PendingKey, JsonSerializer.Serialize(pending, Json));

    public static void Clear(ISettingsStore store) => store.SetString(PendingKey, "");

    /// Keeps the words of an alarm that reached the user neither as sound nor as notification.
    public static void WriteMissed(ISettingsStore store, MissedAlarm missed) =>
        store.SetString(MissedKey, JsonSerializer.Serialize(missed, Json));

    /// The kept words, removed from the store; null when none are kept or they do not parse.
    public static MissedAlarm? TakeMissed(ISettingsStore store, ILog log)
    {
        var missed = PeekMissed(store, log);
        store.SetString(MissedKey, "");
        return missed;
    }

    /// The kept words, left in the store until they are shown (ClearMissed); null when none are
    /// kept, or when they do not parse (then dropped, logged).
    public static MissedAlarm? PeekMissed(ISettingsStore store, ILog log)
    {
        var text = store.GetString(MissedKey, "");
        if (text.Length == 0)
            return null;
        try
        {
            return JsonSerializer.Deserialize<MissedAlarm>(text, Json);
        }
        catch (JsonException e)
        {
            log.Write("Error : unreadable kept alarm words: " + e.Message);
            store.SetString(MissedKey, "");
            return null;
        }
    }

    /// The shown words leave the store, unless a later alarm has kept others since.
    public static void ClearMissed(ISettingsStore store, MissedAlarm shown, ILog log)
    {
        if (PeekMissed(store, log) == shown)
            store.SetString(MissedKey, "");
    }
}
