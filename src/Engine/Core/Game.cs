using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Texts;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.Engine.Core;

/// The engine: owns the frame loop. Frame order, once, here:
/// input → pointer events → starts → updates → timed sequences → tweens → GUI pass →
/// draw (only if something visible changed) → deferred destroys → pending scene switch.
public sealed class Game : IFrameDriver
{
    bool dirty = true;
    int continuousRequests;

    public Game(GameServices services)
    {
        Services = services;
        Clock = new FrameClock(services.Time);
        Input = new Input();
        Scenes = new SceneManager(this);
        Assets = new AssetCache(this);
        Ui = new UiEventSystem(this);
        Painter = new UiPainter(this);
        World = new CharaAlarm.Engine.World.WorldPainter(this);
        Random = services.RandomSeed is { } seed ? new Random(seed) : new Random();
    }

    public GameServices Services { get; }
    public FrameClock Clock { get; }
    public Input Input { get; }
    public SceneManager Scenes { get; }
    public AssetCache Assets { get; }
    public UiEventSystem Ui { get; }
    /// Work handed back from other threads; runs right after the frame's input is read.
    public UiThread UiThread { get; } = new();
    internal UiPainter Painter { get; }
    /// The 3D world's cameras, renderers, live camera feeds and attitude.
    public World.WorldPainter World { get; }
    public Random Random { get; }
    /// The user-visible texts in the chosen language; swapped when the user picks another.
    public TextTable Texts
    {
        get => texts ??= TextTable.Default?.Value ?? TextTable.Empty;
        set => texts = value;
    }
    TextTable? texts;
    public ILog Log => Services.Log;
    public ISettingsStore Settings => Services.Settings;
    public IWindow Window => Services.Window;
    public Scene Scene => Scenes.Active ?? throw new InvalidOperationException("no scene is loaded");

    /// Time budget per frame for a background scene build.
    public TimeSpan LoadBudget { get; set; } = TimeSpan.FromMilliseconds(8);

    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;

    /// Called once by the host when the app ends: the live scene's components get OnApplicationQuit,
    /// each of them even when another one's throws.
    public void Shutdown()
    {
        try { Scenes.Active?.RunQuit(); }
        catch (Exception e) { Fault("quit", e); }
    }

    readonly HashSet<string> faults = new();

    /// A component, sequence, tween or control handler threw: the frame goes on without it. The
    /// first time a fault is met it is logged with its stack; a repeat (an update that throws
    /// every frame) is not logged again.
    public void Fault(string where, Exception e)
    {
        if (faults.Count < 1000 && !faults.Add(where + "|" + e.GetType().FullName + "|" + e.Message)) return;
        Log.Write($"Error : {where}: {e}");
    }

    /// Faults met so far (a test reads it).
    public int FaultCount => faults.Count;

    /// Something visible changed: the next frame is drawn.
    public void MarkDirty() => dirty = true;
    public void Invalidate() => dirty = true;

    /// A size, an anchor, a parent or a shown flag changed: the layout groups run again before
    /// the next draw or hit test. Moving an element does not mark it, so a slide costs no layout.
    public void MarkLayoutDirty() { LayoutDirty = true; dirty = true; }
    internal bool LayoutDirty { get; set; } = true;

    /// Runs the layout groups now when marked, for code that measures what it has just shown or
    /// hidden (a list scrolled to its new end) within the same frame.
    public void LayoutNow()
    {
        if (LayoutDirty && Scenes.Active is { } scene) Painter.Layout(scene);
    }
    /// Layout passes run so far; a frame in which nothing was resized, re-parented or shown runs none.
    public long LayoutPasses => Painter.LayoutPasses;

    /// While held, frames run back to back (a live camera feed, a drag in progress).
    public IDisposable HoldContinuousFrames()
    {
        continuousRequests++;
        return new Release(this);
    }

    sealed class Release(Game g) : IDisposable
    {
        bool done;
        public void Dispose() { if (!done) { done = true; g.continuousRequests--; } }
    }

    public long DrawnFrames { get; private set; }
    internal int ParticleSystemsAlive;

    public FrameOutcome Step()
    {
        Clock.BeginFrame();
        Input.State.ClearEdges();
        Services.Input.Poll(Input.State);
        if (Input.AnyActivity) dirty = true;
        if (UiThread.RunPending() > 0) dirty = true;
        try { World.BeginFrame(); }
        catch (Exception e) { Fault("camera and attitude", e); }

        var scene = Scenes.Active;
        bool drew = false;
        if (scene != null)
        {
            try { Ui.Process(scene); }
            catch (Exception e) { Fault("pointer and keys", e); }
            scene.RunStarts();
            scene.RunUpdates();
            scene.Coroutines.Tick(Clock.Time, Clock.FrameCount);
            scene.Tweens.Tick(Clock.Time);
            scene.RunGui();
            if (dirty)
            {
                dirty = false;
                try { World.Draw(scene); Painter.Draw(scene); }
                catch (Exception e) { Fault("draw", e); }
                DrawnFrames++;
                drew = true;
            }
            scene.RunDestroys();
        }
        Scenes.EndOfFrame(LoadBudget);
        return new FrameOutcome(drew, IdleTime());
    }

    TimeSpan IdleTime()
    {
        var scene = Scenes.Active;
        if (scene == null || dirty || continuousRequests > 0 || UiThread.Pending > 0 || World.HasLiveFeed || Scenes.HasBackgroundWork || scene.Tweens.Count > 0 || Painter.Animating)
            return TimeSpan.Zero;
        var due = scene.Coroutines.NextDue() - Clock.Time;
        var second = Clock.SecondsToNextSecond() + 0.002;
        var idle = Math.Max(0, Math.Min(due, second));
        return TimeSpan.FromSeconds(idle);
    }
}
