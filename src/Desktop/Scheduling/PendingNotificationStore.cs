using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Desktop.Scheduling;

/// The notification service's own entries in the settings store, one per alarm: the first
/// alarm's under the key every version used, each other alarm's under a key of its own, and the
/// ids of those in one index. The app never reads them; a reset deletes them with everything
/// else. The store has no delete, so "none" is empty text.
public static class PendingNotificationStore
{
    public const string PendingKey = "__notify.pending";
    /// The alarms after the first that have an entry, as "2,5,7".
    public const string SlotsKey = "__notify.pendingAlarms";
    public const string NextIdKey = "__notify.nextId";
    public const string MissedKey = "__notify.missed";

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase) },
    };

    public static string KeyOf(int slot) =>
        slot == PendingNotification.FirstSlot ? PendingKey : PendingKey + "." + slot.ToString(CultureInfo.InvariantCulture);

    /// The pending notification of one alarm (the first by default), or null when there is
    /// none. An entry that does not parse, or that sits under another alarm's key, is logged and
    /// treated as none, so a damaged store cannot ring a half-read alarm.
    public static PendingNotification? Read(ISettingsStore store, ILog log, int slot = PendingNotification.FirstSlot)
    {
        var text = store.GetString(KeyOf(slot), "");
        if (text.Length == 0)
            return null;
        try
        {
            var pending = JsonSerializer.Deserialize<PendingNotification>(text, Json);
            if (pending is not null && pending.Slot != slot)
            {
                log.Write("Error : the pending notification of alarm " + slot + " names alarm " + pending.Slot + "; ignored");
                return null;
            }
            return pending;
        }
        catch (JsonException e)
        {
            log.Write("Error : unreadable pending notification: " + e.Message);
            return null;
        }
    }

    /// Every alarm's pending notification, the first alarm's first.
    public static List<PendingNotification> ReadAll(ISettingsStore store, ILog log)
    {
        var all = new List<PendingNotification>();
        foreach (var slot in Slots(store, log).Prepend(PendingNotification.FirstSlot))
            if (Read(store, log, slot) is { } pending) all.Add(pending);
        return all;
    }

    /// The entry first, then its id in the index: a crash between the two leaves an entry that
    /// nothing names, never a name without its entry.
    public static void Write(ISettingsStore store, PendingNotification pending)
    {
        store.SetString(KeyOf(pending.Slot), JsonSerializer.Serialize(pending, Json));
        var slots = Slots(store, null);
        if (pending.Slot != PendingNotification.FirstSlot && !slots.Contains(pending.Slot))
            store.SetString(SlotsKey, string.Join(",", slots.Append(pending.Slot)));
    }

    public static void Clear(ISettingsStore store, int slot = PendingNotification.FirstSlot)
    {
        store.SetString(KeyOf(slot), "");
        var slots = Slots(store, null);
        if (slots.Remove(slot))
            store.SetString(SlotsKey, string.Join(",", slots));
    }

    /// The alarms after the first with an entry; a damaged index loses only its unreadable parts.
    static List<int> Slots(ISettingsStore store, ILog? log)
    {
        var slots = new List<int>();
        foreach (var part in store.GetString(SlotsKey, "").Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var slot) && slot != PendingNotification.FirstSlot)
            {
                if (!slots.Contains(slot)) slots.Add(slot);
            }
            else log?.Write("Error : pending notifications: unreadable alarm id \"" + part + "\" skipped");
        }
        return slots;
    }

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
