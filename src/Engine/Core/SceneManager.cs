using System.Diagnostics;

namespace CharaAlarm.Engine.Core;

/// Scenes registered by name and the loads between them. Every load replaces the whole scene.
public sealed class SceneManager
{
    readonly Game game;
    readonly Dictionary<string, Func<ISceneBuilder>> builders = new();
    SceneLoadOperation? pending;
    string? immediate;

    internal SceneManager(Game game) => this.game = game;

    public Scene? Active { get; private set; }
    public event Action<Scene>? SceneActivated;

    public void Register(string name, Func<ISceneBuilder> builder) => builders[name] = builder;

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// Loads a scene at once: it replaces the current one at the end of this frame.
    public void LoadScene(string name)
    {
        if (!builders.ContainsKey(name)) throw new ArgumentException($"no scene named \"{name}\"", nameof(name));
        immediate = name;
    }

    /// Starts a background load; the build runs a few milliseconds per frame.
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var b = builders.TryGetValue(name, out var f) ? f() : throw new ArgumentException($"no scene named \"{name}\"", nameof(name));
        var scene = new Scene(game, name);
        game.Assets.BeginGeneration();   // what the new scene loads while building is its own
        pending = new SceneLoadOperation(scene, b.Build(scene), b.EstimatedSteps);
        return pending;
    }

    /// Runs the first scene (the start-up screen), built and made live at once.
    public void Boot(string name)
    {
        Activate(BuildNow(name));
    }

    Scene BuildNow(string name)
    {
        var b = builders[name]();
        var scene = new Scene(game, name);
        game.Assets.BeginGeneration();
        var steps = b.Build(scene);
        while (steps.MoveNext()) { }
        return scene;
    }

    void Activate(Scene scene)
    {
        var old = Active;
        Active = scene;
        old?.Unload();
        scene.GoLive();
        game.MarkLayoutDirty();
        SceneActivated?.Invoke(scene);
    }

    internal bool HasBackgroundWork => pending is { Built: false } || immediate != null
        || pending is { Built: true, AllowSceneActivation: true };

    /// The end of the frame: advance a background build within a time budget, then switch if due.
    internal void EndOfFrame(TimeSpan budget)
    {
        if (immediate != null)
        {
            var name = immediate;
            immediate = null;
            pending = null;
            Activate(BuildNow(name));
            return;
        }
        if (pending == null) return;
        if (!pending.Built)
        {
            var sw = Stopwatch.StartNew();
            do
            {
                if (!pending.Steps.MoveNext()) { pending.Built = true; break; }
                pending.Done++;
            } while (sw.Elapsed < budget);
        }
        if (pending.Built && pending.AllowSceneActivation)
        {
            var op = pending;
            pending = null;
            op.IsDone = true;
            Activate(op.Scene);
        }
    }
}
