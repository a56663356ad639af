using System.Numerics;
using CharaAlarm.App.Ar;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Ui;
using Color = CharaAlarm.Engine.Platform.Color;

namespace CharaAlarm.App.Scenes;

/// The camera screen's first-use guide: two blinking lines until a character is confirmed.
public static class ArGuidePart
{
    public const string Line1 = "左下のボタンでキャラクターをえらんでね";
    public const string Line2 = "えらんだら床をタップして立たせよう";
    static readonly Color Outline = new(0.2f, 0.1f, 0.25f, 0.85f);

    public static Example Build(UiFactory ui, Transform parent, Button cameraButton)
    {
        var example = ui.Scene.Create("Example").AddComponent<Example>();
        example.cameraButton = cameraButton;
        example.setumeiText =
        [
            ui.Text("SetumeiText0", parent, Line1, 34, new Vector2(0.5f, 1f), new Vector2(700, 60), new Vector2(0, -190),
                color: Color.White, outline: Outline, outlineWidth: 4),
            ui.Text("SetumeiText1", parent, Line2, 34, new Vector2(0.5f, 1f), new Vector2(700, 60), new Vector2(0, -250),
                color: Color.White, outline: Outline, outlineWidth: 4),
        ];
        return example;
    }
}
