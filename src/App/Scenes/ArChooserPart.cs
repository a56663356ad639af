using System.Numerics;
using CharaAlarm.App.Ar;
using CharaAlarm.App.Settings;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Ui;
using Color = CharaAlarm.Engine.Platform.Color;

namespace CharaAlarm.App.Scenes;

/// The camera screen's character chooser: the character button, the panel with four icons, a
/// large preview and the confirm button.
public static class ArChooserPart
{
    public const string Title = "キャラクターをえらぶ";
    public const string Confirm = "このキャラにする";
    static readonly Vector2 Bottom = new(0.5f, 0f);
    static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// templates: the character templates, one per catalogue character, in order.
    public static ARCharacterSelect Build(UiFactory ui, Transform buttons, SceneObject[] templates, Button cameraButton,
        SceneObject example, Action addCharatest, int sortOrder = 30)
    {
        var scene = ui.Scene;
        var chooser = scene.Create("ARCharacterSelect").AddComponent<ARCharacterSelect>();
        chooser.ARCharaObj = templates;
        chooser.cameraButton = cameraButton;
        chooser.example = example;
        chooser.AddCharatest = addCharatest;

        var canvas = Canvas.Create(scene, "CharaMenuCanvas", sortOrder);
        var panel = ui.Fill("CharaMenu", canvas.Transform);
        chooser._charamenuCanvas = panel;
        var card = Surfaces.Box(ui, "CharaMenuCard", panel.Transform, "panel", Surfaces.Cream, 48, Bottom,
            new Vector2(700, 1020), new Vector2(0, -40), Bottom);
        ui.Text("CharaMenuTitle", card.Transform, Title, 40, new Vector2(0.5f, 1f), new Vector2(600, 70), new Vector2(0, -40),
            pivot: new Vector2(0.5f, 1f), color: Surfaces.Ink);

        int n = templates.Length;
        chooser.icons = new Button[n];
        chooser.iconback = new Image[n];
        chooser.CharaImage = new Sprite?[n];
        float spacing = 160;
        for (int i = 0; i < n; i++)
        {
            var x = (i - (n - 1) / 2f) * spacing;
            var back = ui.Image("CharaIconBack" + i, panel.Transform, ui.UiSprite("white"), Centre, new Vector2(150, 150), new Vector2(x, 330));
            back.RaycastTarget = false;
            var icon = ui.Image("CharaIcon" + i, panel.Transform, ui.UiSprite("ar_icon_c" + i), Centre, new Vector2(136, 136), new Vector2(x, 330));
            icon.PreserveAspect = true;
            var b = icon.SceneObject.AddComponent<Button>();
            b.TargetGraphic = icon;
            chooser.icons[i] = b;
            chooser.iconback[i] = back;
            chooser.CharaImage[i] = ui.UiSprite("ar_preview_c" + i);
        }
        var preview = ui.Image("CharaImage", panel.Transform, chooser.CharaImage.FirstOrDefault(), Centre, new Vector2(330, 528), new Vector2(0, -205));
        preview.PreserveAspect = true;
        preview.RaycastTarget = false;
        chooser.CharaImageObj = preview;

        var (ok, _) = Surfaces.TextButton(ui, "SelectCharaButton", panel.Transform, Confirm, "button_pill", Surfaces.Pink, Color.White, 34,
            Bottom, new Vector2(400, 96), new Vector2(0, 40), Bottom);
        ok.AddListener(chooser.SelectChara);
        var close = ui.IconButton("CharaMenuClose", card.Transform, "close", new Vector2(1f, 1f), new Vector2(-70, -70), 88, "button_round_white");
        close.AddListener(chooser.OnCallCharaMenu);

        var open = ui.IconButton("CharacterButton", buttons, "character", new Vector2(0f, 0f), new Vector2(90, 90), 120);
        open.AddListener(chooser.OnCallCharaMenu);
        return chooser;
    }
}
