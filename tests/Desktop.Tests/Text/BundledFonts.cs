/*
 * Walks up from the folder of the test binaries until a parent holds the regular font file under
 * content/fonts. The search runs once, in the static initialiser, so a failed one reaches callers
 * as a TypeInitializationException around the exception thrown here.
 */
namespace CharaAlarm.Desktop.Tests.Text;

/// Finds the repository's content/fonts folder from the test binaries.
static class BundledFonts
{
    public static string Directory { get; } = Find();

    static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var fonts = Path.Combine(dir.FullName, "content", "fonts");
            if (File.Exists(Path.Combine(fonts, "CharaSans-Regular.otf")))
                return fonts;
        }
        throw new DirectoryNotFoundException("content/fonts with the bundled font not found above " + AppContext.BaseDirectory);
    }
}
