/*
 * Checks that work handed over from other threads runs on the thread that steps the game. The
 * first half posts from a real thread and steps by hand to pin order and timing; the second sends
 * jobs to the background and collects their results or errors.
 */
using CharaAlarm.Engine.Core;

namespace CharaAlarm.Engine.Tests;

public class UiThreadTests
{
    [Fact]
    public void Work_from_other_threads_runs_on_the_next_frame_in_order_and_wakes_the_loop()
    {
        var host = TestScene.Boot(_ => { });
        host.Frames(2);
        var ui = host.Game.UiThread;
        // With Inline off, posted actions wait in the queue until a step runs them.
        ui.Inline = false;
        int wakes = 0;
        // The event is raised while another thread is posting, hence the atomic increment.
        ui.Posted += () => Interlocked.Increment(ref wakes);
        var ran = new List<string>();
        int uiThread = Environment.CurrentManagedThreadId;

        var poster = new Thread(() =>
        {
            ui.Post(() => ran.Add("first"));
            // posted while the queue runs: waits for the frame after
            ui.Post(() => { ran.Add("second"); ui.Post(() => ran.Add("later")); });
        });
        poster.Start();
        poster.Join();
        Assert.Equal(2, wakes);
        Assert.Empty(ran);
        Assert.Equal(TimeSpan.Zero, host.Game.Step().Idle);   // work pending: no sleeping
        Assert.Equal(["first", "second"], ran);
        host.Frames();
        Assert.Equal(["first", "second", "later"], ran);

        // background work: the answer, or the failure, on the UI thread
        var answers = new List<(string, int)>();
        int worker = 0;
        ui.Run(() => Environment.CurrentManagedThreadId, id => { worker = id; answers.Add(("done", Environment.CurrentManagedThreadId)); }, e => { });
        ui.Run<int>(() => throw new IOException("disk full"), _ => { }, e => answers.Add((e.Message, Environment.CurrentManagedThreadId)));
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // Background jobs take real time, so this sleeps briefly and steps until both answers are
        // in. The deadline turns a lost answer into a failed assertion instead of a hang.
        while (answers.Count < 2 && DateTime.UtcNow < deadline) { Thread.Sleep(10); host.Frames(); }
        // The two jobs may finish in either order, so the answers are sorted before comparing.
        Assert.Equal([("done", uiThread), ("disk full", uiThread)], answers.OrderBy(a => a.Item1 == "done" ? 0 : 1));
        Assert.NotEqual(uiThread, worker);
    }
}
