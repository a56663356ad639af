/*
 * Checks where `ContentLocator.Find` looks, and in which order, given a program folder and a
 * working folder. Each test builds a small folder tree under its own temp directory with `Folder`
 * and compares the path returned. A `content` folder counts only if it holds `catalogue`.
 */
using CharaAlarm.App.Content;

namespace CharaAlarm.App.Tests.Content;

public sealed class ContentLocatorTests : IDisposable
{
    readonly string _temp = Path.Combine(Path.GetTempPath(), "locator-" + Guid.NewGuid().ToString("N"));

    string Folder(params string[] parts)
    {
        var path = Path.Combine([_temp, .. parts]);
        Directory.CreateDirectory(path);
        return path;
    }

    [Fact]
    public void Content_beside_the_program_wins_over_content_above_the_working_directory()
    {
        var program = Folder("install");
        Folder("install", "content", "catalogue");
        Folder("repo", "content", "catalogue");
        var working = Folder("repo", "tests", "bin");

        // Both candidates are valid, so only the order decides: the one beside the program must
        // win.
        Assert.Equal(Path.Combine(program, "content"), ContentLocator.Find(program, working));
    }

    [Fact]
    public void Content_is_found_above_the_working_directory_then_above_the_program()
    {
        Folder("repo", "content", "catalogue");
        Folder("repo", "content", "other"); // a content folder without catalogue/ is not content
        var deep = Folder("repo", "src", "App", "bin", "Debug");
        var elsewhere = Folder("elsewhere");

        // The content lies four levels above `deep`. Swapping the arguments shows that the search
        // climbs from either folder.
        Assert.Equal(Path.Combine(_temp, "repo", "content"), ContentLocator.Find(elsewhere, deep));
        Assert.Equal(Path.Combine(_temp, "repo", "content"), ContentLocator.Find(deep, elsewhere));
    }

    [Fact]
    public void No_content_anywhere_gives_null()
    {
        Folder("lonely", "content"); // no catalogue/ inside
        var dir = Folder("lonely", "bin");

        Assert.Null(ContentLocator.Find(dir, dir));
    }

    public void Dispose()
    {
        try { Directory.Delete(_temp, recursive: true); }
        catch (IOException) { }
    }
}
