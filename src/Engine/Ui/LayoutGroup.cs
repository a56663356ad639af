using CharaAlarm.Engine.Core;

namespace CharaAlarm.Engine.Ui;

/// Places the active children of its object; run once per frame before drawing and hit tests.
public abstract class LayoutGroup : Component
{
    internal abstract void Arrange();
}
