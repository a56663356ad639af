using System.Globalization;
using System.Text;
using System.Text.Json;

namespace CharaAlarm.Engine.Texts;

/// The user-visible texts of one language, looked up by key. A table is read once from a flat
/// JSON object of key → text (UTF-8; blanks inside the quotes are kept exactly) and never
/// changes. A key the table lacks is taken from its fallback (the standard table); one no table
/// has reads as the key itself, so a gap shows up on screen instead of as an empty label, and is
/// reported once through MissingKey.
public sealed class TextTable
{
    readonly Dictionary<string, string> texts;
    // parsed on first use: the clock asks for the same few formats every second
    readonly Dictionary<string, CompositeFormat?> formats = new(StringComparer.Ordinal);
    readonly HashSet<string> reported = new(StringComparer.Ordinal);

    TextTable(string language, Dictionary<string, string> texts, TextTable? fallback)
    {
        Language = language;
        this.texts = texts;
        Fallback = fallback;
    }

    /// A table with no texts: every lookup reads as its key.
    public static TextTable Empty { get; } = new("", new Dictionary<string, string>(StringComparer.Ordinal), null);

    /// The table of a game that was given none (a test's own scene): the app registers its
    /// standard texts here, read on first use.
    public static Lazy<TextTable>? Default { get; set; }

    /// The language code the table was read for ("std", "ja", "en" …).
    public string Language { get; }
    public TextTable? Fallback { get; }
    /// The keys this table itself holds (not its fallback's).
    public IReadOnlyCollection<string> Keys => texts.Keys;
    /// Told once per key that neither this table nor its fallback holds.
    public Action<string>? MissingKey { get; set; }

    public string this[string key] => Get(key);

    /// True when this table itself holds the key.
    public bool Has(string key) => texts.ContainsKey(key);

    public string Get(string key)
    {
        if (texts.TryGetValue(key, out var text)) return text;
        if (Fallback != null && Fallback.TryGet(key, out text)) return text;
        lock (reported)
            if (!reported.Add(key)) return key;
        MissingKey?.Invoke(key);
        return key;
    }

    bool TryGet(string key, out string text) =>
        texts.TryGetValue(key, out text!) || Fallback != null && Fallback.TryGet(key, out text);

    /// The key's text with {0}, {1} … filled in; numbers are written with ASCII digits.
    public string Format<T0>(string key, T0 a) =>
        Composite(key) is { } f ? string.Format(CultureInfo.InvariantCulture, f, a) : Get(key);

    public string Format<T0, T1>(string key, T0 a, T1 b) =>
        Composite(key) is { } f ? string.Format(CultureInfo.InvariantCulture, f, a, b) : Get(key);

    public string Format<T0, T1, T2>(string key, T0 a, T1 b, T2 c) =>
        Composite(key) is { } f ? string.Format(CultureInfo.InvariantCulture, f, a, b, c) : Get(key);

    public string Format<T0, T1, T2, T3>(string key, T0 a, T1 b, T2 c, T3 d) =>
        Composite(key) is { } f ? string.Format(CultureInfo.InvariantCulture, f, [a, b, c, d]) : Get(key);

    // null for a text that is not a valid format (a translator's stray brace): it is shown as
    // written rather than the app failing
    CompositeFormat? Composite(string key)
    {
        lock (formats)
        {
            if (formats.TryGetValue(key, out var f)) return f;
            try { f = CompositeFormat.Parse(Get(key)); }
            catch (FormatException) { f = null; }
            formats[key] = f;
            return f;
        }
    }

    /// Reads a table from a JSON object whose members are all texts. `source` names the file in
    /// error messages.
    public static TextTable Parse(string language, ReadOnlySpan<byte> json, TextTable? fallback = null, string source = "texts")
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        var reader = new Utf8JsonReader(json, new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
        });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                throw Fail(source, reader, "the texts must be one JSON object of \"key\": \"text\" members");
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                var key = reader.GetString()!;
                if (key.Length == 0) throw Fail(source, reader, "an empty key");
                reader.Read();
                if (reader.TokenType != JsonTokenType.String)
                    throw Fail(source, reader, $"\"{key}\" is not a text (write it in double quotes)");
                if (!texts.TryAdd(key, reader.GetString()!))
                    throw Fail(source, reader, $"\"{key}\" appears twice");
            }
            if (reader.TokenType != JsonTokenType.EndObject || reader.Read())
                throw Fail(source, reader, "the object is not closed, or something follows it");
        }
        catch (JsonException e)
        {
            throw new TextTableException($"{source}: {e.Message}", e);
        }
        return new TextTable(language, texts, fallback);
    }

    /// Reads a table file (see Parse).
    public static TextTable Load(string path, string language, TextTable? fallback = null)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new TextTableException($"{path}: {e.Message}", e);
        }
        return Parse(language, bytes, fallback, path);
    }

    static TextTableException Fail(string source, in Utf8JsonReader reader, string what) =>
        new($"{source}: {what} (at byte {reader.TokenStartIndex})");
}
