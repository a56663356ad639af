/*
 * Rebuilds the pictures and catalogues below one content root. Generate empties the generator's
 * own folders, then runs one step per catalogue: each step draws its pictures through a shared
 * AssetWriter, which returns the path to list, and hands back a JSON tree for CatalogueWriter.
 * Palette is the exception, as it only lists colours. Lettering is opened once and shared by the
 * steps that draw text.
 */
using System.Text.Json.Nodes;
using SkiaSharp;

namespace CharaAlarm.ArtGen;

/// Regenerates every picture of the content pack and the catalogues that list them.
public static class ContentPack
{
    /// The folders below content/ that belong to this generator and are rebuilt from scratch.
    public static readonly string[] OwnFolders = { "characters", "backgrounds", "photos", "stamps", "ui" };

    public static int Generate(string contentRoot)
    {
        // Deleting first keeps pictures that are no longer generated from lingering. Anything
        // added to these folders by hand is lost. The catalogue folder is not among them; its
        // files are overwritten one by one.
        foreach (var folder in OwnFolders)
        {
            var full = Path.Combine(contentRoot, folder);
            if (Directory.Exists(full)) Directory.Delete(full, recursive: true);
        }
        var w = new AssetWriter(contentRoot);
        using var letters = new Lettering(contentRoot);

        // Arguments are evaluated before the call, so each catalogue is written only after all its
        // pictures have been drawn.
        CatalogueWriter.Write(contentRoot, "characters.json", CharacterSheet.Write(w));
        CatalogueWriter.Write(contentRoot, "backgrounds.json", BackgroundSheet.Write(w));
        CatalogueWriter.Write(contentRoot, "photos.json", Photos(w, letters));
        CatalogueWriter.Write(contentRoot, "stamps.json", Stamps(w, letters));
        CatalogueWriter.Write(contentRoot, "ui.json", Ui(w, letters));
        CatalogueWriter.Write(contentRoot, "palette.json", Palette());
        // Counts what went through the AssetWriter; the catalogue files bypass it and are not
        // included.
        return w.Written.Count;
    }

    static JsonObject Photos(AssetWriter w, Lettering letters)
    {
        var sample = w.Png("photos/sample.png", PhotoPainter.W, PhotoPainter.H, c => PhotoPainter.Sample(c, letters));
        var subs = new JsonArray();
        for (var i = 0; i < PhotoPainter.Substitutes.Length; i++)
            subs.Add(w.Png($"photos/slot{i}.png", PhotoPainter.W, PhotoPainter.H, PhotoPainter.Substitutes[i].Draw));
        return new JsonObject { ["sample"] = sample, ["substitutes"] = subs };
    }

    static JsonObject Stamps(AssetWriter w, Lettering letters)
    {
        var list = new JsonArray();
        for (var i = 0; i < StampPainter.Stamps.Length; i++)
        {
            // A lambda captures the loop variable itself, not its value. The copy ties each
            // drawing to its own stamp, whenever the lambda runs.
            var index = i;
            var file = w.Png($"stamps/stamp{i}.png", StampPainter.Size, StampPainter.Size, c => StampPainter.Draw(c, letters, index));
            list.Add(new JsonObject { ["name"] = StampPainter.Stamps[i].Name, ["picture"] = file });
        }
        return new JsonObject { ["stamps"] = list };
    }

    static JsonObject Ui(AssetWriter w, Lettering letters)
    {
        var sprites = new JsonObject();
        // A sprite without a border is listed with [0, 0, 0, 0], so the field is present for each
        // entry. Adding a name twice replaces the earlier entry, so names must be unique across
        // sprites, icons and the AR pictures.
        void Add(string name, string file, int[]? border = null) =>
            sprites[name] = new JsonObject { ["file"] = file, ["border"] = new JsonArray((border ?? new int[4]).Select(b => (JsonNode)b).ToArray()) };

        foreach (var (name, width, height, border, draw) in UiPainter.Sprites)
            Add(name, w.Png($"ui/{name}.png", width, height, c => draw(c, width, height)), border);
        foreach (var (name, draw) in IconPainter.Icons)
            Add($"icon_{name}", w.Png($"ui/icons/{name}.png", IconPainter.Size, IconPainter.Size, c => draw(c, SKColors.White)));
        for (var i = 0; i < Cast.Characters.Length; i++)
        {
            var look = Cast.Characters[i];
            // At a scale of 0.625 the 400 by 640 picture covers 640 by 1024 figure pixels. The
            // scale has to change together with the picture size.
            Add($"ar_preview_c{i}", w.Png($"ui/ar/preview_c{i}.png", 400, 640, c => CharacterSheet.Preview(c, look, 0.625f)));
            Add($"ar_icon_c{i}", w.Png($"ui/ar/icon_c{i}.png", 160, 160, c => CharacterSheet.Portrait(c, look, 160, Expression.Joy)));
        }
        Add("ar_title", w.Png("ui/ar/title.png", 560, 160, c => BrandPainter.ArTitle(c, letters)));
        Add("app_icon_small", w.Png("ui/app_icon_64.png", 64, 64, c => BrandPainter.AppIcon(c, 64)));

        // These four pictures stand beside the sprite table as plain paths, without a border.
        return new JsonObject
        {
            ["sprites"] = sprites,
            ["appIcon"] = w.Png("ui/app_icon.png", 512, 512, c => BrandPainter.AppIcon(c, 512)),
            ["titleArt"] = w.Png("ui/title.png", 640, 400, c => BrandPainter.Title(c, letters)),
            ["tapParticle"] = w.Png("ui/tap_particle.png", 64, 64, c => BrandPainter.TapParticle(c, 64)),
            ["arGround"] = w.Png("ui/ar_ground.png", 256, 256, c => BrandPainter.ArGround(c, 256)),
        };
    }

    /// Clock outline colours; the first is the default. The default is a deep rose: a light pink
    /// outline lets white digits melt into the bright morning, sakura and classroom backgrounds.
    static JsonObject Palette()
    {
        // Values are written as red, green, blue, alpha in hex; each ends in FF and is fully
        // opaque.
        var colors = new (string Name, string Rgba)[]
        {
            ("ローズ", "#C92F63FF"), ("ホワイト", "#FFFFFFFF"), ("ブラック", "#2A2230FF"), ("スカイ", "#4EA8F0FF"),
            ("ミント", "#3CC08AFF"), ("レモン", "#F2C230FF"), ("オレンジ", "#FF8A3DFF"), ("ラベンダー", "#9A7AE0FF"),
        };
        return new JsonObject
        {
            ["colors"] = new JsonArray(colors.Select(c => (JsonNode)new JsonObject { ["name"] = c.Name, ["rgba"] = c.Rgba }).ToArray()),
        };
    }
}
