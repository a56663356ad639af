namespace CharaAlarm.ArtGen;

/// Regenerates the pictures of content/ from code, or draws the contact sheet for review:
///   dotnet run --project tools/ArtGen [-- path/to/content]
///   dotnet run --project tools/ArtGen -- sheet OUT.png [path/to/content]
///   dotnet run --project tools/ArtGen -- icons packaging/icons   (the desktop's icon theme files)
/// Without a content path it looks for the content folder above the working directory.
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "icons")
        {
            if (args.Length < 2) { Console.Error.WriteLine("usage: icons OUT_FOLDER"); return 2; }
            var written = DesktopIcons.Generate(Path.GetFullPath(args[1]));
            Console.WriteLine($"wrote {written.Count} icons below {args[1]}");
            return 0;
        }
        var sheet = args.Length > 0 && args[0] == "sheet";
        if (sheet && args.Length < 2)
        {
            Console.Error.WriteLine("usage: sheet OUT.png [path/to/content]");
            return 2;
        }
        var contentArg = sheet ? args.ElementAtOrDefault(2) : args.ElementAtOrDefault(0);
        var root = contentArg is not null ? Path.GetFullPath(contentArg) : FindContent(Directory.GetCurrentDirectory());
        if (root is null || !Directory.Exists(Path.Combine(root, "fonts")))
        {
            Console.Error.WriteLine("content folder (with fonts/) not found; pass its path");
            return 2;
        }
        if (sheet)
        {
            ContactSheet.Write(root, args[1]);
            Console.WriteLine($"wrote {args[1]} ({ContactSheet.Width} × {ContactSheet.Height})");
            return 0;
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
