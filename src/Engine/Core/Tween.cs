namespace CharaAlarm.Engine.Core;

/// One running tween: a value of frame time. Apply receives the eased fraction 0..1.
public sealed class Tween
{
    internal Tween(SceneObject target, double start, double duration, Action<float> apply, Action? onComplete)
    {
        Target = target;
        StartTime = start;
        Duration = duration;
        Apply = apply;
        OnComplete = onComplete;
    }

    public SceneObject Target { get; }
    public double StartTime { get; }
    public double Duration { get; }
    internal Action<float> Apply { get; }
    internal Action? OnComplete { get; }
    public bool Finished { get; internal set; }
}
