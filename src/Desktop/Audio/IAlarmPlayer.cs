namespace CharaAlarm.Desktop.Audio;

/// Plays the alarm clip again and again for the notify-only mode, which has no window.
public interface IAlarmPlayer : IDisposable
{
    /// Plays until maxDuration has passed or stop completes; gain, when given, is the volume
    /// (0–1) at each moment after the start (a rising ring).
    void PlayLooped(TimeSpan maxDuration, Task stop, Func<TimeSpan, float>? gain = null);
}
