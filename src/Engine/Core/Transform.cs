using System.Numerics;

namespace CharaAlarm.Engine.Core;

/// Position, rotation and scale of a scene object relative to its parent; children in draw order.
public class Transform
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    internal readonly List<Transform> children = new();

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent
    {
        get => parent;
        internal set { parent = value; Moved(); }
    }

    Transform? parent;

    // Bumped by every change to any transform, anywhere: a world matrix worked out since the last
    // bump still holds. A frame asks for the same ancestors' matrices hundreds of times while
    // nothing moves in between.
    static long generation;
    Matrix4x4 world;
    long worldAt = -1;

    /// The generation the caches of all transforms are stamped with (see Moved).
    protected static long Generation => Volatile.Read(ref generation);

    protected static void Moved() => Interlocked.Increment(ref generation);
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int i) => children[i];

    public virtual Vector3 LocalPosition
    {
        get => localPosition;
        set { if (localPosition != value) { localPosition = value; Changed(); } }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { if (localRotation != value) { localRotation = value; Changed(); } }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { if (localScale != value) { localScale = value; Changed(); } }
    }

    /// Local → parent space (row vectors: v * M).
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    public Matrix4x4 LocalToWorld
    {
        get
        {
            long g = Generation;
            if (worldAt == g) return world;
            var m = Parent == null ? LocalMatrix : LocalMatrix * Parent.LocalToWorld;
            (world, worldAt) = (m, g);
            return m;
        }
    }

    public Vector3 Position
    {
        get { var m = LocalToWorld; return new Vector3(m.M41, m.M42, m.M43); }
        set
        {
            if (Parent == null) { LocalPosition = value; return; }
            Matrix4x4.Invert(Parent.LocalToWorld, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get => Parent == null ? LocalRotation : Quaternion.Concatenate(LocalRotation, Parent.Rotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Normalize(Quaternion.Conjugate(Parent.Rotation) * value);
    }

    /// Local rotation as Euler angles in degrees (z, then x, then y), each read back in [0, 360).
    public Vector3 LocalEulerAngles
    {
        get => World.EulerAngles.FromQuaternion(LocalRotation);
        set => LocalRotation = World.EulerAngles.ToQuaternion(value);
    }

    /// World rotation as Euler angles in degrees.
    public Vector3 EulerAngles
    {
        get => World.EulerAngles.FromQuaternion(Rotation);
        set => Rotation = World.EulerAngles.ToQuaternion(value);
    }

    /// World scale, ignoring rotation (lossy, as the UI needs it).
    public Vector3 LossyScale => Parent == null ? LocalScale : LocalScale * Parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public void SetParent(Transform? parent, bool keepWorldPosition = false)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("a transform cannot be its own ancestor");
        var world = Position;
        Parent?.children.Remove(this);
        SceneObject.Scene.RemoveRoot(SceneObject);
        Parent = parent;
        if (parent == null) SceneObject.Scene.AddRoot(SceneObject);
        else parent.children.Add(this);
        if (keepWorldPosition) Position = world;
        OnParentChanged();
        SceneObject.OnHierarchyActiveMaybeChanged();
        Changed();
        SceneObject.Game.MarkLayoutDirty();
    }

    internal void DetachFromParentList()
    {
        Parent?.children.Remove(this);
        SceneObject.Game.MarkLayoutDirty();
    }

    public int GetSiblingIndex() => Parent?.children.IndexOf(this) ?? SceneObject.Scene.RootIndex(SceneObject);

    public void SetAsLastSibling()
    {
        if (Parent == null) return;
        Parent.children.Remove(this);
        Parent.children.Add(this);
        Changed();
        SceneObject.Game.MarkLayoutDirty();
    }

    /// Moves this transform to position i among its siblings (layout groups place children in this order).
    public void SetSiblingIndex(int i)
    {
        if (Parent == null) return;
        Parent.children.Remove(this);
        Parent.children.Insert(Math.Clamp(i, 0, Parent.children.Count), this);
        Changed();
        SceneObject.Game.MarkLayoutDirty();
    }

    /// Child by name; "a/b" walks down several levels.
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (c.SceneObject.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    protected virtual void OnParentChanged() { }

    protected void Changed()
    {
        Moved();
        SceneObject.MarkVisualDirty();
    }
}
