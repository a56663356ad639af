namespace CharaAlarm.Engine.Ui;

/// Children left to right, in sibling order.
public sealed class HorizontalLayoutGroup : StackLayoutGroup
{
    protected override bool Vertical => false;
}
