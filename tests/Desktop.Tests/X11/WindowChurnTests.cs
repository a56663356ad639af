/*
 * Starts the app 50 times on a private virtual X display while a second client creates and
 * destroys windows there, and fails if a start dies or reports an X error. The churn runs on a
 * background task with its own connection to the display. The two sides share only the `churned`
 * counter, read and written through Interlocked, and the cancellation token that ends the churn.
 * The test waits for the first windows before it launches anything, so that no batch starts on a
 * quiet server.
 */
using System.Runtime.InteropServices;
using CharaAlarm.Desktop.Tests.Raylib;
using CharaAlarm.Desktop.Tests.Smoke;

namespace CharaAlarm.Desktop.Tests.X11;

/// The window search at start-up walks every window on the server; another client's windows
/// come and go meanwhile. One destroyed between being listed and being read must be passed over.
public sealed class WindowChurnTests
{
    /// <summary>
    /// 50 starts, 10 at a time, make 5 batches.
    /// </summary>
    const int Starts = 50;
    const int AtOnce = 10;

    [SkippableFact]
    public void Windows_created_and_destroyed_while_the_app_starts_never_kill_it()
    {
        using var x = XvfbDisplay.Start(out var reason, "800x600x24");
        Skip.If(x == null, "no X display: " + reason);
        using var stop = new CancellationTokenSource();
        long churned = 0;
        var churn = Task.Run(() => Churn(x!.Display, stop.Token, ref churned));
        try
        {
            // The wait also ends when the task completes, so a churn that cannot open the display
            // is reported at once by the next assert, with its exception, and not after 30
            // seconds.
            Assert.True(SpinWait.SpinUntil(() => Interlocked.Read(ref churned) > 0 || churn.IsCompleted, TimeSpan.FromSeconds(30)),
                "the churning client did not start");
            Assert.False(churn.IsFaulted, "churn: " + churn.Exception);
            var deaths = new List<string>();
            for (int batch = 0; batch < Starts / AtOnce; batch++)
            {
                // ToList launches all ten before the first is waited for; a lazy sequence would
                // start and finish them one by one.
                var runs = Enumerable.Range(0, AtOnce)
                    .Select(_ => ProbeRun.Start(new Dictionary<string, string> { ["DISPLAY"] = x!.Display }, "--idle", "0.1")).ToList();
                foreach (var run in runs)
                    using (run)
                    {
                        // Failures are collected, so the other runs of the batch are still waited
                        // for and disposed.
                        try { run.WaitForExit(TimeSpan.FromSeconds(120)); }
                        catch (Exception e) when (e is TimeoutException or Xunit.Sdk.XunitException) { deaths.Add(e.Message); }
                        if (run.Describe().Contains("X Error")) deaths.Add(run.Describe());
                    }
            }
            Assert.True(deaths.Count == 0, $"{deaths.Count} of {Starts} starts died:\n" + string.Join("\n---\n", deaths.Take(3)));
            // Guards against an empty pass. A round counts 20 windows, so more than 50 takes at
            // least three rounds (60).
            Assert.True(Interlocked.Read(ref churned) > Starts, $"only {churned} windows came and went");
        }
        finally
        {
            // Runs before the display is disposed, so the client can close its connection while
            // the server is still there.
            stop.Cancel();
            churn.Wait(TimeSpan.FromSeconds(10));
        }
    }

    // Top-level windows with children, each with a _NET_WM_PID to read, created and destroyed
    // as fast as the server takes them.
    static void Churn(string display, CancellationToken stop, ref long churned)
    {
        var dpy = XOpenDisplay(display);
        if (dpy == IntPtr.Zero) throw new InvalidOperationException("cannot open " + display);
        try
        {
            var root = XDefaultRootWindow(dpy);
            var pidAtom = XInternAtom(dpy, "_NET_WM_PID", 0);
            var windows = new List<IntPtr>();
            long pid = 1;   // nobody's
            while (!stop.IsCancellationRequested)
            {
                // 20 top-level windows with 3 children each put 80 windows on the server; only the
                // 20 are counted, and destroying a parent takes its children along.
                for (int i = 0; i < 20; i++)
                {
                    var top = XCreateSimpleWindow(dpy, root, i, i, 50, 50, 0, 0, 0);
                    // Xlib reads 32-bit property data as an array of C longs, hence the `long`
                    // passed by reference.
                    XChangeProperty(dpy, top, pidAtom, 6 /* CARDINAL */, 32, 0 /* replace */, ref pid, 1);
                    for (int c = 0; c < 3; c++) XCreateSimpleWindow(dpy, top, c, c, 10, 10, 0, 0, 0);
                    windows.Add(top);
                }
                XFlush(dpy);
                foreach (var w in windows) XDestroyWindow(dpy, w);
                // Waits until the server has handled the whole round, so the count covers windows
                // that really went and requests do not pile up.
                XSync(dpy, 0);
                Interlocked.Add(ref churned, windows.Count);
                windows.Clear();
            }
        }
        finally { XCloseDisplay(dpy); }
    }

    const string X11 = "libX11.so.6";
    [DllImport(X11)] static extern IntPtr XOpenDisplay(string name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr dpy);
    [DllImport(X11)] static extern IntPtr XDefaultRootWindow(IntPtr dpy);
    [DllImport(X11)] static extern IntPtr XInternAtom(IntPtr dpy, string name, int onlyIfExists);
    [DllImport(X11)] static extern IntPtr XCreateSimpleWindow(IntPtr dpy, IntPtr parent, int x, int y, uint w, uint h, uint border, nuint borderPixel, nuint background);
    [DllImport(X11)] static extern int XChangeProperty(IntPtr dpy, IntPtr w, IntPtr property, IntPtr type, int format, int mode, ref long data, int count);
    [DllImport(X11)] static extern int XDestroyWindow(IntPtr dpy, IntPtr w);
    [DllImport(X11)] static extern int XFlush(IntPtr dpy);
    [DllImport(X11)] static extern int XSync(IntPtr dpy, int discard);
}
