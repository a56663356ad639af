/*
 * Checks where IconTheme looks for the app's icon and whether it finds it, on inputs made up for
 * each case. One test lays out a temporary share folder, the other passes environment variables
 * through a lookup function, so the machine's own desktop settings play no part.
 */
using CharaAlarm.Desktop.Installation;
using CharaAlarm.Desktop.Tests.Storage;

namespace CharaAlarm.Desktop.Tests.Installation;

public sealed class IconThemeTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    // where the icon is installed (relative to a data folder), found
    [InlineData("icons/hicolor/48x48/apps/io.github.charaalarm.CharaAlarm.png", true)]
    [InlineData("icons/hicolor/scalable/apps/io.github.charaalarm.CharaAlarm.svg", true)]
    [InlineData("icons/hicolor/48x48/apps/chara-alarm.png", false)]
    [InlineData(null, false)]
    public void The_app_icon_is_named_only_where_the_theme_has_it(string? installed, bool found)
    {
        var share = Directory.CreateDirectory(_dir.File("share")).FullName;
        if (installed != null)
        {
            var file = Path.Combine(share, installed);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, [1]);
        }
        // The file holds a single byte, so a true result comes from its path and not from a
        // readable picture. The first folder has no icon, so the search must go on to the second.
        Assert.Equal(found, IconTheme.HasAppIcon(AppIdentity.Id, [_dir.File("empty"), share]));
    }

    [Theory]
    [InlineData(null, null, "/home/u/.local/share|/usr/local/share|/usr/share")]
    [InlineData("/d", "/a:relative:/b", "/d|/a|/b")]
    [InlineData("relative", "", "/home/u/.local/share|/usr/local/share|/usr/share")]
    public void The_data_folders_follow_the_base_directory_rules(string? dataHome, string? dataDirs, string expected)
    {
        // In the second row "/a:relative:/b" loses its middle entry, since only absolute paths
        // count; in the third a relative home and an empty list both fall back to the defaults.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = dataHome, ["XDG_DATA_DIRS"] = dataDirs };
        Assert.Equal(expected, string.Join('|', IconTheme.DataFolders(n => env.GetValueOrDefault(n), "/home/u")));
    }
}
