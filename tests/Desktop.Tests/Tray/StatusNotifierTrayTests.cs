/*
 * Runs the tray item against a real dbus-daemon that the constructor starts for each test and
 * Dispose ends. The first test plays the tray host with StandInTrayHost, reads the tooltip and
 * menu back over the bus, clicks an entry and then updates the menu. The second leaves the host
 * out and expects no item and one log line. Where the daemon is not installed, the address stays
 * null and both tests skip.
 */
using System.Diagnostics;
using CharaAlarm.Desktop.Tests.Storage;
using CharaAlarm.Desktop.Tray;
using Tmds.DBus.Protocol;

namespace CharaAlarm.Desktop.Tests.Tray;

/// The tray item on a private session bus, with a stand-in for the tray host's watcher.
public sealed class StatusNotifierTrayTests : IDisposable
{
    readonly Process? bus;
    readonly string? address;

    public StatusNotifierTrayTests()
    {
        if (!File.Exists("/usr/bin/dbus-daemon") || !File.Exists("/usr/share/dbus-1/session.conf")) return;
        var psi = new ProcessStartInfo("dbus-daemon", "--session --nofork --nopidfile --print-address=1")
            { UseShellExecute = false, RedirectStandardOutput = true };
        bus = Process.Start(psi)!;
        // Blocks until the daemon has printed its address; a daemon that exits before that yields
        // null, which also skips the tests.
        address = bus.StandardOutput.ReadLine();
    }

    public void Dispose()
    {
        // With --nofork the daemon stays this child process, so killing it ends the bus.
        if (bus is { HasExited: false }) { bus.Kill(); bus.WaitForExit(5000); }
        bus?.Dispose();
    }

    /// <summary>
    /// Entry 5 has an empty label and stands for the separator; canSkip changes entry 3 alone.
    /// </summary>
    static TrayMenu Menu(string tip, bool canSkip = true) => new("CharaAlarm", tip,
    [
        new(1, "ウィンドウを開く"), new(2, "次のアラーム 07:30", Enabled: false), new(3, "次の1回だけ休む", canSkip),
        new(4, "すべてのアラームをオフ"), new(5, ""), new(6, "終了"),
    ]);

    [SkippableFact]
    public async Task The_item_registers_shows_its_tooltip_and_menu_and_a_click_on_skip_arrives()
    {
        Skip.If(address is null, "dbus-daemon is not installed");
        // The host has to own the watcher's name before the item starts, or StartAsync returns
        // null as in the second test.
        using var host = await StandInTrayHost.StartAsync(address!);

        var clicks = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var log = new ListLog();
        using var tray = await StatusNotifierTray.StartAsync(address, "io.github.charaalarm.CharaAlarm", "io.github.charaalarm.CharaAlarm",
            Menu("次のアラーム 07:30 (あと 7時間12分)"), id => clicks.TrySetResult(id), log);
        Assert.NotNull(tray);
        var (service, _) = await host.Registered.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(tray!.ServiceName, service);

        Assert.Equal(("io.github.charaalarm.CharaAlarm", "CharaAlarm", "次のアラーム 07:30 (あと 7時間12分)"), await host.ToolTipAsync(service));
        Assert.Equal([(1, "ウィンドウを開く", true), (2, "次のアラーム 07:30", false), (3, "次の1回だけ休む", true),
            (4, "すべてのアラームをオフ", true), (5, "", true), (6, "終了", true)], await host.LayoutAsync(service));

        await host.ClickAsync(service, 3);
        Assert.Equal(3, await clicks.Task.WaitAsync(TimeSpan.FromSeconds(20)));

        // all off: the tooltip says so and skip cannot be chosen
        tray.Update(Menu("アラームはオフです", canSkip: false));
        // Nothing is awaited between Update and this read, so the new tooltip has to be in place
        // when the item answers.
        Assert.Equal("アラームはオフです", (await host.ToolTipAsync(service)).Text);
        Assert.Contains((3, "次の1回だけ休む", false), await host.LayoutAsync(service));
    }

    [SkippableFact]
    public async Task Without_a_tray_host_nothing_is_shown_and_one_line_says_why()
    {
        Skip.If(address is null, "dbus-daemon is not installed");
        var log = new ListLog();
        var tray = await StatusNotifierTray.StartAsync(address, "io.github.charaalarm.CharaAlarm", "icon", Menu("x"), _ => { }, log);
        Assert.Null(tray);
        Assert.Equal(["No tray item: no tray host on the session bus (org.kde.StatusNotifierWatcher)"], log.Lines);
    }
}
