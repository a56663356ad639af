using System.Numerics;
using CharaAlarm.App.Settings;
using CharaAlarm.App.Voice;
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

    /// The announcement menu's content: a card of six choices, one on at a time, and the label of the current one.
    static void BuildAnnouncementMenu(MainSceneContext ctx, ClockSettingsUiScript? menus)
    {
        var ui = ctx.Ui;
        if (menus?._yomiageCanvas?.Find("YomiageMenuPanel/YomiageMenuArea") is not { } area) return;
        var top = new Vector2(0.5f, 1f);
        var left = new Vector2(0f, 0.5f);
        var right = new Vector2(1f, 0.5f);

        var card = Surfaces.Box(ui, "YomiageCard", area.Transform, "card", Color.White, 30, top, new Vector2(624, 760), new Vector2(0, -4), top);
        var header = Surfaces.Box(ui, "YomiageSelectedBack", card.Transform, "label_dark", Surfaces.Ink, 30, top, new Vector2(576, 80), new Vector2(0, -24), top);
        header.RaycastTarget = false;
        if (ui.Content.UiSprites.ContainsKey("icon_announce"))
        {
            var glyph = ui.Image("YomiageIcon", header.Transform, ui.UiSprite("icon_announce"), left, new Vector2(48, 48), new Vector2(22, 0), left);
            glyph.PreserveAspect = true;
            glyph.RaycastTarget = false;
        }
        var label = ui.Text("YomiageSelected", header.Transform, TimeYomiageScript.Label0, 32, left, new Vector2(480, 70), new Vector2(84, 0),
            TextAnchor.MiddleLeft, left);

        var list = ui.Empty("YomiageToggles", card.Transform);
        list.RectTransform.Stretch(24, 24, 24, 124);
        var group = list.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = false;

        var script = area.AddComponent<TimeYomiageScript>();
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
            var row = Surfaces.Box(ui, "YomiageToggle" + i, list.Transform, "button_pill_white", Surfaces.Cream, 44, top, new Vector2(576, 88),
                new Vector2(0, -6 - i * 102), top);
            ui.Text("YomiageToggle" + i + "Label", row.Transform, ChoiceNames[i], 32, left, new Vector2(380, 80), new Vector2(36, 0),
                TextAnchor.MiddleLeft, left, color: Surfaces.Ink);
            // the switch faces only show the state: the whole row is the control
            var face = Surfaces.Switch(ui, "YomiageToggle" + i + "Switch", row.Transform, right, new Vector2(104, 56), new Vector2(-24, 0), right);
            var (on, off) = (face.Graphic!, face.OffGraphic!);
            face.Enabled = false;
            on.RaycastTarget = off.RaycastTarget = false;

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
