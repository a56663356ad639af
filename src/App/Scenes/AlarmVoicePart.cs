using System.Numerics;
using CharaAlarm.App.Character;
using CharaAlarm.App.Settings;
using CharaAlarm.App.Ui;
using CharaAlarm.App.Voice;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Scenes;

/// The clock screen's part for the alarm voice panel in the sound menu: six choices, one of them random.
public static class AlarmVoicePart
{

    /// The choices' text keys, in the order of the stored values.
    public static readonly string[] Choices = ["voice.choice.1", "voice.choice.2", "voice.choice.3", "voice.choice.4", "voice.choice.5", "voice.choice.random"];

    public static void Build(MainSceneContext ctx)
    {
        var ui = ctx.Ui;
        var scene = ctx.Scene;
        var content = ui.Content;
        var menus = ctx.SettingsMenus!;
        var sheet = ctx.SettingsSheet!;
        var page = sheet.AddSubMenu(new SubMenu { Name = "SoundMenu", Title = scene.Game.Texts["voice.title"], Back = menus.OnCallSerectSoundMenu, ClosesAtCall = true });
        menus._soundmenuCanvas = page.Root;
        sheet.AddEntry(SettingsOrder.AlarmVoice, new Card { Name = "SoundMenuButton", Title = scene.Game.Texts["voice.title"], Icon = "voice", OnClick = menus.OnCallSerectSoundMenu });
        var area = page.Content!;

        var panelObj = ui.Fill("AlarmVoicePanel", area.Transform);
        // the preview plays here, apart from the clock's own clips
        panelObj.AddComponent<AudioSource>();
        var group = panelObj.AddComponent<ToggleGroup>();

        var label = ui.Strip("SelectSoundName", panelObj.Transform);
        var rows = ui.Fill("VoiceRows", panelObj.Transform, new Vector4(0, 0, 0, 96));
        var column = rows.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 20;

        // the script wakes when the screen goes live, after every row below exists
        var script = new MezamashiVoiceScript
        {
            clockObj = ctx.ClockObject,
            selectSoundName = label,
            sounddata = content.Voices
                .Select(v => new MezamashiVoiceScript.SoundData { sound = v.Alarm.Select(p => scene.Game.Assets.LoadClip(content.Path(p))).ToArray() })
                .ToArray(),
        };
        Action[] handlers =
        [
            script.OnClickSelectVoice1, script.OnClickSelectVoice2, script.OnClickSelectVoice3,
            script.OnClickSelectVoice4, script.OnClickSelectVoice5, script.OnClickSelectVoice6,
        ];
        var toggles = new Toggle?[Choices.Length];
        for (int i = 0; i < Choices.Length; i++)
            toggles[i] = Row(ctx, rows.Transform, i, group, handlers[i]);
        script.toggle = toggles;
        panelObj.AddComponent(script);
        menus.VoicePanel = script;

        // the face panel's commit hands the new character to this panel
        ctx.AfterBuild(() => { if (ctx.FaceItem is { } faceItem) faceItem.SoundSetting = panelObj; });
    }

    /// One choice: a card to press, with a round mark that is lit while it is the chosen one.
    static Toggle Row(MainSceneContext ctx, Transform parent, int i, ToggleGroup group, Action onClick)
    {
        var ui = ctx.Ui;
        var size = new Vector2(600, 116);
        var card = ui.Image("VoiceButton" + (i + 1), parent, ui.UiSprite("card"), Place.Sized(size));
        var button = card.SceneObject.AddComponent<Button>();
        button.TargetGraphic = card;
        button.AddListener(onClick);

        var mark = ui.Empty("VoiceToggle" + (i + 1), card.Transform, Place.At(Anchors.Left, new Vector2(72, 72), 28));
        var off = ui.Image("VoiceToggleOff" + (i + 1), mark.Transform, ui.UiSprite("button_round_white"), Place.Sized(72, 72), touchable: false, keepAspect: true);
        var on = ui.Image("VoiceToggleOn" + (i + 1), mark.Transform, ui.UiSprite("button_round_blue"), Place.Sized(72, 72), touchable: false, keepAspect: true);
        ui.Image("VoiceToggleCheck" + (i + 1), on.Transform, ui.UiSprite("icon_check"), Place.Sized(42, 42), touchable: false, keepAspect: true);
        var toggle = mark.AddComponent<Toggle>();
        toggle.Graphic = on;
        toggle.OffGraphic = off;
        // pressing the card picks the choice; the mark only shows it
        toggle.Interactable = false;
        toggle.Group = group;

        ui.Label("VoiceLabel" + (i + 1), card.Transform, new TextOptions
        {
            Text = ctx.Scene.Game.Texts[Choices[i]], FontSize = 36, Align = TextAnchor.MiddleLeft, Color = Palette.Ink,
            Place = Place.At(Anchors.Left, new Vector2(380, 70), 124),
        });
        // the numbered voices play a preview
        if (i < MezamashiVoiceScript.RandomChoice)
            ui.Glyph("VoicePreviewIcon" + (i + 1), card.Transform, "voice", Palette.Ink, Place.At(Anchors.Right, new Vector2(56, 56), -32));
        return toggle;
    }
}
