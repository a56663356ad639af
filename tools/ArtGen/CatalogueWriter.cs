/*
 * Serialises a JSON tree into a named file in the catalogue folder, creating the folder if needed
 * and replacing an older file of that name.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace CharaAlarm.ArtGen;

/// Writes the picture catalogues into content/catalogue/, readable (kana unescaped, indented).
public static class CatalogueWriter
{
    static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static void Write(string contentRoot, string name, JsonNode node)
    {
        var folder = Path.Combine(contentRoot, "catalogue");
        Directory.CreateDirectory(folder);
        // ToJsonString ends without a line break, so one is added here.
        File.WriteAllText(Path.Combine(folder, name), node.ToJsonString(Options) + "\n");
    }
}
