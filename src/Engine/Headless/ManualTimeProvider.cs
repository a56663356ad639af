namespace CharaAlarm.Engine.Headless;

/// A clock that moves only when told to, with a chosen local time zone.
public sealed class ManualTimeProvider : TimeProvider
{
    DateTimeOffset utcNow;
    long timestamp;
    TimeZoneInfo zone;

    public ManualTimeProvider(DateTime localStart, TimeZoneInfo? zone = null)
    {
        this.zone = zone ?? TimeZoneInfo.Utc;
        var unspecified = DateTime.SpecifyKind(localStart, DateTimeKind.Unspecified);
        utcNow = new DateTimeOffset(TimeZoneInfo.ConvertTimeToUtc(unspecified, this.zone), TimeSpan.Zero);
    }

    public override TimeZoneInfo LocalTimeZone => zone;
    public override DateTimeOffset GetUtcNow() => utcNow;
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    public override long GetTimestamp() => timestamp;

    public void Advance(TimeSpan by)
    {
        if (by < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(by));
        utcNow += by;
        timestamp += by.Ticks;
    }

    /// Changes the local time zone, as a user moving the system to another zone would; the instant stays.
    public void SetLocalTimeZone(TimeZoneInfo newZone) => zone = newZone;

    /// Moves the wall clock (not the monotonic clock) to a local time, as a user changing the system clock would.
    public void SetLocalNow(DateTime local)
    {
        var unspecified = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        utcNow = new DateTimeOffset(TimeZoneInfo.ConvertTimeToUtc(unspecified, zone), TimeSpan.Zero);
    }
}
