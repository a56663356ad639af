using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Engine.Headless;

/// Says whether the alarm can be heard, as a test sets it; audible unless told otherwise.
public sealed class FakeAlarmSound : IAlarmSound
{
    public bool Audible { get; set; } = true;
}
