/*
 * Runs share actions where fakes would prove little: the picture goes through the real xclip onto
 * a virtual X display, and ShowInFolder goes over a private bus to a FakeFileManager. Results are
 * posted to a BlockingCollection, and Await takes the posted callback and runs it on the test's
 * thread, as a window's event loop would. The remaining collaborators are fakes, and each test
 * deletes its own temporary root.
 */
using CharaAlarm.Desktop.Bus;
using System.Collections.Concurrent;
using CharaAlarm.Desktop.Imaging;
using CharaAlarm.Desktop.Sharing;
using CharaAlarm.Desktop.Tests.Smoke;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Desktop.Tests.Sharing;

/// The share actions against the real programs and a real bus of the test's own.
public class RealSessionShareTests
{
    /// <summary>
    /// Returns the awkwardly named folder and hands out its parent as root, which is what the
    /// caller has to delete.
    /// </summary>
    static string AwkwardFolder(out string root)
    {
        root = Directory.CreateTempSubdirectory("chara-share-real-").FullName;
        var folder = Path.Combine(root, ShareRig.AwkwardFolder);
        Directory.CreateDirectory(folder);
        return folder;
    }

    static string WritePng(string folder)
    {
        var rgba = new byte[16 * 8 * 4];
        // Fills the pixels with a changing pattern; the cast keeps the low byte, so index 37 gives
        // 259 and is stored as 3.
        for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 7);
        var path = Path.Combine(folder, "cap_clock.png");
        File.WriteAllBytes(path, SkiaImageCodec.EncodePng(16, 8, rgba));
        return path;
    }

    /// <summary>
    /// Starts one action and waits for its posted callback. The result is still null until next has
    /// been run, so the order of these lines matters, and one call must be finished before another
    /// starts on the same collection.
    /// </summary>
    static ShareResult Await(DesktopShareActions actions, BlockingCollection<Action> posted, Action<IShareActions, Action<ShareResult>> start)
    {
        ShareResult? result = null;
        start(actions, r => result = r);
        Assert.True(posted.TryTake(out var next, TimeSpan.FromSeconds(20)), "no result was posted");
        next!();
        return result!;
    }

    [SkippableFact]
    public void Copy_image_puts_the_png_on_the_X11_clipboard()
    {
        var runner = new ProcessToolRunner();
        Skip.If(runner.Find("xclip") == null, "xclip is not installed (Debian package xclip)");
        using var x = XvfbDisplay.Start(out var reason, "320x240x24");
        Skip.If(x == null, "no X display: " + reason);
        var folder = AwkwardFolder(out var root);
        try
        {
            var png = WritePng(folder);
            // WAYLAND_DISPLAY is removed so that a developer's own Wayland session cannot draw the
            // programs away from the virtual display.
            var env = new Dictionary<string, string?> { ["DISPLAY"] = x!.Display, ["WAYLAND_DISPLAY"] = null };
            var tools = new ProcessToolRunner(env);
            var posted = new BlockingCollection<Action>();
            var actions = new DesktopShareActions(tools, new FakePortals(), new ShareSession(x.Display, null, root), posted.Add,
                new ThreadSafeLog(), null);

            var result = Await(actions, posted, (s, d) => s.CopyImage(png, d));
            Assert.True(result.Succeeded, result.Detail);

            // xclip serves the clipboard from a background copy of itself, which may take the
            // selection a moment after the command returned: ask until it answers
            var sw = System.Diagnostics.Stopwatch.StartNew();
            string[] offered;
            do
            {
                // TARGETS asks the clipboard's owner which formats it offers, so the picture's
                // type can be checked before its bytes are fetched.
                var targets = tools.Run("xclip", ["-selection", "clipboard", "-t", "TARGETS", "-o"], null, TimeSpan.FromSeconds(10));
                offered = targets.StandardOutput.Split('\n').Select(l => l.Trim()).ToArray();
                if (offered.Contains("image/png")) break;
                Thread.Sleep(100);
            } while (sw.Elapsed < TimeSpan.FromSeconds(15));
            Assert.Contains("image/png", offered);

            var back = Path.Combine(root, "back.png");
            // The shell writes the bytes straight to disk, because the runner returns output as
            // text and that would spoil a PNG. The target path is passed as $1 and quoted, so the
            // shell does not interpret it.
            var read = new ProcessToolRunner(env).Run("sh", ["-c", "xclip -selection clipboard -t image/png -o > \"$1\"", "sh", back],
                null, TimeSpan.FromSeconds(10));
            Assert.True(read.Succeeded, read.FirstLine);
            Assert.Equal(File.ReadAllBytes(png), File.ReadAllBytes(back));
        }
        finally { Directory.Delete(root, true); }
    }

    [SkippableFact]
    public async Task Show_in_folder_asks_the_file_manager_over_the_bus_else_opens_the_folder()
    {
        using var bus = PrivateBus.Start(out var reason, "type='method_call',interface='org.freedesktop.FileManager1'");
        Skip.If(bus == null, "no private session bus: " + reason);
        var folder = AwkwardFolder(out var root);
        try
        {
            var png = WritePng(folder);
            var posted = new BlockingCollection<Action>();
            var tools = RecordingToolRunner.With("xdg-open");
            // The real bus client, while the tool runner only records, so an xdg-open call shows
            // up without opening anything.
            var portals = new DBusPortals(() => bus!.Address);

            // nobody owns the file manager's name yet: the folder is opened instead
            var before = new DesktopShareActions(tools, portals, new ShareSession(":0", null, root), posted.Add, new ThreadSafeLog(), null);
            // The probe must have finished, so that the action decides on what the bus really
            // listed.
            await before.Probe;
            Assert.True(Await(before, posted, (s, d) => s.ShowInFolder(png, d)).Succeeded);
            Assert.Equal(["xdg-open", folder], Assert.Single(tools.Calls).Vector);

            // Only now does the name get an owner on the bus.
            using var fm = await FakeFileManager.StartAsync(bus!.Address);
            // A new instance with its own probe is needed, because the first one looked at the bus
            // before the file manager was there.
            var actions = new DesktopShareActions(tools, portals, new ShareSession(":0", null, root), posted.Add, new ThreadSafeLog(), null);
            await actions.Probe;
            Assert.True(actions.Availability(ShareAction.ShowInFolder).Available);
            Assert.True(Await(actions, posted, (s, d) => s.ShowInFolder(png, d)).Succeeded);

            var uri = Assert.Single(Assert.Single(fm.Shown));
            // The path travels as a URI with its awkward characters escaped, so it is decoded
            // before the comparison.
            Assert.Equal(png, new Uri(uri).LocalPath);
            // The monitor's output arrives with a delay, so it is waited for. It confirms that the
            // call crossed the bus with the same URI.
            Assert.True(bus.WaitFor(o => o.Contains("member=ShowItems") && o.Contains(uri), TimeSpan.FromSeconds(10)),
                "dbus-monitor did not see ShowItems:\n" + bus.MonitorOutput);
            Assert.Single(tools.Calls);   // no xdg-open this time
        }
        finally { Directory.Delete(root, true); }
    }
}
