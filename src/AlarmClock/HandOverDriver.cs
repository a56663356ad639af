using CharaAlarm.Desktop.Instance;
using CharaAlarm.Desktop.Raylib;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.AlarmClock;

/// Brings the window to the front when a second start of the app hands over to this one.
sealed class HandOverDriver(IFrameDriver inner, RaylibWindow window, SingleInstance instance, ILog log) : IFrameDriver
{
    public bool QuitRequested => inner.QuitRequested;
    public void Invalidate() => inner.Invalidate();

    public FrameOutcome Step()
    {
        if (instance.TakeRaiseRequest())
        {
            log.Write("another start of the app handed over: window brought to the front");
            window.Raise();
        }
        return inner.Step();
    }
}
