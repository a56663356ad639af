/*
 * Gives engine tests a booted headless host and a component that records its lifecycle. Boot wraps
 * a lambda in a TestScene, registers it under a name and boots that scene, after which tests work
 * on the host's scene directly.
 */
using System.Collections;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Headless;

namespace CharaAlarm.Engine.Tests;

/// A scene builder from a lambda, for tests.
sealed class TestScene(Action<Scene> build, int steps = 1) : ISceneBuilder
{
    public int EstimatedSteps => steps;

    public IEnumerator Build(Scene scene)
    {
        build(scene);
        // Yields one time fewer than steps: 3 steps pause twice, and the default of 1 finishes
        // without pausing.
        for (int i = 1; i < steps; i++) yield return null;
    }

    public static HeadlessHost Boot(Action<Scene> build, DateTime? start = null)
    {
        var host = new HeadlessHost(start ?? new DateTime(2024, 5, 1, 7, 0, 0));
        host.Game.Scenes.Register("Test", () => new TestScene(build));
        host.Game.Scenes.Boot("Test");
        return host;
    }
}

/// Writes every lifecycle call into a shared list.
sealed class Probe : Component
{
    /// <summary>
    /// A probe starts with its own list; give several probes the same one to see their calls in a
    /// single order.
    /// </summary>
    public List<string> Calls = new();
    public string Tag = "";
    void Note(string s) => Calls.Add(Tag + s);
    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}
