/*
 * Keeps a screen's object tree beside a flat list of its components, and takes those components
 * from waking to destruction. SceneManager builds the scene while IsLive is false, unloads the old
 * scene, then calls GoLive, which wakes the tree. Waking queues a component for RunStarts, and
 * only once started does it take part in RunUpdates and RunGui. Destroy requests collect until
 * RunDestroys. The Run passes for starts, updates, GUI and quit share one snapshot list, so none
 * of them may be called from inside another.
 */
namespace CharaAlarm.Engine.Core;

/// One loaded screen: its objects, its timed sequences and tweens. While a scene is being loaded
/// in the background it is not live: its components are not awoken and get no frames.
public sealed class Scene
{
    readonly List<SceneObject> roots = new();
    readonly List<Component> components = new();
    readonly List<Component> scratch = new();
    /// <summary>
    /// Woken components whose Start is still to come, including ones that are disabled or hidden
    /// for now.
    /// </summary>
    readonly List<Component> pendingStart = new();
    readonly List<SceneObject> pendingDestroy = new();

    internal Scene(Game game, string name)
    {
        Game = game;
        Name = name;
        Coroutines = new CoroutineRunner(this);
        Tweens = new TweenRunner(this);
    }

    public Game Game { get; }
    public string Name { get; }
    public bool IsLive { get; private set; }
    public CoroutineRunner Coroutines { get; }
    public TweenRunner Tweens { get; }
    public IReadOnlyList<SceneObject> Roots => roots;

    /// Creates an object at the root of the scene (or under a parent).
    public SceneObject Create(string name, Transform? parent = null, bool ui = false)
    {
        var o = CreateDetached(name, ui);
        o.AttachTo(parent);
        // Comes after AttachTo, because whether the object counts as active depends on the parent
        // it now has.
        o.SyncActiveFlagAndWake();
        Game.MarkLayoutDirty();
        return o;
    }

    public SceneObject CreateUi(string name, Transform? parent = null) => Create(name, parent, ui: true);

    internal SceneObject CreateDetached(string name, bool ui) => new(this, name, ui);

    internal void AddRoot(SceneObject o) { if (!roots.Contains(o)) roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => roots.Remove(o);
    internal int RootIndex(SceneObject o) => roots.IndexOf(o);

    internal void RegisterComponent(Component c)
    {
        components.Add(c);
        // In a scene still being built the component is only listed; GoLive wakes it later.
        if (IsLive && c.SceneObject.ActiveInHierarchy) Wake(c);
    }

    internal void AfterInstantiate(SceneObject copy)
    {
        // The whole copied subtree is listed before anything wakes, so an Awake in the copy can
        // already find its siblings through FindObjectOfType.
        foreach (var c in EnumerateComponents(copy)) components.Add(c);
        copy.SyncActiveFlagAndWake();
        Game.MarkLayoutDirty();
    }

    static IEnumerable<Component> EnumerateComponents(SceneObject o)
    {
        foreach (var c in o.components) yield return c;
        foreach (var child in o.Transform.children)
            foreach (var c in EnumerateComponents(child.SceneObject)) yield return c;
    }

    /// <summary>
    /// Can be called repeatedly: Awake runs once, OnEnable once per enabling. Each flag is set
    /// before its hook, so a hook that throws or leads back here is not run again. Awake runs even
    /// on a disabled component, and the conditions for OnEnable are read after it because Awake may
    /// change them.
    /// </summary>
    void Wake(Component c)
    {
        if (c.destroyed) return;
        if (!c.awoken)
        {
            c.awoken = true;
            try { c.Awake(); }
            catch (Exception e) { Fault(c, "Awake", e); }
        }
        if (c.Enabled && !c.enabledCalled && c.SceneObject.ActiveInHierarchy && !c.destroyed)
        {
            c.enabledCalled = true;
            try { c.OnEnable(); }
            catch (Exception e) { Fault(c, "OnEnable", e); }
        }
        if (!c.started && !pendingStart.Contains(c)) pendingStart.Add(c);
    }

    internal void ActivateComponents(SceneObject o)
    {
        // Not the shared scratch list: a Start or Update that shows an object lands here while
        // the frame loop is still walking that list.
        foreach (var c in o.components.ToArray()) Wake(c);
    }

    internal void DeactivateComponents(SceneObject o)
    {
        foreach (var c in o.components)
            if (c.enabledCalled) { c.enabledCalled = false; c.OnDisable(); }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!IsLive || !c.SceneObject.ActiveInHierarchy) return;
        if (c.Enabled) Wake(c);
        else if (c.enabledCalled) { c.enabledCalled = false; c.OnDisable(); }
    }

    /// Makes a background-loaded scene live: every active object wakes, in hierarchy order.
    internal void GoLive()
    {
        // Set before the walk, so that components added by an Awake wake at once in
        // RegisterComponent.
        IsLive = true;
        foreach (var r in roots.ToArray()) WakeTree(r);
    }

    void WakeTree(SceneObject o)
    {
        o.SyncActiveFlag();
        if (o.ActiveInHierarchy) ActivateComponents(o);
        foreach (var child in o.Transform.children.ToArray()) WakeTree(child.SceneObject);
    }

    /// <summary>
    /// Works on a snapshot: if A's Start creates B, B awakes immediately but its Start waits for
    /// the next call. Components not active and enabled go back in the queue. One may end up queued
    /// twice, and the check of `started` drops the second entry.
    /// </summary>
    internal void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        scratch.Clear();
        scratch.AddRange(pendingStart);
        pendingStart.Clear();
        foreach (var c in scratch)
        {
            if (c.destroyed || c.started) continue;
            if (!c.IsActiveAndEnabled) { pendingStart.Add(c); continue; }
            c.started = true;
            try { c.Start(); }
            catch (Exception e) { Fault(c, "Start", e); }
        }
    }

    /// <summary>
    /// Components added during the pass wait for the next one, while one disabled by an earlier
    /// Update is skipped when its turn comes.
    /// </summary>
    internal void RunUpdates()
    {
        scratch.Clear();
        scratch.AddRange(components);
        foreach (var c in scratch)
            if (c.started && c.IsActiveAndEnabled)
            {
                try { c.Update(); }
                catch (Exception e) { Fault(c, "Update", e); }
            }
    }

    internal void RunGui()
    {
        scratch.Clear();
        scratch.AddRange(components);
        foreach (var c in scratch)
            if (c.started && c.IsActiveAndEnabled)
            {
                try { c.OnGUI(); }
                catch (Exception e) { Fault(c, "OnGUI", e); }
            }
    }

    /// <summary>
    /// Hidden and disabled components are told too, as long as they have awoken.
    /// </summary>
    internal void RunQuit()
    {
        scratch.Clear();
        scratch.AddRange(components);
        foreach (var c in scratch)
            if (c.awoken && !c.destroyed)
            {
                try { c.OnApplicationQuit(); }
                catch (Exception e) { Fault(c, "OnApplicationQuit", e); }
            }
    }

    internal void Fault(Component c, string hook, Exception e) => Game.Fault($"{c.GetType().Name}.{hook} on {c.SceneObject.Name}", e);

    /// <summary>
    /// Only marks and queues: the object stays in the tree and can be found until RunDestroys.
    /// </summary>
    internal void ScheduleDestroy(SceneObject o)
    {
        if (o.destroyPending) return;
        o.destroyPending = true;
        pendingDestroy.Add(o);
    }

    internal void RunDestroys()
    {
        // Loops because an OnDestroy may schedule further objects, which then go in the same call.
        while (pendingDestroy.Count > 0)
        {
            var batch = pendingDestroy.ToArray();
            pendingDestroy.Clear();
            foreach (var o in batch) DestroyNow(o);
        }
    }

    /// <summary>
    /// Children go before their parent. If both were scheduled, the second visit returns at
    /// IsDestroyed. A component that never awoke gets no OnDestroy, and an exception from a hook
    /// does not stop the rest of the teardown.
    /// </summary>
    void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        foreach (var child in o.Transform.children.ToArray()) DestroyNow(child.SceneObject);
        bool wasActive = o.ActiveInHierarchy;
        foreach (var c in o.components)
        {
            try
            {
                if (wasActive && c.enabledCalled && IsLive) { c.enabledCalled = false; c.OnDisable(); }
                if (c.awoken) c.OnDestroy();
            }
            catch (Exception e) { Fault(c, "OnDestroy", e); }
            c.destroyed = true;
            components.Remove(c);
        }
        Coroutines.StopAllOf(o);
        o.IsDestroyed = true;
        o.Transform.DetachFromParentList();
        roots.Remove(o);
        Game.MarkDirty();
    }

    /// Tears the scene down when another replaces it.
    internal void Unload()
    {
        foreach (var r in roots.ToArray()) ScheduleDestroy(r);
        RunDestroys();
        // Cleared last, since DestroyNow calls OnDisable only while the scene is live.
        IsLive = false;
    }

    /// The first object with that name, searched depth-first from the roots.
    public SceneObject? Find(string name)
    {
        foreach (var r in roots)
        {
            var f = FindIn(r, name);
            if (f != null) return f;
        }
        return null;
    }

    static SceneObject? FindIn(SceneObject o, string name)
    {
        if (o.Name == name && !o.IsDestroyed) return o;
        foreach (var c in o.Transform.children)
        {
            var f = FindIn(c.SceneObject, name);
            if (f != null) return f;
        }
        return null;
    }

    /// The one active component of that class, or null.
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed && (includeInactive || c.SceneObject.ActiveInHierarchy)) return t;
        return null;
    }

    /// Fills `into` (cleared first) without allocating, for lookups made every frame.
    public void FindObjectsOfType<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        foreach (var c in components)
            if (c is T t && !c.destroyed && (includeInactive || c.SceneObject.ActiveInHierarchy)) into.Add(t);
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.destroyed && (includeInactive || c.SceneObject.ActiveInHierarchy)) list.Add(t);
        return list;
    }
}
