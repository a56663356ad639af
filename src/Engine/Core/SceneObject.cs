/*
 * Builds scene objects as nodes of a tree, each holding its components and one transform that
 * stores the parent and child links. The effective active state comes from walking up the parents,
 * while changes to it are pushed down the tree, comparing with the last recorded state so that
 * components are told only of real transitions. The scene does the registering, waking and
 * destroying; this code decides when to ask for it. Copying runs in two passes over a shared map:
 * first the whole tree is cloned, then component fields are redirected to the clones.
 */
using System.Reflection;

namespace CharaAlarm.Engine.Core;

/// An object of a scene: shown or hidden by its active flag, with a transform and components.
public sealed class SceneObject
{
    bool activeSelf = true;
    /// <summary>
    /// Effective state at the last check. It can differ from ActiveInHierarchy until
    /// OnHierarchyActiveMaybeChanged or one of the Sync methods runs.
    /// </summary>
    bool lastActiveInHierarchy;
    internal readonly List<Component> components = new();
    internal bool destroyPending;

    internal SceneObject(Scene scene, string name, bool ui)
    {
        Scene = scene;
        Name = name;
        Transform = ui ? new RectTransform(this) : new Transform(this);
    }

    public string Name { get; set; }
    public Transform Transform { get; }
    /// <summary>
    /// Throws InvalidCastException on an object created with ui false.
    /// </summary>
    public RectTransform RectTransform => (RectTransform)Transform;
    public Scene Scene { get; internal set; }
    public Game Game => Scene.Game;
    public bool ActiveSelf => activeSelf;
    public bool IsDestroyed { get; internal set; }
    /// Free-form tag, used by ray casts and lookups.
    public string Tag { get; set; } = "";
    public IReadOnlyList<Component> Components => components;

    public bool ActiveInHierarchy
    {
        get
        {
            // An object with activeSelf true under a hidden parent reports false here, yet keeps
            // its own flag, so it shows again along with the parent.
            if (!activeSelf || IsDestroyed) return false;
            var p = Transform.Parent;
            return p == null || p.SceneObject.ActiveInHierarchy;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        OnHierarchyActiveMaybeChanged();
        MarkVisualDirty();
        Game.MarkLayoutDirty();
    }

    /// Re-evaluates the effective active state of this object and its subtree, calling
    /// Awake/OnEnable/OnDisable on the components whose state changed.
    internal void OnHierarchyActiveMaybeChanged()
    {
        var now = ActiveInHierarchy;
        if (now != lastActiveInHierarchy)
        {
            // Recorded before the scene calls the components, so a nested check started by one of
            // them doesn't see the same transition again.
            lastActiveInHierarchy = now;
            if (Scene.IsLive)
            {
                if (now) Scene.ActivateComponents(this);
                else
                {
                    Scene.DeactivateComponents(this);
                    Scene.Coroutines.StopAllOf(this);
                }
            }
        }
        // Children are visited even when this object's state didn't change; each compares with its
        // own recorded state, so unaffected ones trigger nothing.
        foreach (var c in Transform.children) c.SceneObject.OnHierarchyActiveMaybeChanged();
    }

    internal void SyncActiveFlag() => lastActiveInHierarchy = ActiveInHierarchy;

    /// After creation or a copy: records the active state and, in a live scene, wakes the subtree.
    internal void SyncActiveFlagAndWake()
    {
        // The parent wakes before its children. An inactive object records false, so a later
        // SetActive(true) still counts as a transition and wakes it.
        lastActiveInHierarchy = ActiveInHierarchy;
        if (Scene.IsLive && lastActiveInHierarchy) Scene.ActivateComponents(this);
        foreach (var c in Transform.children) c.SceneObject.SyncActiveFlagAndWake();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component c)
    {
        // The owner is set before registering, so the scene receives a component that already
        // knows its object.
        c.SceneObject = this;
        components.Add(c);
        Scene.RegisterComponent(c);
        Game.MarkLayoutDirty();
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    /// <summary>
    /// Depth first: the object itself, then each child's whole subtree in sibling order.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var child in Transform.children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        // Nothing below an inactive object can be active, so the whole subtree is skipped.
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.destroyed) into.Add(t);
        foreach (var child in Transform.children)
            child.SceneObject.GetComponentsInChildren(into, includeInactive);
    }

    /// Child (or deeper descendant with "a/b") by name.
    public SceneObject? Find(string path) => Transform.Find(path)?.SceneObject;

    /// Destroys the object and its children at the end of the frame.
    public void Destroy() => Scene.ScheduleDestroy(this);

    public void MarkVisualDirty() => Scene.Game.MarkDirty();

    public override string ToString() => Name;

    /// Copies a template with its children and components. References between components that
    /// point inside the template are remapped to the copies; everything else is shared.
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null)
    {
        // Keys compare by identity, so a type that overrides Equals can't be mistaken for another
        // instance.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(template, parent, map);
        // Waits until the whole tree is cloned, because a component may refer to an object or
        // component cloned after it.
        foreach (var (src, dst) in map)
            if (src is Component) RemapFields((Component)dst, map);
        copy.Scene.AfterInstantiate(copy);
        return copy;
    }

    static SceneObject CloneTree(SceneObject src, Transform? parent, Dictionary<object, object> map)
    {
        // The copy joins the parent's scene, or the template's when there is no parent.
        var scene = parent?.SceneObject.Scene ?? src.Scene;
        var dst = scene.CreateDetached(src.Name, src.Transform is RectTransform);
        dst.activeSelf = src.activeSelf;
        dst.Tag = src.Tag;
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        CopyTransform(src.Transform, dst.Transform);
        dst.AttachTo(parent);
        foreach (var c in src.components)
        {
            // A destroyed component gets no map entry, so a copied field referring to it keeps
            // pointing at the original.
            if (c.destroyed) continue;
            var clone = c.CloneForCopy();
            clone.SceneObject = dst;
            dst.components.Add(clone);
            map[c] = clone;
        }
        foreach (var child in src.Transform.children)
            CloneTree(child.SceneObject, dst.Transform, map);
        return dst;
    }

    static void CopyTransform(Transform s, Transform d)
    {
        if (s is RectTransform rs && d is RectTransform rd)
        {
            rd.AnchorMin = rs.AnchorMin; rd.AnchorMax = rs.AnchorMax; rd.Pivot = rs.Pivot;
            rd.SizeDelta = rs.SizeDelta; rd.AnchoredPosition = rs.AnchoredPosition;
            // Takes only Z from the source; X and Y stay as the rectangle values set above left
            // them.
            rd.LocalPosition = new System.Numerics.Vector3(rd.LocalPosition.X, rd.LocalPosition.Y, rs.LocalPosition.Z);
        }
        else d.LocalPosition = s.LocalPosition;
        d.LocalRotation = s.LocalRotation;
        d.LocalScale = s.LocalScale;
    }

    internal void AttachTo(Transform? parent)
    {
        if (parent == null) Scene.AddRoot(this);
        else parent.children.Add(Transform);
        // Setting Parent also invalidates cached world matrices.
        Transform.Parent = parent;
    }

    static void RemapFields(Component c, Dictionary<object, object> map)
    {
        // Reflection doesn't return a base class's private fields, so each level is read
        // separately, stopping before Component's own fields.
        for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Only direct references are remapped: one held inside a struct or as a list
                // element is not looked at.
                if (f.FieldType.IsValueType || f.FieldType == typeof(string)) continue;
                var v = f.GetValue(c);
                if (v != null && map.TryGetValue(v, out var mapped)) f.SetValue(c, mapped);
            }
        }
    }
}
