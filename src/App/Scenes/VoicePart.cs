/*
 * Puts the spoken time on the clock screen, with the panel that sets its periodic announcement.
 * Build gives the voice file paths to a sound manager on the clock object, lays a click area over
 * the digits, then has BuildAnnouncementMenu add the sub-menu and its entry card. There six
 * grouped toggles each call their own TimeYomiageScript method. The context must already hold the
 * settings menus, the settings sheet and at least one clock text.
 */
using System.Numerics;
using CharaAlarm.App.Settings;
using CharaAlarm.App.Ui;
using CharaAlarm.App.Voice;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Scenes;

/// The clock screen's part for the alarm voice panel, the spoken time tables and the periodic announcement.
public static class VoicePart
{
    /// The six choices of the announcement panel, in toggle order: their minutes.
    static readonly int[] Choices = [0, 1, 5, 10, 15, 30];

    public static void Build(MainSceneContext ctx)
    {
        var ui = ctx.Ui;
        var content = ui.Content;
        var menus = ctx.SettingsMenus!;

        var sounds = ctx.ClockObject.AddComponent<NowTimeSoundManager>();
        // An entry's id is its index in content.Voices, and BirthdaySound below keeps the same
        // order, so one index fits both arrays.
        sounds.data = content.Voices
            .Select((v, i) => new NowTimeSoundManager.NowTimeSoundData { id = i, sound = v.Time.Select(content.Path).ToArray() })
            .ToArray();
        sounds.BirthdaySound = content.Voices.Select(v => content.Path(v.Birthday)).ToArray();

        // Clicking the clock reads the time: a clear button over the clock texts.
        var clockArea = ctx.ClockTexts[0].Transform.Parent ?? ctx.Canvas.Transform;
        var read = ui.Catcher("ReadTimeButton", clockArea);
        read.PassesWheelAndDrag = true;   // the photos behind still page under the digits
        var readButton = read.SceneObject.AddComponent<Button>();
        readButton.TargetGraphic = read;
        readButton.AddListener(ctx.ClockMain.ReadNowTimeButton);

        BuildAnnouncementMenu(ctx, menus);
    }

    /// The announcement menu: a card of six choices, one on at a time, and the label of the current one.
    static void BuildAnnouncementMenu(MainSceneContext ctx, ClockSettingsUiScript menus)
    {
        var ui = ctx.Ui;
        var texts = ctx.Scene.Game.Texts;
        var sheet = ctx.SettingsSheet!;
        var page = sheet.AddSubMenu(new SubMenu { Name = "YomiageMenu", Title = texts["announce.title"], Back = menus.OnCallSerectYomiageMenu, ClosesAtCall = true });
        // OnCallSerectYomiageMenu looks its page up by this root object; left unset, the entry
        // card and the back button would have no menu to toggle.
        menus._yomiageCanvas = page.Root;
        sheet.AddEntry(SettingsOrder.Announcement, new Card { Name = "YomiageMenuButton", Title = texts["announce.title"], Icon = "announce", OnClick = menus.OnCallSerectYomiageMenu });
        var area = page.Content!;

        var card = ui.Box("YomiageCard", area.Transform, "card", Color.White, Place.At(Anchors.Top, new Vector2(624, 760), y: -4));
        var header = ui.Box("YomiageSelectedBack", card.Transform, "label_dark", Palette.Ink, Place.At(Anchors.Top, new Vector2(576, 80), y: -24));
        header.RaycastTarget = false;
        ui.Glyph("YomiageIcon", header.Transform, "announce", Color.White, Place.At(Anchors.Left, new Vector2(48, 48), 22));
        var label = ui.Label("YomiageSelected", header.Transform, new TextOptions
        {
            Text = texts["announce.label.0"], FontSize = 32, Align = TextAnchor.MiddleLeft,
            Place = Place.At(Anchors.Left, new Vector2(480, 70), 84),
        });

        // The insets leave 760 - 24 - 124 = 612 of height; six rows of 88, five gaps of 14 and the
        // padding of 6 take 604, so a seventh row needs a taller card.
        var list = ui.Fill("YomiageToggles", card.Transform, new Vector4(24, 24, 24, 124));
        var column = list.AddComponent<VerticalLayoutGroup>();
        column.Padding = new Vector4(0, 0, 0, 6);
        column.Spacing = 14;
        var group = list.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = false;

        var script = area.AddComponent<TimeYomiageScript>();
        script.ClockObj = ctx.ClockObject;
        script.selected = label;
        // Must keep the order of Choices, since one index serves both: i = 3 shows the text for 10
        // and calls OnClickYomiage10.
        var handlers = new Action[]
        {
            script.OnClickYomiage0, script.OnClickYomiage1, script.OnClickYomiage5,
            script.OnClickYomiage10, script.OnClickYomiage15, script.OnClickYomiage30,
        };
        var toggles = new Toggle[handlers.Length];
        var rowSize = new Vector2(576, 88);
        for (int i = 0; i < handlers.Length; i++)
        {
            var row = ui.Box("YomiageToggle" + i, list.Transform, "button_pill_white", Palette.Cream, Place.Sized(rowSize), 44);
            // the switch faces only show the state: the whole row is the control
            var face = ui.Switch("YomiageToggle" + i + "Switch", row.Transform, Place.At(Anchors.Right, new Vector2(104, 56), -24));
            // The label gets the width the switch leaves: 576 - 36 - 104 - 24 = 412, less the
            // label margin.
            ui.Label("YomiageToggle" + i + "Label", row.Transform, new TextOptions
            {
                Text = texts["announce.choice." + Choices[i]], FontSize = 32, Align = TextAnchor.MiddleLeft, Color = Palette.Ink,
                Place = Place.At(Anchors.Left, new Vector2(rowSize.X - 36 - 104 - 24 - Metrics.LabelMargin, 80), 36),
            });
            var (on, off) = (face.Graphic!, face.OffGraphic!);
            face.Enabled = false;
            on.RaycastTarget = off.RaycastTarget = false;

            var toggle = row.SceneObject.AddComponent<Toggle>();
            toggle.TargetGraphic = row;
            toggle.Graphic = on;
            toggle.OffGraphic = off;
            toggle.Group = group;
            // Copied in each pass because the lambda runs later, when the shared i is already 6,
            // past the end of handlers.
            var handler = handlers[i];
            // Acts only on the change to on, so a choice being switched off does not apply its own
            // setting.
            toggle.AddListener(isOn => { if (isOn) handler(); });
            toggles[i] = toggle;
        }
        script.toggle = toggles;
    }
}
