using CharaAlarm.Desktop.Audio;
using CharaAlarm.Desktop.Scheduling;

namespace CharaAlarm.Desktop.Notifications;

/// Knobs of the notify-only mode; the defaults are what the executable uses.
/// FindSessionBus defaults to the user's session bus; OpenApp runs when the user clicks the
/// notification; Scheduler makes the service that sets the next day's alarm (none: not set);
/// OpenPlayer opens the clip's player (default: the sound device, else a player program); Texts
/// looks up the user's texts (the button labels and the words said when the sound could not play;
/// without it the notification has only "Open"); RetryFor bounds the tries of a notification
/// while the session starts (default a minute); WindowRuns says whether the app's window is open
/// on the data folder (it then rings the alarm itself; none: never asked); StillPending reads the
/// store afresh (another process may have replaced the entry) and says whether that id is still
/// the pending one of that alarm (none: not asked); KeepAwake holds sleep off while the alarm
/// rings; RearmAlarms sets the given alarm's next ring after the given moment (null: every alarm
/// of the list, for an entry of a version with one timer), in place of the one daily alarm of
/// the notification; ClaimRing takes the due minute for this run and says false when another
/// alarm's run of the same minute took it first (none: not asked); WindowQuitGrace is how long a
/// run waits for an open window to go away before it leaves the ring to it (default 20 s).
public sealed record NotifyModeOptions(
    Func<string?>? FindSessionBus = null,
    TimeSpan? RingFor = null,
    TimeSpan? BusTimeout = null,
    Action? OpenApp = null,
    TimeProvider? Time = null,
    Func<DesktopNotificationService?>? Scheduler = null,
    Func<string, CharaAlarm.Engine.Platform.ILog, IAlarmPlayer?>? OpenPlayer = null,
    Func<string, string>? Texts = null,
    TimeSpan? RetryFor = null,
    Func<bool>? WindowRuns = null,
    Func<int, int, bool>? StillPending = null,
    Func<IDisposable?>? KeepAwake = null,
    Action<int?, DateTimeOffset>? RearmAlarms = null,
    Func<DateTimeOffset, bool>? ClaimRing = null,
    TimeSpan? WindowQuitGrace = null);
