using CharaAlarm.Desktop.Storage;

namespace CharaAlarm.Desktop.Tests.Storage;

public sealed class InterruptedWritesTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void The_temporary_files_of_interrupted_writes_go_and_everything_else_stays()
    {
        string[] leftovers =
        [
            ".settings.json.1a2b3c4d.tmp",         // a data file's write
            "photos/.slot1.png.0f0e0d0c.part",     // a photo's write, in a subfolder
            "share/cap_clock.png.part",            // a capture written by the window library
        ];
        string[] kept =
        [
            "settings.db", "log.txt", "photos/slot1.png",
            "download.part", "notes.tmp",          // the user's own, in a folder named by --data-dir
            ".settings.json.1a2b3c4d.tmp.keep", ".x.nothex00.tmp",
            "a/b/c/.deep.png.1a2b3c4d.tmp",        // deeper than the app ever writes
        ];
        foreach (var name in leftovers.Concat(kept))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_dir.File(name))!);
            File.WriteAllText(_dir.File(name), name);
        }
        // a link is never followed nor removed, whatever its name
        using var outside = new TempFolder();
        File.WriteAllText(outside.File(".other.png.1a2b3c4d.tmp"), "not ours");
        Directory.CreateSymbolicLink(_dir.File("linked"), outside.Path);
        File.CreateSymbolicLink(_dir.File(".link.png.1a2b3c4d.tmp"), outside.File(".other.png.1a2b3c4d.tmp"));
        var log = new ListLog();

        Assert.Equal(leftovers.Length, InterruptedWrites.Remove(_dir.Path, log));

        Assert.All(leftovers, name => Assert.False(File.Exists(_dir.File(name)), name));
        Assert.All(kept, name => Assert.True(File.Exists(_dir.File(name)), name));
        Assert.True(File.Exists(outside.File(".other.png.1a2b3c4d.tmp")));
        Assert.NotNull(new FileInfo(_dir.File(".link.png.1a2b3c4d.tmp")).LinkTarget);
        Assert.Equal(["Removed 3 temporary files left by an interrupted write"], log.Lines);

        // nothing left: nothing said
        Assert.Equal(0, InterruptedWrites.Remove(_dir.Path, log));
        Assert.Single(log.Lines);
    }

    [Theory]
    [InlineData(".a.1a2b3c4d.tmp", true)]
    [InlineData("....1a2b3c4d.part", true)]
    [InlineData("..1a2b3c4d.tmp", false)]          // no name between the dots
    [InlineData(".a.1A2B3C4D.tmp", false)]         // our suffixes are lower-case hex
    [InlineData(".a.1a2b3c4.tmp", false)]
    [InlineData(".a.1a2b3c4d.png", false)]
    [InlineData("a.1a2b3c4d.tmp", false)]          // ours start with a dot
    [InlineData("x.png.part", true)]
    [InlineData(".png.part", false)]
    [InlineData(".x.png.part", false)]
    [InlineData("x.png.part\n", false)]
    [InlineData("x.PNG.part", false)]
    public void Only_the_names_the_app_writes_count_as_leftovers(string name, bool leftover) =>
        Assert.Equal(leftover, InterruptedWrites.IsLeftover(name));
}
