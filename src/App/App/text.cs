using CharaAlarm.Engine.Core;

namespace CharaAlarm.App.App;

#pragma warning disable CS8981 // the scenes carry a component of exactly this name
/// A marker component with no behaviour.
public sealed class text : Component
{
}
#pragma warning restore CS8981
