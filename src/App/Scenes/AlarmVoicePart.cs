using System.Numerics;
using CharaAlarm.App.Character;
using CharaAlarm.App.Settings;
using CharaAlarm.App.Voice;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Scenes;

/// The clock screen's part for the alarm voice panel in the sound menu: six choices, one of them random.
public static class AlarmVoicePart
{
    static readonly Color Label = Color.FromBytes(0xFF, 0xF8, 0xF2);
    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 MiddleLeft = new(0f, 0.5f);
    static readonly Vector2 MiddleRight = new(1f, 0.5f);

    /// The choices, in the order of the stored values.
    static readonly string[] Choices = ["闹铃声1", "闹铃声2", "闹铃声3", "闹铃声4", "闹铃声5", "随机"];

    public static void Build(MainSceneContext ctx)
    {
        var ui = ctx.Ui;
        var scene = ctx.Scene;
        var content = ui.Content;
        var menus = ctx.Settings?.GetComponent<ClockSettingsUiScript>();
        var area = Area(ctx, menus);

        var panelObj = ui.Fill("AlarmVoicePanel", area.Transform);
        // the preview plays here, apart from the clock's own clips
        panelObj.AddComponent<AudioSource>();
        var group = panelObj.AddComponent<ToggleGroup>();

        var labelBack = ui.Image("SelectSoundNameBack", panelObj.Transform, ui.UiSprite("label_dark"), Top, new Vector2(600, 64), Vector2.Zero, Top);
        labelBack.RaycastTarget = false;
        var label = ui.Text("SelectSoundName", labelBack.Transform, "", 30, new Vector2(0.5f, 0.5f), new Vector2(580, 56), Vector2.Zero, color: Label);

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
            toggles[i] = Row(ctx, panelObj.Transform, i, group, handlers[i]);
        script.toggle = toggles;
        panelObj.AddComponent(script);

        // the face panel's commit hands the new character to this panel
        if (menus?.selecterPanel4?.GetComponent<CharaSelecterPanel4>()?.charaObj?.GetComponent<CharaItem4>() is { } faceItem)
            faceItem.SoundSetting = panelObj;
    }

    static SceneObject Area(MainSceneContext ctx, ClockSettingsUiScript? menus)
    {
        var menu = menus?._soundmenuCanvas;
        if (menu?.Find("SoundMenuPanel/SoundMenuArea") is { } content) return content;
        var ui = ctx.Ui;
        menu ??= ui.Fill("SoundMenu", ctx.MenuCanvas.Transform);
        menu.Transform.LocalPosition = ClockSettingsUiScript.ClosedPosition;
        var page = ui.FullImage("SoundMenuPage", menu.Transform, ui.UiSprite("panel"));
        var area = ui.Fill("SoundMenuArea", page.Transform);
        area.RectTransform.Stretch(48, 48, 48, 156);
        return area;
    }

    /// One choice: a card to press, with a round mark that is lit while it is the chosen one.
    static Toggle Row(MainSceneContext ctx, Transform parent, int i, ToggleGroup group, Action onClick)
    {
        var ui = ctx.Ui;
        var card = ui.Image("VoiceButton" + (i + 1), parent, ui.UiSprite("card"), Top, new Vector2(600, 116), new Vector2(0, -96 - i * 136), Top);
        var button = card.SceneObject.AddComponent<Button>();
        button.TargetGraphic = card;
        button.AddListener(onClick);

        var mark = ui.Empty("VoiceToggle" + (i + 1), card.Transform);
        mark.RectTransform.Place(MiddleLeft, new Vector2(72, 72), new Vector2(28, 0), MiddleLeft);
        var off = ui.Image("VoiceToggleOff" + (i + 1), mark.Transform, ui.UiSprite("button_round_white"), new Vector2(0.5f, 0.5f), new Vector2(72, 72), Vector2.Zero);
        off.PreserveAspect = true;
        off.RaycastTarget = false;
        var on = ui.Image("VoiceToggleOn" + (i + 1), mark.Transform, ui.UiSprite("button_round_blue"), new Vector2(0.5f, 0.5f), new Vector2(72, 72), Vector2.Zero);
        on.PreserveAspect = true;
        on.RaycastTarget = false;
        var check = ui.Image("VoiceToggleCheck" + (i + 1), on.Transform, ui.UiSprite("icon_check"), new Vector2(0.5f, 0.5f), new Vector2(42, 42), Vector2.Zero);
        check.PreserveAspect = true;
        check.RaycastTarget = false;
        var toggle = mark.AddComponent<Toggle>();
        toggle.Graphic = on;
        toggle.OffGraphic = off;
        // pressing the card picks the choice; the mark only shows it
        toggle.Interactable = false;
        toggle.Group = group;

        ui.Text("VoiceLabel" + (i + 1), card.Transform, Choices[i], 36, MiddleLeft, new Vector2(380, 70), new Vector2(124, 0), TextAnchor.MiddleLeft,
            MiddleLeft, color: Surfaces.Ink);
        if (i < MezamashiVoiceScript.RandomChoice)
        {
            // the numbered voices play a preview
            var speaker = ui.Image("VoicePreviewIcon" + (i + 1), card.Transform, ui.UiSprite("icon_voice"), MiddleRight, new Vector2(56, 56), new Vector2(-32, 0), MiddleRight);
            speaker.PreserveAspect = true;
            speaker.RaycastTarget = false;
            speaker.Color = Surfaces.Ink;
        }
        return toggle;
    }
}
