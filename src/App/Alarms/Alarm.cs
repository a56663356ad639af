using CharaAlarm.Engine.Core;

namespace CharaAlarm.App.Alarms;

/// One alarm of the list. Id 1 is the first alarm, the one the settings card and its switch set.
/// SkipUtc is the occurrence the user chose to sleep through: it is compared with the next
/// occurrence, so once that moment has passed, or the time or days change, it skips nothing.
public sealed record Alarm(int Id, TimeSpan Time, AlarmDays Days, bool Enabled, int Voice, DateTimeOffset? SkipUtc = null)
{
    public const int FirstId = 1;
    /// Voices 0–4 are voice 1–5 of the character on the clock; 5 draws one at random.
    public const int RandomVoice = 5;
    public const int MaxCount = 20;
    /// What the add button makes: 07:00 every day.
    public static readonly TimeSpan DefaultTime = new(7, 0, 0);

    public bool IsFirst => Id == FirstId;

    /// The next ring after `now`, the skipped occurrence passed over.
    public DateTimeOffset NextRing(DateTimeOffset now, TimeZoneInfo zone)
    {
        var due = AlarmTime.Next(now, zone, Time, Days);
        return SkipUtc == due ? AlarmTime.Next(due, zone, Time, Days) : due;
    }

    /// True while the next occurrence is the one being skipped.
    public bool SkipsNext(DateTimeOffset now, TimeZoneInfo zone) =>
        SkipUtc is { } skip && AlarmTime.Next(now, zone, Time, Days) == skip;

    /// The same alarm with its next occurrence skipped (or no longer skipped).
    public Alarm WithSkipNext(bool skip, DateTimeOffset now, TimeZoneInfo zone) =>
        this with { SkipUtc = skip ? AlarmTime.Next(now, zone, Time, Days) : null };

    public string TimeText => Time.ToString("hh':'mm", System.Globalization.CultureInfo.InvariantCulture);
}
