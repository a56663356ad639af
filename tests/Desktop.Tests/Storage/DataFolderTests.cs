/*
 * Checks how DataFolder.Resolve picks the data folder from an option, an XDG_DATA_HOME value and a
 * home folder, and that the folder exists afterwards. The theory covers the order of choice, the
 * fact the Unix permissions. Paths are built under a TempFolder that belongs to one test run and
 * goes away in Dispose.
 */
using System.Runtime.Versioning;
using CharaAlarm.Desktop.Storage;

namespace CharaAlarm.Desktop.Tests.Storage;

public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    // option, XDG_DATA_HOME, expected (relative to the temp folder; "home" is the home folder)
    [InlineData("portable/data", "xdg", "portable/data")]
    [InlineData(null, "xdg", "xdg/chara-alarm")]
    [InlineData("", "xdg", "xdg/chara-alarm")]
    [InlineData(null, null, "home/.local/share/chara-alarm")]
    [InlineData(null, "", "home/.local/share/chara-alarm")]
    [InlineData(null, "relative/xdg", "home/.local/share/chara-alarm")]
    public void Chooses_the_option_then_xdg_then_home(string? option, string? xdg, string expected)
    {
        // Null and "" pass through unchanged, since joining "" to the temp folder would give the
        // temp folder itself and look like a real option.
        string? optionPath = string.IsNullOrEmpty(option) ? option : _dir.File(option);
        // Only "xdg" becomes absolute; "relative/xdg" goes in as it is, and falls through to home.
        string? xdgPath = xdg is "xdg" ? _dir.File(xdg) : xdg;

        string folder = DataFolder.Resolve(optionPath, xdgPath, _dir.File("home"));

        Assert.Equal(_dir.File(expected), folder);
        Assert.True(Directory.Exists(folder));
    }

    [Fact]
    [UnsupportedOSPlatform("windows")]
    public void A_new_folder_is_private_and_an_existing_one_is_left_alone()
    {
        string created = DataFolder.Resolve(_dir.File("new"), null, _dir.File("home"));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute,
            File.GetUnixFileMode(created));

        string existing = Directory.CreateDirectory(_dir.File("shared")).FullName;
        File.SetUnixFileMode(existing, (UnixFileMode)0b111_101_101);
        File.WriteAllText(Path.Combine(existing, "keep.txt"), "x");
        // The trailing slash must be gone from the result, and the mode 0755 set above must stay.
        Assert.Equal(existing, DataFolder.Resolve(existing + "/", null, _dir.File("home")));
        Assert.Equal((UnixFileMode)0b111_101_101, File.GetUnixFileMode(existing));
        Assert.True(File.Exists(Path.Combine(existing, "keep.txt")));
    }
}
