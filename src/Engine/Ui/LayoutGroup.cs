using CharaAlarm.Engine.Core;

namespace CharaAlarm.Engine.Ui;

/// Places the active children of its object, in sibling order. Runs only after something marked
/// the layout dirty (a size, a parent, a shown flag or one of the group's own settings changed).
public abstract class LayoutGroup : Component
{
    internal abstract void Arrange();

    /// Sets a layout setting and marks the layout dirty when it really changed.
    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        if (SceneObject != null) Game.MarkLayoutDirty();
    }

    protected internal override void OnEnable() => Game.MarkLayoutDirty();
    protected internal override void OnDisable() => Game.MarkLayoutDirty();
}
