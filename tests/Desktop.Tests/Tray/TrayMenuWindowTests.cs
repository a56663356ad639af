/*
 * Starts the built app as a separate process on a virtual display and a private bus, and drives it
 * only through its tray menu. StandInTrayHost reads the tooltip and layout and sends the clicks,
 * while short command-line runs on the same data folder set up the alarms and show what each click
 * did. A click's effect arrives later in another process, so ListUntil and Until poll for it. The
 * steps build on each other: skip, all off, all on, quit. Two pictures of the menu are saved on
 * the way.
 */
using System.Diagnostics;
using CharaAlarm.App.Content;
using CharaAlarm.Desktop.Tests.Sharing;
using CharaAlarm.Desktop.Tests.Smoke;

namespace CharaAlarm.Desktop.Tests.Tray;

/// The real window's tray item seen by a stand-in tray host on a private bus: what its menu
/// shows (drawn to a picture, as a user sees it), and that its entries act on the window.
public sealed class TrayMenuWindowTests : IDisposable
{
    static readonly string App = Path.Combine(AppContext.BaseDirectory, "chara-alarm.dll");
    /// <summary>
    /// Shared by the window and the command-line runs, which is how a change made in one can be
    /// listed by the other.
    /// </summary>
    readonly DirectoryInfo data = Directory.CreateTempSubdirectory("chara-tray-");
    readonly DirectoryInfo runtime = Directory.CreateTempSubdirectory("chara-tray-run-");

    public void Dispose()
    {
        data.Delete(recursive: true);
        runtime.Delete(recursive: true);
    }

    ProcessStartInfo Start(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { App }.Concat(args)) psi.ArgumentList.Add(a);
        psi.Environment["XDG_RUNTIME_DIR"] = runtime.FullName;
        // the standard texts, whatever the machine's session speaks
        psi.Environment["LANG"] = "C.UTF-8";
        // LC_ALL and LC_MESSAGES take precedence over LANG, so leaving them set would defeat the
        // line above.
        psi.Environment.Remove("LC_ALL");
        psi.Environment.Remove("LC_MESSAGES");
        // Command-line runs get no bus address from here; the test gives the private one to the
        // window alone.
        psi.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        return psi;
    }

    string Alarm(params string[] args)
    {
        using var p = Process.Start(Start(["alarm", .. args, "--data-dir", data.FullName]))!;
        // Both streams are drained while the process runs, since a full pipe would block it until
        // the wait below times out.
        var output = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "alarm " + string.Join(" ", args) + " did not finish");
        return output.Result;
    }

    /// Waits for what the command line lists to satisfy `seen`, with a generous limit.
    string ListUntil(Func<string, bool> seen, string what)
    {
        // Each round starts a new process. The list is read at least once, and after the limit the
        // last one read decides and appears in the failure message.
        var limit = Stopwatch.StartNew();
        string list;
        while (!seen(list = Alarm("list")) && limit.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(300);
        Assert.True(seen(list), what + "; the list reads:\n" + list);
        return list;
    }

    /// <summary>
    /// Counterpart of ListUntil for values read asynchronously, such as the tooltip over the bus.
    /// </summary>
    static async Task<T> Until<T>(Func<Task<T>> read, Func<T, bool> seen, string what)
    {
        var limit = Stopwatch.StartNew();
        T value;
        while (!seen(value = await read()) && limit.Elapsed < TimeSpan.FromSeconds(60)) await Task.Delay(200);
        Assert.True(seen(value), what + ": " + value);
        return value;
    }

    [SkippableFact]
    public async Task The_menu_shows_the_next_alarm_and_skips_it_switches_all_off_and_on_and_quits()
    {
        using var x = XvfbDisplay.Start(out var reason);
        Skip.If(x == null, "no X display: " + reason);
        using var bus = PrivateBus.Start(out var noBus, "interface=com.canonical.dbusmenu");
        Skip.If(bus == null, "no private bus: " + noBus);
        // The watcher's name must be taken before the window starts, because an item that finds no
        // host is not shown.
        using var host = await StandInTrayHost.StartAsync(bus!.Address);
        var texts = TextTables.Load(ContentLocator.Find()).Standard;

        // three alarms before the window opens: two on, one off
        Alarm("set", "1", "7:30", "--on");
        Alarm("add", "6:45", "--days", "weekdays");
        Alarm("add", "22:00", "--off");

        var psi = Start("--data-dir", data.FullName, "--quit-after", "300");
        psi.Environment["DISPLAY"] = x!.Display;
        psi.Environment["DBUS_SESSION_BUS_ADDRESS"] = bus.Address;
        using var window = Process.Start(psi)!;
        _ = window.StandardOutput.ReadToEndAsync();
        _ = window.StandardError.ReadToEndAsync();
        // Without the variable the pictures go into the data folder and are deleted with it in
        // Dispose.
        var shots = Environment.GetEnvironmentVariable("CHARA_ALARM_TEST_SHOTS") ?? Path.Combine(data.FullName, "shots");
        var icon = Path.Combine(ContentLocator.Find()!, "ui", "app_icon_64.png");
        try
        {
            var (service, _) = await host.Registered.WaitAsync(TimeSpan.FromSeconds(90));
            var next = Alarm("next").Split(' ');
            // The first word is a timestamp whose characters 11 to 15 are the hour and minute:
            // 2024-05-01T07:30:00 gives 07:30.
            var at = next[0][11..16];
            var tip = await host.ToolTipAsync(service);
            // Compared only up to the bracket, since the time left inside it changes as the clock
            // runs.
            Assert.StartsWith(texts.Format("tray.nextalarm", at) + " (", tip.Text);
            var menu = await host.LayoutAsync(service);
            Assert.Equal([(1, texts["tray.open"], true), (2, texts.Format("tray.nextalarm", at), false), (3, texts["tray.skip"], true),
                (4, texts["tray.alloff"], true), (5, "", true), (6, texts["tray.quit"], true)], menu);
            TrayMenuPicture.Save(Path.Combine(shots, "tray-menu.png"), icon, (tip.Title, tip.Text), menu);

            // 次の1回だけ休む: the alarm that rang next is skipped, and the menu names the one after
            await host.ClickAsync(service, 3);
            // Taken from the answer read before the click, as the next alarm is a different one
            // afterwards. The tab after the id below keeps 1 from matching 10.
            var id = next[1].Trim();
            ListUntil(l => l.Split('\n').Any(line => line.StartsWith(id + "\t", StringComparison.Ordinal) && line.Contains("\tskip-next\t")),
                "alarm " + id + " was not skipped");
            Assert.NotEqual(next[0], Alarm("next").Split(' ')[0]);

            // all off, then all on again
            await host.ClickAsync(service, 4);
            // The length check keeps an empty answer, which contains no "on" either, from passing
            // as all off.
            ListUntil(l => l.Length > 0 && !l.Contains("\ton\t"), "not every alarm went off");
            // The list can change before the tray does, so the tooltip is awaited before the
            // layout is read.
            await Until(() => host.ToolTipAsync(service), t => t.Text == texts["tray.off"], "the tooltip does not say all are off");
            menu = await host.LayoutAsync(service);
            Assert.Contains((4, texts["tray.allon"], true), menu);
            Assert.Contains((3, texts["tray.skip"], false), menu);
            TrayMenuPicture.Save(Path.Combine(shots, "tray-menu-all-off.png"), icon, (tip.Title, texts["tray.off"]), menu);

            await host.ClickAsync(service, 4);
            // This includes the 22:00 alarm that was added off: no row may still say off.
            ListUntil(l => l.Length > 0 && !l.Contains("\toff\t"), "not every alarm came back on");
            await Until(() => host.ToolTipAsync(service), t => t.Text != texts["tray.off"], "the tooltip still says all are off");

            // 終了 closes the window
            await host.ClickAsync(service, 6);
            Assert.True(window.WaitForExit(60_000), "the window did not quit from the tray menu");
            // Exit code 0 shows that the window closed normally rather than by a crash.
            Assert.Equal(0, window.ExitCode);
        }
        finally
        {
            // Reached with the window still running when a step above failed; it has to be gone
            // before Dispose deletes the folders it uses.
            if (!window.HasExited) window.Kill();
            window.WaitForExit(10_000);
        }
    }
}
