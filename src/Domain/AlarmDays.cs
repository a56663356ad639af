using System.Globalization;

namespace CharaAlarm.Domain;

/// The weekdays on which an alarm rings, as a set of seven. Never empty: an alarm that rings on
/// no day is an alarm switched off.
public readonly record struct AlarmDays
{
    // bit n = DayOfWeek n (Sunday = 0)
    readonly int mask;

    AlarmDays(int mask) => this.mask = mask & 0x7F;

    public static readonly AlarmDays Daily = new(0x7F);
    public static readonly AlarmDays Weekdays = new(0x3E);
    public static readonly AlarmDays Weekend = new(0x41);

    public int Mask => mask;
    public bool IsEmpty => mask == 0;
    public bool IsDaily => mask == Daily.mask;

    public static AlarmDays FromMask(int mask) => new(mask);
    public static AlarmDays Of(params DayOfWeek[] days) => new(days.Aggregate(0, (m, d) => m | 1 << (int)d));

    public bool Contains(DayOfWeek day) => (mask & 1 << (int)day) != 0;
    public AlarmDays With(DayOfWeek day, bool on) => new(on ? mask | 1 << (int)day : mask & ~(1 << (int)day));

    /// Monday first, as a week is read where the alarm is set.
    public static readonly DayOfWeek[] WeekOrder =
        [DayOfWeek.Monday, DayOfWeek.Tuesday, DayOfWeek.Wednesday, DayOfWeek.Thursday, DayOfWeek.Friday, DayOfWeek.Saturday, DayOfWeek.Sunday];

    static readonly string[] Words = ["sun", "mon", "tue", "wed", "thu", "fri", "sat"];
    static readonly string[] SystemdWords = ["Sun", "Mon", "Tue", "Wed", "Thu", "Fri", "Sat"];

    /// "daily", "weekdays", "weekend" or the days Monday first ("mon,wed,fri").
    public override string ToString() =>
        IsDaily ? "daily" : this == Weekdays ? "weekdays" : this == Weekend ? "weekend"
        : string.Join(",", WeekOrder.Where(Contains).Select(d => Words[(int)d]));

    /// Reads what ToString writes, and day names in any case; false for an empty or unknown set.
    public static bool TryParse(string? text, out AlarmDays days)
    {
        days = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        switch (text.Trim().ToLowerInvariant())
        {
            case "daily": days = Daily; return true;
            case "weekdays": days = Weekdays; return true;
            case "weekend": days = Weekend; return true;
        }
        int mask = 0;
        foreach (var part in text.Split(','))
        {
            int i = Array.IndexOf(Words, part.Trim().ToLowerInvariant());
            if (i < 0) return false;
            mask |= 1 << i;
        }
        days = new AlarmDays(mask);
        return true;
    }

    /// The weekday part of a systemd calendar expression ("Mon..Fri", "Mon,Wed"); empty for every day.
    public string SystemdWeekdays() =>
        IsDaily ? "" : this == Weekdays ? "Mon..Fri" : string.Join(",", WeekOrder.Where(Contains).Select(d => SystemdWords[(int)d]));

    /// The days for a label: culture short names Monday first ("月 水 金").
    public string ShortNames(CultureInfo culture) =>
        string.Join(" ", WeekOrder.Where(Contains).Select(d => culture.DateTimeFormat.GetShortestDayName(d)));
}
