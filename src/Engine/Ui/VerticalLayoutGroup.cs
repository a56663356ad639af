namespace CharaAlarm.Engine.Ui;

/// Children top to bottom, in sibling order.
public sealed class VerticalLayoutGroup : StackLayoutGroup
{
    protected override bool Vertical => true;
}
