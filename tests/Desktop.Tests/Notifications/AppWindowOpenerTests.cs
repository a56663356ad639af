/*
 * Tests that AppWindowOpener.Open starts the app on the given data folder if DISPLAY or
 * WAYLAND_DISPLAY names a display, and otherwise starts nothing and logs why. A recording runner
 * and a dictionary replace real processes and the real environment.
 */
using CharaAlarm.Desktop.Notifications;
using CharaAlarm.Desktop.Tests.Scheduling;

namespace CharaAlarm.Desktop.Tests.Notifications;

public sealed class AppWindowOpenerTests
{
    [Theory]
    [InlineData(":1", null, true)]
    [InlineData(null, "wayland-0", true)]
    [InlineData(null, null, false)]
    [InlineData("", "", false)]
    public void Open_starts_the_same_executable_on_the_same_data_folder_where_a_display_can_be_reached(string? display, string? wayland, bool opens)
    {
        var runner = new RecordingCommandRunner();
        var log = new RecordingLog();
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };

        var opened = AppWindowOpener.Open("/opt/chara alarm/chara-alarm", "/home/u/data $HOME", runner, name => environment.GetValueOrDefault(name), log);

        Assert.Equal(opens, opened);
        if (opens)
        {
            var start = Assert.Single(runner.Calls);
            // The opener must not wait for the window, which may stay open for hours.
            Assert.False(start.Waited);
            // Each argument stays one element, so the space and "$HOME" must arrive unquoted and
            // unexpanded.
            Assert.Equal(["/opt/chara alarm/chara-alarm", "--data-dir", "/home/u/data $HOME"], start.Vector);
            Assert.Empty(log.Lines);
        }
        else
        {
            Assert.Empty(runner.Calls);
            Assert.Contains("no display", Assert.Single(log.Lines));
        }
    }
}
