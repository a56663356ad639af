using System.Globalization;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Engine.Core;

/// A snooze that is running, kept in the store: a window opened during it (after a snooze from
/// the notification, or after a restart) counts it down and rings it instead of losing it.
/// AlarmWall is the snoozed alarm's own time, for its missed-alarm words.
public sealed record SnoozeRecord(DateTimeOffset DueUtc, int Snoozes, DateTime AlarmWall)
{
    public const string Key = "SnoozeStateKey";

    /// The record, or null when none is kept or the text is not one this build wrote.
    public static SnoozeRecord? Read(ISettingsStore store)
    {
        var parts = store.GetString(Key, "").Split(';');
        if (parts.Length != 3
            || !long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var due)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var snoozes)
            || !long.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var wall)
            || due > DateTimeOffset.MaxValue.UtcTicks || wall > DateTime.MaxValue.Ticks || snoozes > RingSettings.MaxSnoozes)
            return null;
        return new SnoozeRecord(new DateTimeOffset(due, TimeSpan.Zero), snoozes, new DateTime(wall));
    }

    public static void Write(ISettingsStore store, SnoozeRecord record) =>
        store.SetString(Key, string.Join(";",
            record.DueUtc.UtcTicks.ToString(CultureInfo.InvariantCulture),
            record.Snoozes.ToString(CultureInfo.InvariantCulture),
            record.AlarmWall.Ticks.ToString(CultureInfo.InvariantCulture)));

    public static void Clear(ISettingsStore store)
    {
        if (store.GetString(Key, "").Length > 0) store.SetString(Key, "");
    }
}
