using System.Numerics;

namespace CharaAlarm.Engine.Core;

/// Tweens of one scene. Several may run on the same target at once and none aborts another. Each
/// frame they apply newest first, so where several drive the same value the oldest one has the
/// last word until it completes (a fade restarted every frame still fades in its first duration).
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

    static float Fraction(Tween t, double now) =>
        t.Duration <= 0 ? 1f : (float)Math.Clamp((now - t.StartTime) / t.Duration, 0, 1);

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
        for (int i = scratch.Count - 1; i >= 0; i--)
        {
            var t = scratch[i];
            if (t.Finished) continue;
            if (t.Target.IsDestroyed) { t.Finished = true; continue; }
            try { t.Apply(Easing.Default(Fraction(t, now))); }
            catch (Exception e) { t.Finished = true; scene.Game.Fault("tween on " + t.Target.Name, e); }
        }
        foreach (var t in scratch)
        {
            if (t.Finished || Fraction(t, now) < 1f) continue;
            t.Finished = true;
            try { t.OnComplete?.Invoke(); }
            catch (Exception e) { scene.Game.Fault("tween completion on " + t.Target.Name, e); }
        }
        running.RemoveAll(t => t.Finished);
        scene.Game.MarkDirty();
    }
}
