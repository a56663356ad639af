/*
 * Builds a throwaway content folder that the catalogue loader accepts, so a test can spoil one
 * detail and see how the loader reacts. The constructor fills `Json` with the catalogue trees and,
 * through `Asset`, creates the picture or clip behind a path at the moment the path is put into a
 * tree. Nothing is in the catalogue folder until `Write` serialises the trees, so edits to `Json`
 * and `RawText` must come before it, and `ContentCatalogue.Load` after it. `Delete`, `Cut` and
 * `Overwrite` act on the asset files directly and work on either side of `Write`. `Dispose`
 * removes the whole temp tree.
 */
using System.Text.Json.Nodes;

namespace CharaAlarm.App.Tests.Content;

/// A small but complete content folder in a temp directory: every catalogue file with the
/// fewest entries the loader accepts, and a tiny file behind every path. Tests break one thing
/// in `Json` (or on disk) before calling `Write`.
sealed class CatalogueFixture : IDisposable
{
    // A 1×1 transparent PNG.
    static readonly byte[] Png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNkYPhfDwAChwGA60e6kgAAAABJRU5ErkJggg==");

    readonly string _temp;

    public CatalogueFixture()
    {
        _temp = Path.Combine(Path.GetTempPath(), "catalogue-" + Guid.NewGuid().ToString("N"));
        // The content folder sits one level below the temp folder, so a test can place a file
        // outside `Root` that `Dispose` still removes.
        Root = Path.Combine(_temp, "content");
        Directory.CreateDirectory(Path.Combine(Root, "catalogue"));

        var characters = new JsonArray();
        // The loop bounds are the loader's minimums: 4 characters, 3 poses a body and 7 faces a
        // pose. Removing a single entry is therefore enough to make a table too short.
        for (var c = 0; c < 4; c++)
        {
            // A JsonNode can have only one parent, so each round builds its own arrays; sharing
            // one between two bodies or characters would throw when it is added again.
            var bodies = new JsonArray();
            for (var b = 0; b < 4; b++)
            {
                var poses = new JsonArray();
                for (var p = 0; p < 3; p++)
                {
                    var faces = new JsonArray();
                    for (var f = 0; f < 7; f++)
                        faces.Add(new JsonObject { ["name"] = $"face{f}", ["overlay"] = Asset($"characters/c{c}/b{b}/pose{p}_face{f}.png") });
                    poses.Add(new JsonObject { ["name"] = $"pose{p}", ["figure"] = Asset($"characters/c{c}/b{b}/pose{p}.png"), ["faces"] = faces });
                }
                bodies.Add(new JsonObject { ["name"] = $"body{b}", ["picture"] = Asset($"characters/c{c}/b{b}/icon.png"), ["poses"] = poses });
            }
            // `id` must equal the position in the array. A touch zone is two corners, not a corner
            // and a size: legs runs from (200, 700) to (440, 1000), inside the 640 × 1024 figure,
            // while read as a size it would reach y = 1700.
            characters.Add(new JsonObject
            {
                ["id"] = c, ["name"] = $"chara{c}", ["portrait"] = Asset($"characters/c{c}/portrait.png"), ["bodies"] = bodies,
                ["touchZones"] = new JsonObject { ["head"] = new JsonArray(100, 0, 540, 300), ["body"] = new JsonArray(100, 300, 540, 700), ["legs"] = new JsonArray(200, 700, 440, 1000) },
                ["itemOffsets"] = new JsonObject
                {
                    ["portrait"] = new JsonArray(0, -440), ["costume"] = new JsonArray(0, -320), ["pose"] = new JsonArray(0, -180),
                    ["face"] = new JsonArray(new JsonArray(0, -500)),
                },
            });
        }
        Json["characters.json"] = new JsonObject
        {
            ["figureWidth"] = 640, ["figureHeight"] = 1024, ["feetBaseline"] = 1000, ["characters"] = characters,
        };

        Json["backgrounds.json"] = new JsonObject
        {
            ["backgrounds"] = new JsonArray(new JsonObject { ["id"] = 0, ["name"] = "room", ["picture"] = Asset("backgrounds/bg0.png") }),
        };
        Json["stamps.json"] = new JsonObject
        {
            ["stamps"] = new JsonArray(new JsonObject { ["name"] = "heart", ["picture"] = Asset("stamps/stamp0.png") }),
        };
        Json["photos.json"] = new JsonObject
        {
            ["sample"] = Asset("photos/sample.png"),
            ["substitutes"] = new JsonArray(Enumerable.Range(0, 4).Select(i => (JsonNode)Asset($"photos/slot{i}.png")).ToArray()),
        };
        Json["palette.json"] = new JsonObject
        {
            ["colors"] = new JsonArray(
                new JsonObject { ["name"] = "white", ["rgba"] = "#FFFFFFFF" },
                new JsonObject { ["name"] = "orange", ["rgba"] = "#FF8000CC" }),
        };
        // The button's four insets all differ, so a test that reads them back notices two that are
        // swapped.
        Json["ui.json"] = new JsonObject
        {
            ["sprites"] = new JsonObject
            {
                ["button"] = new JsonObject { ["file"] = Asset("ui/button.png"), ["border"] = new JsonArray(1, 2, 3, 4) },
                ["panel"] = new JsonObject { ["file"] = Asset("ui/panel.png"), ["border"] = new JsonArray(0, 0, 0, 0) },
            },
            ["appIcon"] = Asset("ui/app_icon.png"),
            ["titleArt"] = Asset("ui/title.png"),
            ["tapParticle"] = Asset("ui/tap_particle.png"),
            ["arGround"] = Asset("ui/ar_ground.png"),
        };

        var voices = new JsonArray();
        for (var c = 0; c < 4; c++)
        {
            // Clip names must be unique across the whole catalogue, hence the character number in
            // each file name. Alarm files count from 1 but their array from 0, so `c1_alarm_5` is
            // `alarm[4]`; time and touch files count from 0 like their arrays.
            voices.Add(new JsonObject
            {
                ["time"] = Clips(Enumerable.Range(0, 35).Select(i => $"voices/c{c}/c{c}_time_{i:00}.ogg")),
                ["alarm"] = Clips(Enumerable.Range(1, 5).Select(i => $"voices/c{c}/c{c}_alarm_{i}.ogg")),
                ["touch"] = Clips(Enumerable.Range(0, 5).Select(i => $"voices/c{c}/c{c}_touch_{i}.ogg")),
                ["birthday"] = Asset($"voices/c{c}/c{c}_birthday.ogg"),
            });
        }
        Json["voices.json"] = new JsonObject { ["characters"] = voices, ["shutter"] = Asset("voices/shutter.wav") };
    }

    /// The content folder.
    public string Root { get; }

    /// The folder holding the content folder, for files that lie outside it.
    public string Outside => _temp;

    /// Catalogue files by name, written by `Write`.
    public Dictionary<string, JsonNode> Json { get; } = new();

    /// Catalogue files written as this text instead of their `Json`.
    public Dictionary<string, string> RawText { get; } = new();

    /// <summary>
    /// Returns the live tree, so a change made through it is what `Write` later saves. An unknown
    /// name throws KeyNotFoundException.
    /// </summary>
    public JsonNode this[string file] => Json[file];

    public void Write()
    {
        // Only names still in `Json` are written. Removing a name makes that catalogue file
        // missing, and a `RawText` entry has an effect only while its name is also in `Json`.
        foreach (var (name, node) in Json)
            File.WriteAllText(Path.Combine(Root, "catalogue", name), RawText.TryGetValue(name, out var text) ? text : node.ToJsonString());
    }

    public void Delete(string relative) => File.Delete(Path.Combine(Root, relative));

    public void Overwrite(string relative, byte[] bytes) => File.WriteAllBytes(Path.Combine(Root, relative), bytes);

    /// Keeps the first `length` bytes, as an interrupted copy does.
    public void Cut(string relative, int length)
    {
        var full = Path.Combine(Root, relative);
        // `length` may not exceed the file's size, or the range throws.
        File.WriteAllBytes(full, File.ReadAllBytes(full)[..length]);
    }

    /// Creates a tiny file at the content path and returns the path.
    public string Asset(string relative)
    {
        var full = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // The extension alone picks the bytes, and a name ending in neither .png nor .wav gets the
        // Ogg page. Calling this for an existing path resets that file to its intact form.
        File.WriteAllBytes(full, relative.EndsWith(".png", StringComparison.Ordinal) ? Png
            : relative.EndsWith(".wav", StringComparison.Ordinal) ? Wav : Ogg);
        return relative;
    }

    /// One Ogg page holding a Vorbis identification header, first and last of its stream: the
    /// shape of a clip, not a playable one.
    public static readonly byte[] Ogg =
    [
        .. "OggS"u8, 0, 0x06, 0, 0, 0, 0, 0, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1, 30,
        1, .. "vorbis"u8, 0, 0, 0, 0, 1, 0x44, 0xAC, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0xB8, 1,
    ];

    /// A WAV of two silent samples.
    public static readonly byte[] Wav =
    [
        .. "RIFF"u8, 40, 0, 0, 0, .. "WAVEfmt "u8, 16, 0, 0, 0, 1, 0, 1, 0, 0x22, 0x56, 0, 0, 0x44, 0xAC, 0, 0, 2, 0, 16, 0,
        .. "data"u8, 4, 0, 0, 0, 0, 0, 0, 0,
    ];

    JsonArray Clips(IEnumerable<string> paths) => new(paths.Select(p => (JsonNode)Asset(p)).ToArray());

    public void Dispose()
    {
        // A folder that is already gone or still in use raises IOException, which is dropped so
        // that cleanup does not fail a test that passed.
        try { Directory.Delete(_temp, recursive: true); }
        catch (IOException) { }
    }
}
