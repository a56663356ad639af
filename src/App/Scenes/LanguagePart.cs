using System.Numerics;
using CharaAlarm.App.Content;
using CharaAlarm.App.Settings;
using CharaAlarm.App.Ui;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Scenes;

/// The display language's menu and the button that opens it: a round "文A" in the settings
/// sheet's free top corner (the grid of cards is full), readable before any text is. The menu
/// lists the four languages, each named in itself, the one shown now marked.
public static class LanguagePart
{
    public static void Build(MainSceneContext ctx)
    {
        var ui = ctx.Ui;
        var texts = ctx.Scene.Game.Texts;
        var sheet = ctx.SettingsSheet!;
        var chooser = ctx.Settings!.AddComponent<LanguageChooser>();
        chooser.Tables = ui.Content.Texts;

        MenuPage? page = null;
        void Toggle() => sheet.Stack.Toggle(page!);
        page = sheet.AddSubMenu(new SubMenu { Name = "LanguageMenu", Title = texts["settings.language"], Back = Toggle });
        var (open, _) = ui.Pill("LanguageMenuButton", sheet.Panel.Transform, "文A",
            new Place(Anchors.TopLeft, new Vector2(Metrics.CornerButton, Metrics.CornerButton), new Vector2(24, -24)),
            "button_round", Palette.Pink, Color.White, 30);
        open.AddListener(Toggle);

        var card = ui.Box("LanguageCard", page.Content!.Transform, "card", Color.White, Place.At(Anchors.Top, new Vector2(624, 470), y: -4));
        var list = ui.Fill("LanguageRows", card.Transform, new Vector4(24, 24, 24, 24));
        var column = list.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 14;
        var rowSize = new Vector2(576, 92);
        var current = chooser.Current;
        foreach (var language in DisplayLanguage.All)
        {
            string name = "Language_" + language.Code;
            var row = ui.Box(name, list.Transform, "button_pill_white", Palette.Cream, Place.Sized(rowSize), 44);
            var face = ui.Switch(name + "Switch", row.Transform, Place.At(Anchors.Right, new Vector2(104, 56), -24));
            ui.Label(name + "Label", row.Transform, new TextOptions
            {
                Text = texts[language.NameKey], FontSize = 32, Align = TextAnchor.MiddleLeft, Color = Palette.Ink,
                Place = Place.At(Anchors.Left, new Vector2(rowSize.X - 36 - 104 - 24 - Metrics.LabelMargin, 80), 36),
            });
            // the switch only shows which language is on: the whole row is the control
            face.Enabled = false;
            face.Graphic!.RaycastTarget = face.OffGraphic!.RaycastTarget = false;
            face.IsOn = language == current;
            var button = row.SceneObject.AddComponent<Button>();
            button.TargetGraphic = row;
            button.AddListener(() => chooser.Choose(language));
        }
    }
}
