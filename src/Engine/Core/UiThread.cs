using System.Collections.Concurrent;

namespace CharaAlarm.Engine.Core;

/// Hands work from other threads back to the UI thread: posted actions run at the start of the
/// next frame, in order. Posting wakes a sleeping loop through Posted.
public sealed class UiThread
{
    readonly ConcurrentQueue<Action> queue = new();

    /// Raised on the posting thread after each post (the desktop loop wakes up on it).
    public event Action? Posted;

    /// Runs background work inline instead of on the thread pool (headless tests, for
    /// repeatable frames); completions are still posted to the next frame.
    public bool Inline { get; set; }

    public int Pending => queue.Count;

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue(action);
        Posted?.Invoke();
    }

    /// Runs work off the UI thread, then done(result) on it. An exception thrown by the work
    /// arrives as failed(exception) on the UI thread instead.
    public void Run<T>(Func<T> work, Action<T> done, Action<Exception> failed)
    {
        void Body()
        {
            T result;
            try { result = work(); }
            catch (Exception e) { Post(() => failed(e)); return; }
            Post(() => done(result));
        }
        if (Inline) Body();
        else Task.Run(Body);
    }

    /// Runs what was posted before this call (actions posted meanwhile wait for the next frame).
    /// Returns how many ran.
    public int RunPending()
    {
        int n = queue.Count, ran = 0;
        for (; ran < n && queue.TryDequeue(out var a); ran++) a();
        return ran;
    }
}
