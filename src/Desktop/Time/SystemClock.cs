namespace CharaAlarm.Desktop.Time;

/// The system clock whose local time zone follows a change of the system's zone while the app
/// runs (.NET reads the zone once and keeps it). The zone files are looked at every few seconds.
public sealed class SystemClock : TimeProvider
{
    static readonly TimeSpan CheckEvery = TimeSpan.FromSeconds(5);
    static readonly string[] ZoneFiles = ["/etc/localtime", "/etc/timezone"];

    readonly object gate = new();
    long nextCheck;
    string zoneStamp = "";

    public SystemClock()
    {
        zoneStamp = ZoneStamp();
        nextCheck = GetTimestamp() + (long)(CheckEvery.TotalSeconds * TimestampFrequency);
    }

    public override TimeZoneInfo LocalTimeZone
    {
        get
        {
            var now = GetTimestamp();
            if (now >= Volatile.Read(ref nextCheck))
            {
                lock (gate)
                {
                    if (now >= nextCheck)
                    {
                        nextCheck = now + (long)(CheckEvery.TotalSeconds * TimestampFrequency);
                        var stamp = ZoneStamp();
                        if (stamp != zoneStamp)
                        {
                            zoneStamp = stamp;
                            TimeZoneInfo.ClearCachedData();
                        }
                    }
                }
            }
            return TimeZoneInfo.Local;
        }
    }

    /// What names the system zone: TZ, and the zone files' link targets and change times.
    static string ZoneStamp()
    {
        var stamp = Environment.GetEnvironmentVariable("TZ") ?? "";
        foreach (var path in ZoneFiles)
        {
            try
            {
                var info = new FileInfo(path);
                stamp += "|" + info.LinkTarget + "|" + (info.Exists ? info.LastWriteTimeUtc.Ticks : 0);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stamp += "|?";
            }
        }
        return stamp;
    }
}
