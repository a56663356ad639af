namespace CharaAlarm.Engine.Platform;

/// Whether the alarm can be heard on this machine.
public interface IAlarmSound
{
    /// False when neither the sound device nor any fallback player can play the alarm clip.
    bool Audible { get; }
}
