/*
 * Builds the character chooser of the camera screen around one ARCharacterSelect component and
 * returns that component. Build hands it the templates and the collaborators from the caller, then
 * creates the panel with an icon and a preview sprite per template, and last the buttons, whose
 * presses all go back to the component. Templates, icons, icon backs and preview sprites are
 * parallel arrays, so index i must mean the same character in each of them.
 */
using System.Numerics;
using CharaAlarm.App.Ar;
using CharaAlarm.App.Ui;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Ui;
using Color = CharaAlarm.Engine.Platform.Color;

namespace CharaAlarm.App.Scenes;

/// The camera screen's character chooser: the character button, the panel with four icons, a
/// large preview and the confirm button.
public static class ArChooserPart
{

    /// templates: the character templates, one per catalogue character, in order.
    public static ARCharacterSelect Build(UiFactory ui, Transform buttons, SceneObject[] templates, Button cameraButton,
        SceneObject example, Action addCharatest)
    {
        var scene = ui.Scene;
        var chooser = scene.Create("ARCharacterSelect").AddComponent<ARCharacterSelect>();
        chooser.ARCharaObj = templates;
        chooser.cameraButton = cameraButton;
        chooser.example = example;
        chooser.AddCharatest = addCharatest;

        var canvas = Layers.Chooser.Create(scene);
        var panel = ui.Fill("CharaMenu", canvas.Transform);
        chooser._charamenuCanvas = panel;
        var card = ui.Box("CharaMenuCard", panel.Transform, "panel", Palette.Cream,
            new Place(Anchors.Bottom, new Vector2(700, 1000), new Vector2(0, -40)), Metrics.SheetRadius);
        ui.Label("CharaMenuTitle", card.Transform, new TextOptions
        {
            Text = ui.Scene.Game.Texts["camera.choose_title"], FontSize = Metrics.TitleFont, Color = Palette.Ink,
            Place = new Place(Anchors.Top, new Vector2(520, 70), new Vector2(0, -30)),
        });

        // The count follows the templates, so a further character also needs its own "ar_icon_c"
        // and "ar_preview_c" sprites, numbered from 0.
        int n = templates.Length;
        chooser.icons = new Button[n];
        chooser.iconback = new Image[n];
        chooser.CharaImage = new Sprite?[n];
        const float spacing = 160;
        // low enough that the close button in the card's corner stays clear of the last icon
        const float iconY = 125;
        for (int i = 0; i < n; i++)
        {
            // Centres the row whatever its length: four icons land at −240, −80, 80 and 240, a
            // single one at 0. The 2f keeps the half steps that integer division would lose.
            var x = (i - (n - 1) / 2f) * spacing;
            // 150 behind an icon of 136 leaves a rim of 7 on each side, and presses go to the icon
            // only.
            chooser.iconback[i] = ui.Image("CharaIconBack" + i, panel.Transform, ui.UiSprite("white"),
                Place.At(Anchors.Center, new Vector2(150, 150), x, iconY), touchable: false);
            var icon = ui.Image("CharaIcon" + i, panel.Transform, ui.UiSprite("ar_icon_c" + i),
                Place.At(Anchors.Center, new Vector2(136, 136), x, iconY), keepAspect: true);
            var b = icon.SceneObject.AddComponent<Button>();
            b.TargetGraphic = icon;
            chooser.icons[i] = b;
            chooser.CharaImage[i] = ui.UiSprite("ar_preview_c" + i);
        }
        // FirstOrDefault yields null for an empty template list, where indexing with 0 would
        // throw.
        chooser.CharaImageObj = ui.Image("CharaImage", panel.Transform, chooser.CharaImage.FirstOrDefault(),
            Place.At(Anchors.Center, new Vector2(330, 528), 0, -205), touchable: false, keepAspect: true);

        var (ok, _) = ui.Pill("SelectCharaButton", panel.Transform, ui.Scene.Game.Texts["camera.choose_confirm"], new Place(Anchors.Bottom, new Vector2(400, 96), new Vector2(0, 40)));
        ok.AddListener(chooser.SelectChara);
        var close = ui.IconButton("CharaMenuClose", card.Transform, "close", Anchors.TopRight, new Vector2(-24, -24), Metrics.CornerButton);
        // The close button and the open button below share this one handler, so OnCallCharaMenu
        // has to work in both directions.
        close.AddListener(chooser.OnCallCharaMenu);

        // CameraScene looks this button up by the name "CharacterButton" to give it to RaycastAR;
        // after a rename here that lookup would quietly yield null.
        var open = ui.IconButton("CharacterButton", buttons, "character", Anchors.BottomLeft, new Vector2(90, 90), 120);
        open.AddListener(chooser.OnCallCharaMenu);
        return chooser;
    }
}
