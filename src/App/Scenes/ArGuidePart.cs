using System.Numerics;
using CharaAlarm.App.Ar;
using CharaAlarm.App.Ui;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Ui;
using Color = CharaAlarm.Engine.Platform.Color;

namespace CharaAlarm.App.Scenes;

/// The camera screen's first-use guide: two blinking lines until a character is confirmed.
public static class ArGuidePart
{
    public static readonly Color Outline = new(0.2f, 0.1f, 0.25f, 0.85f);

    public static Example Build(UiFactory ui, Transform parent, Button cameraButton)
    {
        var example = ui.Scene.Create("Example").AddComponent<Example>();
        example.cameraButton = cameraButton;
        example.setumeiText = [Line(ui, "SetumeiText0", parent, ui.Scene.Game.Texts["camera.guide.1"], -190), Line(ui, "SetumeiText1", parent, ui.Scene.Game.Texts["camera.guide.2"], -250)];
        return example;
    }

    /// A white line with a dark outline, readable over any camera picture.
    public static Text Line(UiFactory ui, string name, Transform parent, string text, float y, Vector2? anchor = null) =>
        ui.Label(name, parent, new TextOptions
        {
            Text = text, FontSize = 34, Color = Color.White, Outline = Outline, OutlineWidth = 7,
            Place = new Place(anchor ?? Anchors.Top, new Vector2(700, 60), new Vector2(0, y)),
        });
}
