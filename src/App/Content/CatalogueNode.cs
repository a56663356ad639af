/*
 * Reads typed values out of one parsed catalogue file, carrying along the path that leads to each
 * value. Callers start at `CatalogueFile.Root` and step down through `Property`, `AsArray` or
 * `AsObjectMembers`, each step handing out nodes with a longer path. The `As…` readers then
 * convert the value or throw a CatalogueException that names the path. A node only points into the
 * file's JsonDocument, so it must be read before that CatalogueFile is disposed.
 */
using System.Globalization;
using System.Text.Json;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.App.Content;

/// A value inside a catalogue file together with the path that names it in messages,
/// e.g. "characters[2].bodies[1].poses[3].figure".
internal readonly struct CatalogueNode
{
    readonly CatalogueFile _file;
    readonly JsonElement _element;

    public CatalogueNode(CatalogueFile file, string path, JsonElement element)
    {
        _file = file;
        Path = path;
        _element = element;
    }

    public string Path { get; }

    public CatalogueException Fail(string problem) => _file.Fail(Path, problem);

    public CatalogueNode Property(string name)
    {
        // The child's path is built first, so that a missing entry is reported under its own name
        // and not its parent's. An explicit JSON null counts as missing.
        var path = Path.Length == 0 ? name : $"{Path}.{name}";
        if (_element.ValueKind != JsonValueKind.Object)
            throw Fail($"expected an object, found {Describe(_element)}");
        if (!_element.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
            throw _file.Fail(path, "missing");
        return new CatalogueNode(_file, path, value);
    }

    public string AsString()
    {
        if (_element.ValueKind != JsonValueKind.String)
            throw Fail($"expected a string, found {Describe(_element)}");
        return _element.GetString()!;
    }

    public int AsInt()
    {
        // Fractions such as 2.5 and values beyond the int range such as 3000000000 fail here too,
        // and the message quotes the number as written.
        if (_element.ValueKind != JsonValueKind.Number || !_element.TryGetInt32(out var value))
            throw Fail($"expected a whole number, found {Describe(_element)}");
        return value;
    }

    /// A path relative to the content folder that must name an existing file inside it.
    public string AsFile() => _file.CheckFile(Path, AsString());

    public Color AsColor()
    {
        var text = AsString();
        // The length test comes first, which keeps `text[0]` from failing on an empty string.
        // "#FF8000CC" parses to 0xFF8000CC and is split from the top byte down into 255, 128, 0,
        // 204.
        if (text.Length != 9 || text[0] != '#' || !uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var rgba))
            throw Fail($"\"{text}\" is not a colour of the form #RRGGBBAA");
        return Color.FromBytes((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
    }

    public CatalogueNode[] AsArray()
    {
        if (_element.ValueKind != JsonValueKind.Array)
            throw Fail($"expected an array, found {Describe(_element)}");
        var items = new CatalogueNode[_element.GetArrayLength()];
        var i = 0;
        foreach (var item in _element.EnumerateArray())
        {
            items[i] = new CatalogueNode(_file, $"{Path}[{i}]", item);
            i++;
        }
        return items;
    }

    /// The array, which must hold exactly `count` entries.
    public CatalogueNode[] AsArray(int count, string noun)
    {
        var items = AsArray();
        if (items.Length != count)
            throw Fail($"{items.Length} {noun}, {count} needed");
        return items;
    }

    /// The array, which must hold at least `min` entries.
    public CatalogueNode[] AsArrayOfAtLeast(int min, string noun)
    {
        var items = AsArray();
        if (items.Length < min)
            throw Fail($"{items.Length} {noun}, at least {min} needed");
        return items;
    }

    public IEnumerable<(string Name, CatalogueNode Value)> AsObjectMembers()
    {
        if (_element.ValueKind != JsonValueKind.Object)
            throw Fail($"expected an object, found {Describe(_element)}");
        // Filled at once, not lazily, so a wrong kind is reported at the call. Members keep their
        // file order.
        var list = new List<(string, CatalogueNode)>();
        foreach (var member in _element.EnumerateObject())
            list.Add((member.Name, new CatalogueNode(_file, $"{Path}.{member.Name}", member.Value)));
        return list;
    }

    public string String(string name) => Property(name).AsString();

    public int Int(string name) => Property(name).AsInt();

    /// <summary>
    /// Throws for a malformed path; a missing or damaged file is only noted by `CheckFile`.
    /// </summary>
    public string File(string name) => Property(name).AsFile();

    static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => $"the number {element.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => element.GetRawText(),
        _ => "null",
    };
}
