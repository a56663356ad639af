namespace CharaAlarm.App.Content;

/// Finds the content folder: next to the program when installed, otherwise in the source tree
/// above the working directory or the program (running from a build output or a test).
public static class ContentLocator
{
    public static string? Find()
    {
        string working;
        try
        {
            working = Directory.GetCurrentDirectory();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The working directory may have been removed under us; the program's folder remains.
            working = AppContext.BaseDirectory;
        }
        return Find(AppContext.BaseDirectory, working);
    }

    public static string? Find(string baseDirectory, string currentDirectory)
    {
        var beside = Path.Combine(baseDirectory, "content");
        if (IsContent(beside))
            return Path.GetFullPath(beside);
        return FindAbove(currentDirectory) ?? FindAbove(baseDirectory);
    }

    static string? FindAbove(string start)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (IsContent(candidate))
                return candidate;
        }
        return null;
    }

    static bool IsContent(string folder) => Directory.Exists(Path.Combine(folder, "catalogue"));
}
