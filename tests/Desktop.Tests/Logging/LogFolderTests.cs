/*
 * Tests how LogFolder.Resolve picks and creates the folder for the log: the data folder if the
 * option names one, else the state folder, else the data folder again if the state folder cannot
 * be made. The paths lie inside a temporary folder, so the user's own home is not touched.
 */
using CharaAlarm.Desktop.Logging;
using CharaAlarm.Desktop.Tests.Storage;

namespace CharaAlarm.Desktop.Tests.Logging;

public sealed class LogFolderTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    // --data-dir, XDG_STATE_HOME, expected (relative to the temp folder; "data" is the data folder)
    [InlineData("data", "state", "data")]
    [InlineData(null, "state", "state/chara-alarm")]
    [InlineData(null, null, "home/.local/state/chara-alarm")]
    [InlineData(null, "", "home/.local/state/chara-alarm")]
    [InlineData(null, "relative/state", "home/.local/state/chara-alarm")]
    public void The_option_keeps_the_log_with_the_data_else_the_state_folder(string? option, string? xdg, string expected)
    {
        var data = Directory.CreateDirectory(_dir.File("data")).FullName;
        // Only "state" becomes an absolute path. The other values go in as they stand, and the
        // relative one must be passed over in favour of the home folder.
        string? xdgPath = xdg is "state" ? _dir.File(xdg) : xdg;

        var folder = LogFolder.Resolve(option == null ? null : data, data, xdgPath, _dir.File("home"));

        Assert.Equal(_dir.File(expected), folder);
        Assert.True(Directory.Exists(folder));
    }

    [Fact]
    public void A_state_folder_that_cannot_be_made_leaves_the_log_in_the_data_folder_and_an_old_log_alone()
    {
        var data = Directory.CreateDirectory(_dir.File("data")).FullName;
        File.WriteAllText(Path.Combine(data, FileLog.FileName), "an older version's log\n");
        // A folder cannot be created below a plain file, so using this path as the state folder
        // makes the creation fail.
        File.WriteAllText(_dir.File("blocked"), "a file where the state folder would go");

        Assert.Equal(data, LogFolder.Resolve(null, data, _dir.File("blocked"), _dir.File("home")));

        var state = LogFolder.Resolve(null, data, _dir.File("state"), _dir.File("home"));
        // The block disposes the log before its file is read back.
        using (var log = new FileLog(state, stderr: TextWriter.Null)) log.Write("a line");
        Assert.Contains("a line", File.ReadAllText(Path.Combine(state, FileLog.FileName)));
        Assert.Equal("an older version's log\n", File.ReadAllText(Path.Combine(data, FileLog.FileName)));
    }
}
