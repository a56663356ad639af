using System.Text.Json.Nodes;
using SkiaSharp;

namespace CharaAlarm.ArtGen;

/// Every picture of the four characters and the characters.json catalogue that names them.
public static class CharacterSheet
{
    /// y of the soles in every figure (the ankles sit at about 940, the soles some 35 below).
    public const int FeetBaseline = 975;

    /// Where each character's head, body and legs are in every pose (left, top, right, bottom in
    /// figure pixels): what the app makes touchable over the clock character.
    static readonly int[][][] Zones =
    [
        [[150, 30, 490, 330], [190, 330, 450, 700], [240, 700, 400, FeetBaseline]],
        [[170, 30, 470, 320], [180, 320, 460, 860], [270, 860, 370, FeetBaseline]],
        [[190, 30, 450, 320], [200, 320, 440, 660], [250, 660, 390, FeetBaseline]],
        [[200, 5, 440, 330], [190, 330, 450, 600], [230, 600, 410, FeetBaseline]],
    ];

    /// Where each character's pictures sit in the dress-up panels' cards (x, y from the card's top
    /// centre): portrait, costume, pose, and the figure behind the face cards by pose. The figures
    /// stand at different places in their canvas, so each gets its own nudge to look centred.
    static readonly int[][][] Offsets =
    [
        [[10, -440], [15, -320], [15, -180], [15, -500], [15, -500], [15, -500], [15, -500]],
        [[-20, -400], [-15, -280], [-15, -160], [-15, -430], [-15, -430], [-15, -430], [-15, -430]],
        [[-35, -440], [-30, -320], [-10, -180], [-50, -500], [-50, -500], [-10, -500], [0, -500]],
        [[35, -440], [20, -320], [12, -180], [20, -500], [20, -500], [20, -500], [20, -500]],
    ];

    static JsonObject ItemOffsets(int c)
    {
        JsonArray Point(int[] p) => new(p[0], p[1]);
        var o = Offsets[c];
        return new JsonObject
        {
            ["portrait"] = Point(o[0]), ["costume"] = Point(o[1]), ["pose"] = Point(o[2]),
            ["face"] = new JsonArray(o[3..].Select(p => (JsonNode)Point(p)).ToArray()),
        };
    }

    static JsonObject TouchZones(int c)
    {
        string[] parts = ["head", "body", "legs"];
        var o = new JsonObject();
        for (int i = 0; i < parts.Length; i++) o[parts[i]] = new JsonArray(Zones[c][i].Select(v => (JsonNode)v).ToArray());
        return o;
    }

    public static JsonObject Write(AssetWriter w)
    {
        var characters = new JsonArray();
        for (var c = 0; c < Cast.Characters.Length; c++)
        {
            var look = Cast.Characters[c];
            var dir = $"characters/c{c}";
            // Face overlays depend on the character and the pose only, so every body shares them.
            var overlays = new string[Cast.Poses.Length][];
            for (var p = 0; p < Cast.Poses.Length; p++)
            {
                overlays[p] = new string[Cast.FaceCount(p)];
                for (var f = 0; f < overlays[p].Length; f++)
                {
                    var pose = Cast.Poses[p];
                    var e = (Expression)f;
                    overlays[p][f] = w.Png($"{dir}/faces/pose{p}_face{f}.png", Figure.Width, Figure.Height,
                        cv => CharacterPainter.FaceOverlay(cv, look, pose, e));
                }
            }

            var bodies = new JsonArray();
            for (var b = 0; b < look.Costumes.Length; b++)
            {
                var costume = look.Costumes[b];
                var poses = new JsonArray();
                for (var p = 0; p < Cast.Poses.Length; p++)
                {
                    var pose = Cast.Poses[p];
                    var figure = w.Png($"{dir}/b{b}/pose{p}.png", Figure.Width, Figure.Height,
                        cv => CharacterPainter.BodyLayer(cv, look, costume, pose));
                    var faces = new JsonArray();
                    for (var f = 0; f < overlays[p].Length; f++)
                        faces.Add(new JsonObject { ["name"] = Cast.FaceNames[f], ["overlay"] = overlays[p][f] });
                    poses.Add(new JsonObject { ["name"] = pose.Name, ["figure"] = figure, ["faces"] = faces });
                }
                var icon = w.Png($"{dir}/b{b}/icon.png", Figure.Width / 2, Figure.Height / 2, cv =>
                {
                    cv.Scale(0.5f);
                    CharacterPainter.Composite(cv, look, costume, Cast.Poses[0], Expression.Smile);
                });
                bodies.Add(new JsonObject { ["name"] = costume.Name, ["picture"] = icon, ["poses"] = poses });
            }

            var portrait = w.Png($"{dir}/portrait.png", 256, 256, cv => Portrait(cv, look, 256));
            characters.Add(new JsonObject
            {
                ["id"] = c, ["name"] = look.Name, ["portrait"] = portrait, ["touchZones"] = TouchZones(c), ["itemOffsets"] = ItemOffsets(c), ["bodies"] = bodies,
            });
        }
        return new JsonObject
        {
            ["figureWidth"] = Figure.Width,
            ["figureHeight"] = Figure.Height,
            ["feetBaseline"] = FeetBaseline,
            ["characters"] = characters,
        };
    }

    /// Head and shoulders of the first costume, for the character panel.
    public static void Portrait(SKCanvas canvas, CharacterLook look, int size, Expression e = Expression.Smile)
    {
        const float crop = 360f;
        canvas.Save();
        canvas.Scale(size / crop);
        canvas.Translate(-(Figure.CenterX - crop / 2), -(205 - crop / 2));
        CharacterPainter.Composite(canvas, look, look.Costumes[0], Cast.Poses[0], e);
        canvas.Restore();
    }

    /// The large picture of the AR chooser: the first costume, waving.
    public static void Preview(SKCanvas canvas, CharacterLook look, float scale)
    {
        canvas.Save();
        canvas.Scale(scale);
        CharacterPainter.Composite(canvas, look, look.Costumes[0], Cast.Poses[1], Expression.Joy);
        canvas.Restore();
    }
}
