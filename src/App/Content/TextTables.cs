using System.Reflection;
using CharaAlarm.Engine.Texts;

namespace CharaAlarm.App.Content;

/// The text table of every display language, read from content/texts/ (the files translators
/// edit). Each table falls back to the standard one for a key it lacks. A table file that is
/// missing or cannot be read is replaced by the copy built into the program, with a problem to
/// log: the app never starts without its texts, and the start-up message window can speak even
/// when the content folder is gone.
public sealed class TextTables
{
    public const string Folder = "texts";
    readonly Dictionary<string, TextTable> tables;

    TextTables(Dictionary<string, TextTable> tables, IReadOnlyList<string> problems)
    {
        this.tables = tables;
        Problems = problems;
    }

    public TextTable Standard => tables[DisplayLanguage.Standard.Code];
    /// One line per table file that could not be used.
    public IReadOnlyList<string> Problems { get; }

    public TextTable For(DisplayLanguage language) => tables.TryGetValue(language.Code, out var t) ? t : Standard;

    /// `contentRoot` null: the built-in copies only.
    public static TextTables Load(string? contentRoot)
    {
        var problems = new List<string>();
        var tables = new Dictionary<string, TextTable>(StringComparer.Ordinal);
        TextTable? standard = null;
        foreach (var language in DisplayLanguage.All)
        {
            var table = FromFile(contentRoot, language, standard, problems) ?? BuiltIn(language, standard);
            standard ??= table;
            tables[language.Code] = table;
        }
        return new TextTables(tables, problems);
    }

    static TextTable? FromFile(string? contentRoot, DisplayLanguage language, TextTable? standard, List<string> problems)
    {
        if (contentRoot == null) return null;
        var path = Path.Combine(contentRoot, Folder, language.FileName);
        if (!File.Exists(path))
        {
            problems.Add($"{path} is missing; the built-in {language.Code} texts are used");
            return null;
        }
        try { return TextTable.Load(path, language.Code, standard); }
        catch (TextTableException e)
        {
            problems.Add(e.Message + $"; the built-in {language.Code} texts are used");
            return null;
        }
    }

    // a game that is never given a table (a test's own scene) shows the standard texts
#pragma warning disable CA2255 // a library's initializer on purpose: it only registers a lazy value
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void RegisterDefault() =>
        TextTable.Default ??= new Lazy<TextTable>(() => BuiltIn(DisplayLanguage.Standard, null));
#pragma warning restore CA2255

    /// The table as it was built into the program (the same file, embedded at build time).
    public static TextTable BuiltIn(DisplayLanguage language, TextTable? standard)
    {
        using var stream = typeof(TextTables).Assembly.GetManifestResourceStream(Folder + "/" + language.FileName)
            ?? throw new InvalidOperationException($"the program was built without {Folder}/{language.FileName}");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return TextTable.Parse(language.Code, bytes, standard, "built-in " + language.FileName);
    }
}
