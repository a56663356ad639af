/*
 * Steps iterator-based sequences and records what each one waits for. Start runs a routine at once
 * up to its first wait, and Tick later resumes those whose wait is over; both go through Advance,
 * which sets the wait fields that Tick and NextDue read. Stopping sets Finished as well as
 * removing the entry, because a Tick in progress walks its own snapshot.
 */
using System.Collections;

namespace CharaAlarm.Engine.Core;

/// Runs the timed sequences of one scene, once per frame, after the updates.
public sealed class CoroutineRunner
{
    readonly Scene scene;
    readonly List<Coroutine> running = new();
    /// <summary>
    /// Snapshot for Tick: a resumed sequence may start or stop others, which changes running during
    /// the loop.
    /// </summary>
    readonly List<Coroutine> scratch = new();

    internal CoroutineRunner(Scene scene) => this.scene = scene;

    public int Count => running.Count;
    public IReadOnlyList<Coroutine> Running => running;

    internal Coroutine Start(Component owner, IEnumerator routine, string? name)
    {
        var c = new Coroutine(owner, name);
        c.Stack.Push(routine);
        // Listed before its first run, so the routine can already be found and stopped from inside
        // itself.
        running.Add(c);
        Advance(c, scene.Game.Clock.Time, scene.Game.Clock.FrameCount);
        return c;
    }

    public void Stop(Component owner, string name)
    {
        foreach (var c in running)
            if (c.Owner == owner && c.Name == name) c.Finished = true;
        running.RemoveAll(c => c.Finished);
    }

    public void Stop(Coroutine c)
    {
        c.Finished = true;
        running.Remove(c);
    }

    public void StopAll(Component owner)
    {
        foreach (var c in running)
            if (c.Owner == owner) c.Finished = true;
        running.RemoveAll(c => c.Finished);
    }

    internal void StopAllOf(SceneObject obj)
    {
        bool any = false;
        foreach (var c in running)
            if (c.Owner.SceneObject == obj) { c.Finished = true; any = true; }
        if (any) running.RemoveAll(c => c.Finished);
    }

    internal void Tick(double now, long frame)
    {
        if (running.Count == 0) return;
        scratch.Clear();
        scratch.AddRange(running);
        foreach (var c in scratch)
        {
            if (c.Finished) continue;
            if (c.WaitingOn is { KeepWaiting: true }) continue;
            // A stopped sequence counts as finished too, so whoever waits on it resumes.
            if (c.WaitingOnCoroutine is { Finished: false }) continue;
            // MinFrame keeps a sequence started in frame 10 from resuming before frame 11, even
            // when its wait is zero seconds.
            if (frame < c.MinFrame || now < c.ResumeAt) continue;
            try { Advance(c, now, frame); }
            catch (Exception e)
            {
                // a sequence that threw ends there; the others and the frame go on
                c.Finished = true;
                scene.Game.Fault("sequence " + (c.Name ?? "") + " on " + c.Owner.SceneObject.Name, e);
            }
        }
        running.RemoveAll(c => c.Finished);
    }

    /// Earliest frame time at which a waiting sequence resumes; 0 when one wants the next frame,
    /// +inf when none is waiting on time.
    internal double NextDue()
    {
        double due = double.PositiveInfinity;
        foreach (var c in running)
        {
            if (c.Finished) continue;
            // Conditions and other sequences have no known end time, so they need a check next
            // frame. A plain yield at time 5 leaves ResumeAt at 5, giving 0; a two-second wait
            // gives 7.
            if (c.WaitingOn != null || c.WaitingOnCoroutine != null || c.ResumeAt <= c.StartedAt) return 0;
            due = Math.Min(due, c.ResumeAt);
        }
        return due;
    }

    void Advance(Coroutine c, double now, long frame)
    {
        c.WaitingOn = null;
        c.WaitingOnCoroutine = null;
        c.ResumeAt = 0;
        c.MinFrame = frame + 1;
        c.StartedAt = now;
        while (c.Stack.Count > 0 && !c.Finished)
        {
            var top = c.Stack.Peek();
            if (!top.MoveNext())
            {
                // The enclosing routine continues in the same frame once its nested one ends.
                c.Stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    c.ResumeAt = now; // next frame
                    return;
                case WaitForSeconds w:
                    c.ResumeAt = now + Math.Max(w.Seconds, 0);
                    return;
                case IEnumerator nested:
                    // The nested routine starts at once, without waiting a frame.
                    c.Stack.Push(nested);
                    continue;
                case Coroutine other:
                    c.WaitingOnCoroutine = other;
                    return;
                case IYieldInstruction y:
                    c.WaitingOn = y;
                    return;
                default:
                    // An unrecognised yielded value waits one frame, like null.
                    c.ResumeAt = now;
                    return;
            }
        }
        c.Finished = true;
    }
}
