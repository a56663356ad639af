/*
 * Has each scene of BackgroundPainter drawn into a PNG by the AssetWriter and returns their list
 * as JSON, where the index gives both id and file number: index 3 becomes backgrounds/bg3.png.
 */
using System.Text.Json.Nodes;

namespace CharaAlarm.ArtGen;

/// The built-in backgrounds and backgrounds.json.
public static class BackgroundSheet
{
    public static JsonObject Write(AssetWriter w)
    {
        var list = new JsonArray();
        for (var i = 0; i < BackgroundPainter.Scenes.Length; i++)
        {
            var (name, draw) = BackgroundPainter.Scenes[i];
            var file = w.Png($"backgrounds/bg{i}.png", BackgroundPainter.W, BackgroundPainter.H, draw);
            list.Add(new JsonObject { ["id"] = i, ["name"] = name, ["picture"] = file });
        }
        return new JsonObject { ["backgrounds"] = list };
    }
}
