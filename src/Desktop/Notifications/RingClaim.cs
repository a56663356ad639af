using System.Diagnostics;
using System.Globalization;
using System.Text;
using CharaAlarm.Desktop.Scheduling;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Desktop.Notifications;

/// Alarms due in the same minute each have a timer of their own, and each timer starts a run:
/// the first run to take the minute rings it, the others find it taken and ring nothing. The
/// minutes taken lately are kept in a small file of the data folder, read and written under an
/// exclusive lock on it, so two runs started at the same moment cannot both take one.
public static class RingClaim
{
    public const string FileName = "rung-minutes";
    /// Enough for every alarm of a list caught up at once after the machine was off.
    const int Kept = 64;
    static readonly TimeSpan LockWait = TimeSpan.FromSeconds(2);

    /// Goes through the whole check once, taking no minute (the file is written back as it
    /// was), so the ring's own TryTake runs warm: its first run in a process costs about 8 ms
    /// (measured), a warm one a fifth of a millisecond.
    public static void Prepare(string dataDir, ILog log) => Take(dataDir, null, log);

    /// True when this run is the first to ring the minute of dueUtc. Where the file cannot be
    /// used it says true: an alarm rung twice is better than one not rung.
    public static bool TryTake(string dataDir, DateTimeOffset dueUtc, ILog log) =>
        Take(dataDir, (dueUtc.UtcTicks / TimeSpan.TicksPerMinute).ToString(CultureInfo.InvariantCulture), log);

    static bool Take(string dataDir, string? minute, ILog log)
    {
        var path = Path.Combine(dataDir, FileName);
        var waited = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                // FileShare.None takes an exclusive lock on the file, which the other run waits for
                using var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                var taken = new StreamReader(file, Encoding.ASCII, leaveOpen: true).ReadToEnd()
                    .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
                if (minute is not null && taken.Contains(minute))
                    return false;
                if (minute is not null)
                    taken.Add(minute);
                var text = Encoding.ASCII.GetBytes(string.Join("\n", taken.TakeLast(Kept)) + "\n");
                file.SetLength(0);
                file.Write(text);
                // no sync to disk: the other run reads it through the lock, and this sits on the ring's path
                file.Flush();
                return true;
            }
            catch (IOException) when (waited.Elapsed < LockWait)
            {
                Thread.Sleep(5);   // the other run holds it for a moment
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Write("Error : cannot note the alarm's minute in " + path + " (" + e.Message + "); ringing all the same");
                return true;
            }
        }
    }

    /// The sound of the alarm first in the list among those due in pending's minute (the window
    /// rings that one's voice too); pending's own where it is alone or a snooze.
    public static string SoundOfMinute(PendingNotification pending, IEnumerable<PendingNotification> all)
    {
        var minute = pending.DueUtc.UtcTicks / TimeSpan.TicksPerMinute;
        var first = all.Where(p => p.Slot != LocalNotification.SnoozeAlarmId && p.Slot < pending.Slot
            && p.DueUtc.UtcTicks / TimeSpan.TicksPerMinute == minute).MinBy(p => p.Slot);
        return pending.Slot == LocalNotification.SnoozeAlarmId || first is null ? pending.SoundName : first.SoundName;
    }
}
