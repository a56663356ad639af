using System.Collections;

namespace CharaAlarm.Engine.Core;

/// A pending scene load. While activation is not allowed the progress stops at 0.9 and the
/// loaded scene waits; it replaces the current scene at the end of the frame in which both the
/// build has finished and activation is allowed.
public sealed class SceneLoadOperation : IYieldInstruction
{
    internal readonly IEnumerator Steps;
    internal readonly int Estimated;
    internal int Done;
    internal bool Built;

    internal SceneLoadOperation(Scene scene, IEnumerator steps, int estimated)
    {
        Scene = scene;
        Steps = steps;
        Estimated = Math.Max(1, estimated);
    }

    public Scene Scene { get; }
    public bool AllowSceneActivation { get; set; } = true;
    public bool IsDone { get; internal set; }

    /// 0..0.9 while loading or held back; 1 once done.
    public float Progress => IsDone ? 1f : Built ? 0.9f : Math.Min(0.9f, 0.9f * Done / Estimated);

    bool IYieldInstruction.KeepWaiting => !IsDone;
}
