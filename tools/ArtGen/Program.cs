namespace CharaAlarm.ArtGen;

/// Regenerates the pictures of content/ from code:
///   dotnet run --project tools/ArtGen [-- path/to/content]
/// Without an argument it looks for the content folder above the working directory.
public static class Program
{
    public static int Main(string[] args)
    {
        var root = args.Length > 0 ? Path.GetFullPath(args[0]) : FindContent(Directory.GetCurrentDirectory());
        if (root is null || !Directory.Exists(Path.Combine(root, "fonts")))
        {
            Console.Error.WriteLine("content folder (with fonts/) not found; pass its path");
            return 2;
        }
        var count = ContentPack.Generate(root);
        Console.WriteLine($"wrote {count} pictures below {root}");
        return 0;
    }

    static string? FindContent(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "fonts"))) return candidate;
        }
        return null;
    }
}
