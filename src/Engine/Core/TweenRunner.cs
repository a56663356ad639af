using System.Numerics;

namespace CharaAlarm.Engine.Core;

/// Tweens of one scene. Several may run on the same target at once: each applies its own value
/// every frame, in the order they were started, and none aborts another.
public sealed class TweenRunner
{
    readonly Scene scene;
    readonly List<Tween> running = new();
    readonly List<Tween> scratch = new();

    internal TweenRunner(Scene scene) => this.scene = scene;

    public int Count => running.Count;

    public Tween Start(SceneObject target, double duration, Action<float> apply, Action? onComplete = null)
    {
        var t = new Tween(target, scene.Game.Clock.Time, duration, apply, onComplete);
        running.Add(t);
        scene.Game.MarkDirty();
        return t;
    }

    public Tween MoveLocal(Transform t, Vector3 to, double duration, Action? onComplete = null)
    {
        var from = t.LocalPosition;
        return Start(t.SceneObject, duration, e => t.LocalPosition = Vector3.Lerp(from, to, e), onComplete);
    }

    public Tween ScaleTo(Transform t, Vector3 to, double duration, Action? onComplete = null)
    {
        var from = t.LocalScale;
        return Start(t.SceneObject, duration, e => t.LocalScale = Vector3.Lerp(from, to, e), onComplete);
    }

    /// Alpha of a graphic's colour from its current value to `to`.
    public Tween Alpha(Ui.Graphic g, float to, double duration, Action? onComplete = null)
    {
        var from = g.Color.A;
        return Start(g.SceneObject, duration, e => g.Color = g.Color.WithAlpha(from + (to - from) * e), onComplete);
    }

    public Tween AlphaFromTo(Ui.Graphic g, float from, float to, double duration, Action? onComplete = null)
    {
        return Start(g.SceneObject, duration, e => g.Color = g.Color.WithAlpha(from + (to - from) * e), onComplete);
    }

    public void StopAll(SceneObject target)
    {
        foreach (var t in running) if (t.Target == target) t.Finished = true;
        running.RemoveAll(t => t.Finished);
    }

    internal void Tick(double now)
    {
        if (running.Count == 0) return;
        scratch.Clear();
        scratch.AddRange(running);
        foreach (var t in scratch)
        {
            if (t.Finished) continue;
            if (t.Target.IsDestroyed) { t.Finished = true; continue; }
            var f = t.Duration <= 0 ? 1f : (float)Math.Clamp((now - t.StartTime) / t.Duration, 0, 1);
            t.Apply(Easing.Default(f));
            if (f >= 1f)
            {
                t.Finished = true;
                t.OnComplete?.Invoke();
            }
        }
        running.RemoveAll(t => t.Finished);
        scene.Game.MarkDirty();
    }
}
