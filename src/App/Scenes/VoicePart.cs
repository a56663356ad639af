using System.Numerics;
using CharaAlarm.App.Settings;
using CharaAlarm.App.Voice;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Scenes;

/// The clock screen's part for the alarm voice panel, the spoken time tables and the periodic announcement.
public static class VoicePart
{
    static readonly Color Ink = new(0.24f, 0.2f, 0.3f);

    /// The six choices of the announcement panel, in toggle order.
    static readonly string[] ChoiceNames = ["无设置", "每1分钟", "每5分钟", "每10分钟", "每15分钟", "每30分钟"];

    public static void Build(MainSceneContext ctx)
    {
        var ui = ctx.Ui;
        var content = ui.Content;
        var menus = ctx.Settings?.GetComponent<ClockSettingsUiScript>();

        var sounds = ctx.ClockObject.AddComponent<NowTimeSoundManager>();
        sounds.data = content.Voices
            .Select((v, i) => new NowTimeSoundManager.NowTimeSoundData { id = i, sound = v.Time.Select(content.Path).ToArray() })
            .ToArray();
        sounds.BirthdaySound = content.Voices.Select(v => content.Path(v.Birthday)).ToArray();

        // Clicking the clock reads the time: a clear button over the clock texts.
        var clockArea = ctx.ClockTexts[0].Transform.Parent ?? ctx.Canvas.Transform;
        var read = ui.FullImage("ReadTimeButton", clockArea, null);
        read.Color = Color.Clear;
        var readButton = read.SceneObject.AddComponent<Button>();
        readButton.TargetGraphic = read;
        readButton.AddListener(ctx.ClockMain.ReadNowTimeButton);

        BuildAnnouncementMenu(ctx, menus);
    }

    /// The announcement menu: a card of six choices, one on at a time, and the label of the current one.
    static void BuildAnnouncementMenu(MainSceneContext ctx, ClockSettingsUiScript? menus)
    {
        var ui = ctx.Ui;
        var menu = menus?._yomiageCanvas ?? BackgroundPart.ClosedMenu(ctx, "YomiageCanvas");
        var page = BackgroundPart.MenuPage(ctx, menu, "YomiagePage", "报时设置", "YomiageBack", () => menus?.OnCallSerectYomiageMenu());

        var card = ui.Image("YomiageCard", page.Transform, ui.UiSprite("card"), new Vector2(0.5f, 1f), new Vector2(640, 760), new Vector2(0, -170),
            new Vector2(0.5f, 1f));
        var icon = ui.Image("YomiageIcon", card.Transform, ui.UiSprite("button_round_blue"), new Vector2(0f, 1f), new Vector2(76, 76), new Vector2(40, -34),
            new Vector2(0f, 1f));
        icon.RaycastTarget = false;
        var glyph = ui.Image("YomiageIconGlyph", icon.Transform, ui.UiSprite("icon_announce"), new Vector2(0.5f, 0.5f), new Vector2(44, 44), Vector2.Zero);
        glyph.RaycastTarget = false;
        var label = ui.Text("YomiageSelected", card.Transform, TimeYomiageScript.Label0, 34, new Vector2(0f, 1f), new Vector2(480, 76), new Vector2(136, -34),
            TextAnchor.MiddleLeft, new Vector2(0f, 1f), color: Ink);

        var list = ui.Empty("YomiageToggles", card.Transform);
        list.RectTransform.Stretch(24, 24, 24, 140);
        var group = list.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = false;

        var script = page.AddComponent<TimeYomiageScript>();
        script.ClockObj = ctx.ClockObject;
        script.selected = label;
        var handlers = new Action[]
        {
            script.OnClickYomiage0, script.OnClickYomiage1, script.OnClickYomiage5,
            script.OnClickYomiage10, script.OnClickYomiage15, script.OnClickYomiage30,
        };
        var toggles = new Toggle[handlers.Length];
        for (int i = 0; i < handlers.Length; i++)
        {
            var row = ui.Image("YomiageToggle" + i, list.Transform, ui.UiSprite("button_pill_white"), new Vector2(0.5f, 1f), new Vector2(592, 86),
                new Vector2(0, -8 - i * 98), new Vector2(0.5f, 1f));
            ui.Text("YomiageToggle" + i + "Label", row.Transform, ChoiceNames[i], 34, new Vector2(0f, 0.5f), new Vector2(380, 80), new Vector2(36, 0),
                TextAnchor.MiddleLeft, new Vector2(0f, 0.5f), color: Ink);
            var off = ui.Image("YomiageToggle" + i + "Off", row.Transform, ui.UiSprite("toggle_off"), new Vector2(1f, 0.5f), new Vector2(104, 60), new Vector2(-28, 0),
                new Vector2(1f, 0.5f));
            off.PreserveAspect = true;
            off.RaycastTarget = false;
            var on = ui.Image("YomiageToggle" + i + "On", row.Transform, ui.UiSprite("toggle_on"), new Vector2(1f, 0.5f), new Vector2(104, 60), new Vector2(-28, 0),
                new Vector2(1f, 0.5f));
            on.PreserveAspect = true;
            on.RaycastTarget = false;

            var toggle = row.SceneObject.AddComponent<Toggle>();
            toggle.TargetGraphic = row;
            toggle.Graphic = on;
            toggle.OffGraphic = off;
            toggle.Group = group;
            var handler = handlers[i];
            toggle.AddListener(isOn => { if (isOn) handler(); });
            toggles[i] = toggle;
        }
        script.toggle = toggles;
    }
}
