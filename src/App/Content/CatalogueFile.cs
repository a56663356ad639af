using System.Text.Json;

namespace CharaAlarm.App.Content;

/// One catalogue file being read: parses it and checks the content paths it names.
internal sealed class CatalogueFile : IDisposable
{
    static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    readonly JsonDocument _document;

    readonly ContentProblems _problems;

    CatalogueFile(string name, string contentRoot, JsonDocument document, ContentProblems problems)
    {
        Name = name;
        ContentRoot = contentRoot;
        _document = document;
        _problems = problems;
    }

    /// File name inside catalogue/, as used in messages.
    public string Name { get; }

    public string ContentRoot { get; }

    public CatalogueNode Root => new(this, "", _document.RootElement);

    public static CatalogueFile Open(string contentRoot, string name, ContentProblems problems)
    {
        var full = Path.Combine(contentRoot, "catalogue", name);
        if (!File.Exists(full))
            throw new CatalogueException($"{name}: not found in {Path.Combine(contentRoot, "catalogue")}");

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CatalogueException($"{name}: cannot be read: {e.Message}", e);
        }

        try
        {
            return new CatalogueFile(name, contentRoot, JsonDocument.Parse(bytes, Options), problems);
        }
        catch (JsonException e)
        {
            // The parser counts lines and positions from 0.
            var where = e.LineNumber is long line
                ? $" at line {line + 1}, position {(e.BytePositionInLine ?? 0) + 1}"
                : "";
            throw new CatalogueException($"{name}: malformed JSON{where}: {FirstSentence(e.Message)}", e);
        }
    }

    public CatalogueException Fail(string path, string problem) =>
        new(path.Length == 0 ? $"{Name}: {problem}" : $"{Name}: {path}: {problem}");

    /// Checks that a catalogue path stays inside the content folder and returns it unchanged
    /// (still relative). A file that is missing or damaged is noted with the entry naming it
    /// and does not stop the load: the scenes show a placeholder or use another clip.
    public string CheckFile(string path, string relative)
    {
        if (relative.Length == 0)
            throw Fail(path, "empty path");
        if (relative.Any(char.IsControl))
            throw Fail(path, "path contains a control character");
        if (relative.Contains('\\'))
            throw Fail(path, $"path \"{relative}\" must use forward slashes");
        if (relative.StartsWith('/') || Path.IsPathRooted(relative) || relative.Contains(':'))
            throw Fail(path, $"path \"{relative}\" is absolute; catalogue paths are relative to the content folder");
        if (relative.Split('/').Any(part => part == ".."))
            throw Fail(path, $"path \"{relative}\" leaves the content folder");

        var root = Path.GetFullPath(ContentRoot);
        var full = Path.GetFullPath(Path.Combine(root, relative));
        if (!full.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw Fail(path, $"path \"{relative}\" leaves the content folder");
        _problems.Check(full, problem => Fail(path, $"file \"{relative}\" {problem}").Message);
        return relative;
    }

    public void Dispose() => _document.Dispose();

    // The parser appends its own "LineNumber: … | BytePositionInLine: …" which we already give.
    static string FirstSentence(string message)
    {
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut < 0 ? message : message[..cut]).Trim();
    }
}
