namespace CharaAlarm.App.Alarms;

/// The nearest ring over all enabled alarms. Alarms due within the same minute ring once, as the
/// one that comes first in the list (the first alarm before the others), with its voice.
public readonly record struct NextAlarm(DateTimeOffset DueUtc, Alarm Alarm)
{
    public static NextAlarm? Find(IReadOnlyList<Alarm> alarms, DateTimeOffset now, TimeZoneInfo zone)
    {
        NextAlarm? best = null;
        foreach (var alarm in alarms)
        {
            if (!alarm.Enabled) continue;
            var due = alarm.NextRing(now, zone);
            if (best is not { } b || MinuteOf(due) < MinuteOf(b.DueUtc)) best = new NextAlarm(due, alarm);
        }
        return best;
    }

    static long MinuteOf(DateTimeOffset t) => t.UtcTicks / TimeSpan.TicksPerMinute;
}
