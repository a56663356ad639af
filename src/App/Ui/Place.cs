using System.Numerics;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Ui;

/// Where an element sits in its parent: the anchor point, its size, an offset from the anchor and
/// the pivot (the anchor itself unless given). Inside a layout group only the size counts.
public readonly record struct Place(Vector2 Anchor, Vector2 Size, Vector2 Offset = default, Vector2? Pivot = null)
{
    /// Just a size, for children of a layout group.
    public static Place Sized(float width, float height) => new(Anchors.Center, new Vector2(width, height));
    public static Place Sized(Vector2 size) => new(Anchors.Center, size);

    /// At an anchor of the parent, the pivot at that same point, moved by (x, y).
    public static Place At(Vector2 anchor, Vector2 size, float x = 0, float y = 0) => new(anchor, size, new Vector2(x, y));

    public Place WithPivot(Vector2 pivot) => this with { Pivot = pivot };
}
