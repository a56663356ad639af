namespace CharaAlarm.Domain;

/// When a daily alarm at a time of day is next due, as a real instant in a time zone. A plain
/// difference of two times of day is an hour off on the nights the clocks change.
public static class AlarmTime
{
    /// The first instant after `now` at which the local clock of `zone` shows `timeOfDay`.
    /// A time inside a skipped hour is due at the first instant after the gap; a time in a
    /// repeated hour is due at its first occurrence only.
    public static DateTimeOffset Next(DateTimeOffset now, TimeZoneInfo zone, TimeSpan timeOfDay)
    {
        var today = TimeZoneInfo.ConvertTime(now, zone).Date;
        // yesterday's occurrence can still lie ahead of now around a change of the zone's offset
        for (int day = -1; day <= 3; day++)
        {
            var due = FirstInstantAt(today.AddDays(day) + timeOfDay, zone);
            if (due > now) return due;
        }
        // a zone that skips whole days (a date-line move): the next day after that
        return FirstInstantAt(today.AddDays(4) + timeOfDay, zone);
    }

    /// The first instant after `now` at which the local clock of `zone` shows `timeOfDay` on one
    /// of `days` (the weekday of the local date the alarm belongs to). Same rule for gaps and
    /// repeated hours as above; every place that rings or schedules an alarm asks here.
    public static DateTimeOffset Next(DateTimeOffset now, TimeZoneInfo zone, TimeSpan timeOfDay, AlarmDays days)
    {
        if (days.IsDaily || days.IsEmpty) return Next(now, zone, timeOfDay);
        var today = TimeZoneInfo.ConvertTime(now, zone).Date;
        // two weeks cover any set, also where a zone skips a whole date
        for (int day = -1; day <= 14; day++)
        {
            var date = today.AddDays(day);
            if (!days.Contains(date.DayOfWeek)) continue;
            var due = FirstInstantAt(date + timeOfDay, zone);
            if (due > now) return due;
        }
        throw new InvalidOperationException("no alarm day within two weeks");
    }

    /// The instant at which the local clock first reads `wall` (or first passes it, inside a gap).
    public static DateTimeOffset FirstInstantAt(DateTime wall, TimeZoneInfo zone)
    {
        wall = DateTime.SpecifyKind(wall, DateTimeKind.Unspecified);
        // Only the zone's offsets at real instants are asked. Its answers about a wall time
        // (IsInvalidTime, IsAmbiguousTime, the offset of a local time) come from adjustment rules
        // that some zones' data turn around: where "daylight" time is the lower offset (Dublin's
        // winter, Casablanca's Ramadan) they put the spring gap an hour early.
        long best = long.MaxValue;
        for (int day = -2; day <= 2; day++)
        {
            long offset = OffsetTicks(wall.Ticks + day * TimeSpan.TicksPerDay, zone);
            long instant = wall.Ticks - offset;
            if (instant < best && OffsetTicks(instant, zone) == offset)
                best = instant;   // the earliest is the first of a repeated hour
        }
        if (best != long.MaxValue)
            return new DateTimeOffset(best, TimeSpan.Zero);

        // In the gap: the moment the clock jumps past `wall`, found by halving; local time
        // rises steadily within a day of a forward jump.
        long lo = wall.Ticks - TimeSpan.TicksPerDay, hi = wall.Ticks + TimeSpan.TicksPerDay;
        while (hi - lo > TimeSpan.TicksPerSecond)
        {
            long mid = lo + (hi - lo) / 2;
            if (LocalTicks(mid, zone) >= wall.Ticks) hi = mid; else lo = mid;
        }
        // transitions fall on whole seconds
        long second = hi / TimeSpan.TicksPerSecond * TimeSpan.TicksPerSecond;
        if (LocalTicks(second, zone) < wall.Ticks) second = hi;
        return new DateTimeOffset(second, TimeSpan.Zero);
    }

    /// Local wall ticks in `zone` at the UTC instant `utcTicks`.
    static long LocalTicks(long utcTicks, TimeZoneInfo zone) => utcTicks + OffsetTicks(utcTicks, zone);

    /// The zone's offset at the UTC instant `utcTicks`.
    static long OffsetTicks(long utcTicks, TimeZoneInfo zone)
    {
        utcTicks = Math.Clamp(utcTicks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks);
        return zone.GetUtcOffset(new DateTime(utcTicks, DateTimeKind.Utc)).Ticks;
    }

    /// The local wall time of an instant in `zone`.
    public static DateTime LocalWall(DateTimeOffset instant, TimeZoneInfo zone) =>
        DateTime.SpecifyKind(TimeZoneInfo.ConvertTime(instant, zone).DateTime, DateTimeKind.Unspecified);
}
