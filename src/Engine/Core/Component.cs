using System.Collections;

namespace CharaAlarm.Engine.Core;

/// Base of every behaviour. Lifecycle, in the order the engine calls it:
/// Awake (once, when the object is first active in a live scene) → OnEnable → Start (before the
/// first Update in which it is active) → Update every frame → OnGUI (the GUI pass) → OnDisable →
/// OnDestroy (at the end of the frame in which it was destroyed).
public abstract class Component
{
    bool enabled = true;
    internal bool awoken, started, destroyed, enabledCalled;

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public RectTransform RectTransform => (RectTransform)SceneObject.Transform;
    public Game Game => SceneObject.Game;
    public Scene Scene => SceneObject.Scene;

    /// Disabled components get no Start, Update or OnGUI; their sequences keep running.
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            SceneObject.Scene.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !destroyed && SceneObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnGUI() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    /// The app is about to end (window closed, Ctrl+Q); the scene is not torn down after it.
    protected internal virtual void OnApplicationQuit() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// A field-by-field copy for template copies; components holding their own mutable state
    /// (lists, caches) override this to give the copy fresh ones.
    protected internal virtual Component CloneForCopy()
    {
        var c = (Component)MemberwiseClone();
        c.awoken = c.started = c.destroyed = c.enabledCalled = false;
        return c;
    }

    /// Starts a timed sequence; it runs at once up to its first yield.
    public Coroutine StartCoroutine(IEnumerator routine, string? name = null) =>
        Scene.Coroutines.Start(this, routine, name);

    /// Starts the sequence returned by this component's public or private method of that name.
    public Coroutine StartCoroutine(string methodName)
    {
        var method = GetType().GetMethod(methodName,
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic,
            Type.EmptyTypes)
            ?? throw new MissingMethodException(GetType().Name, methodName);
        var routine = (IEnumerator)method.Invoke(this, null)!;
        return Scene.Coroutines.Start(this, routine, methodName);
    }

    public void StopCoroutine(string name) => Scene.Coroutines.Stop(this, name);
    public void StopCoroutine(Coroutine c) => Scene.Coroutines.Stop(c);
    public void StopAllCoroutines() => Scene.Coroutines.StopAll(this);

    public override string ToString() => $"{SceneObject?.Name} ({GetType().Name})";
}
