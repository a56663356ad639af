using CharaAlarm.Engine.Core;

namespace CharaAlarm.AlarmClock;

/// One platform service of the desktop list: the interface and how the desktop makes its
/// implementation (from what the start-up built, and the services listed before it).
public sealed record ServiceEntry(Type Service, Func<DesktopNeeds, GameServices, object> Make)
{
    public static ServiceEntry Of<T>(Func<DesktopNeeds, GameServices, T> make) where T : class => new(typeof(T), (n, s) => make(n, s));
}
