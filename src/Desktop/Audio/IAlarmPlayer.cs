namespace CharaAlarm.Desktop.Audio;

/// Plays the alarm clip again and again for the notify-only mode, which has no window.
public interface IAlarmPlayer : IDisposable
{
    /// Plays until maxDuration has passed or stop completes.
    void PlayLooped(TimeSpan maxDuration, Task stop);
}
