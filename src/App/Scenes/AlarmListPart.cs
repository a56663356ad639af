/*
 * Builds the controls of the alarm list and of the edit page, and leaves their behaviour to an
 * AlarmListScript. Build creates that script first, then adds a card and two sub menus to the
 * settings sheet, and BuildList and BuildEdit fill the menus' content areas. As they go they store
 * the controls in the script's fields and connect clicks and toggles to its handlers, so nothing
 * is kept here afterwards. Positions tie the two sides together: a row, day or voice handler
 * receives the same zero-based index its control has in the script's array. Choice makes the lit
 * or unlit pills for days, shortcuts and voices.
 */
using System.Globalization;
using System.Numerics;
using CharaAlarm.App.Alarms;
using CharaAlarm.App.Capture;
using CharaAlarm.App.Ui;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Texts;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Scenes;

/// The clock screen's part for the alarm list: a settings card, the list menu (rows with time,
/// days and switch, an add button) and the edit page of one alarm.
public static class AlarmListPart
{
    static readonly Vector2 RowSize = new(624, 124);
    const float TimeWidth = 150, TimeFont = 48;
    /// The time's line sits this far above the row's middle, the days' line this far below it.
    const float TimeLift = 16, DaysDrop = 34;

    /// <summary>
    /// Needs ctx.SettingsSheet to be set already: the `!` only quiets the compiler, and a null
    /// sheet would throw at sheet.Stack. Titles are looked up in the text table once, while
    /// building.
    /// </summary>
    public static void Build(MainSceneContext ctx)
    {
        var ui = ctx.Ui;
        var texts = ctx.Scene.Game.Texts;
        var sheet = ctx.SettingsSheet!;
        var script = ctx.Scene.Create("AlarmList").AddComponent<AlarmListScript>();
        script.Settings = ctx.SettingsMenus;
        script.Stack = sheet.Stack;

        sheet.AddEntry(SettingsOrder.AlarmList, new Card
        {
            Name = "AlarmListCard", Title = texts[AlarmTexts.ListTitle], Icon = "alarm", OnClick = script.OnCallAlarmList,
        });

        // Refresh is handed over before the script has its rows and labels; BuildList sets them
        // below, so the menu must not be opened until Build has run through.
        var list = sheet.AddSubMenu(new SubMenu
        {
            Name = "AlarmListMenu", Title = texts[AlarmTexts.ListTitle], ClosesAtCall = true, FillOnOpen = true, Fill = script.Refresh,
        });
        script.ListPage = list;
        BuildList(ui, texts, list.Content!, script);

        // Unlike the list menu this page gets no Fill callback, so opening it does not by itself
        // bring its controls up to date.
        var edit = sheet.AddSubMenu(new SubMenu { Name = "AlarmEditMenu", Title = texts[AlarmTexts.EditTitle], ClosesAtCall = true });
        script.EditPage = edit;
        BuildEdit(ui, texts, edit.Content!, script);
    }

    static void BuildList(UiFactory ui, TextTable texts, SceneObject area, AlarmListScript script)
    {
        // 16 units wider than a row, which leaves 8 on each side of the centred cards before the
        // mask cuts them off.
        var viewportSize = new Vector2(RowSize.X + 16, 860);
        var viewport = ui.Empty("AlarmListViewport", area.Transform, Place.At(Anchors.Top, viewportSize));
        viewport.AddComponent<RectMask>();
        // a clear catcher, so a drag between two rows still scrolls
        viewport.AddComponent<Image>().Color = Color.Clear;
        var content = ui.Empty("AlarmListContent", viewport.Transform, Place.At(Anchors.Top, viewportSize));
        var column = content.AddComponent<VerticalLayoutGroup>();
        column.Spacing = Metrics.Gap;
        column.Padding = new Vector4(0, 8, 0, 8);
        column.FitSize = true;
        var scroll = viewport.AddComponent<StampScroll>();
        scroll.Content = content;
        script.Scroll = scroll;

        // One card for each alarm that can exist, made once and hidden at first, so a change in
        // the number of alarms needs no new scene objects.
        var rows = new AlarmListScript.Row[Alarm.MaxCount];
        for (int i = 0; i < rows.Length; i++)
        {
            // The handlers need a copy for each row: a `for` variable is shared by all lambdas of
            // the loop, so with `i` itself a click on any row would pass rows.Length.
            int index = i;
            var card = ui.Card(content.Transform, new Card
            {
                Name = "AlarmListRow" + (i + 1), Title = "07:00", Icon = "alarm", Size = RowSize, FontSize = TimeFont,
                Switch = new SwitchSpec { Name = "AlarmListSwitch" + (i + 1) },
                OnClick = () => script.OnClickRow(index),
            });
            // the time on the upper line with the "skipped" note after it, the days under both with
            // the whole width up to the switch: long day names (周一 周二 …) stay legible, and
            // nothing runs under the switch
            var time = card.Label.RectTransform;
            float start = time.AnchoredPosition.X;
            time.SizeDelta = time.SizeDelta with { X = TimeWidth };
            time.AnchoredPosition = time.AnchoredPosition with { Y = TimeLift };
            var sw = card.Switch!.SceneObject.RectTransform;
            // Where text has to stop, measured from the card's left edge. The switch's X counts
            // from the right edge, so it is negative for an inset: with X -20, width 100 and
            // margin 10 the result would be 624 - 20 - 100 - 10 = 494.
            float right = RowSize.X + sw.AnchoredPosition.X - sw.SizeDelta.X - Metrics.LabelMargin;
            var days = ui.Label("AlarmListDays" + (i + 1), card.Box.Transform, new TextOptions
            {
                Text = "", FontSize = 24, Bold = false, Align = TextAnchor.MiddleLeft, Color = Palette.Caption,
                Place = new Place(Anchors.Left, new Vector2(right - start, 34), new Vector2(start, -DaysDrop)),
            });
            // The note begins one margin behind the time's fixed 150 units and not behind its
            // glyphs, so it stands at the same place in every row. Its width is what remains up to
            // `right`.
            float after = start + TimeWidth + Metrics.LabelMargin;
            var skip = ui.Label("AlarmListSkip" + (i + 1), card.Box.Transform, new TextOptions
            {
                Text = texts[AlarmTexts.Skipping], FontSize = 24, Bold = true, Align = TextAnchor.MiddleLeft, Color = Palette.Pink,
                Place = new Place(Anchors.Left, new Vector2(right - after, 36), new Vector2(after, TimeLift - 2)),
            });
            skip.SceneObject.SetActive(false);
            card.Switch.AddListener(on => script.OnSwitchRow(index, on));
            card.SceneObject.SetActive(false);
            rows[i] = new AlarmListScript.Row(card.SceneObject, card.Label, days, skip, card.Switch);
        }
        script.Rows = rows;

        var (add, _) = ui.Pill("AlarmListAdd", area.Transform, texts[AlarmTexts.Add], new Place(Anchors.Bottom, new Vector2(420, 84), new Vector2(0, 20)));
        add.AddListener(script.OnClickAdd);
        script.AddButton = add;
        // Stands just above the add button: the pill covers 20 to 104 from the bottom edge and
        // this line starts at 110, so both can be shown together.
        var full = ui.Label("AlarmListFull", area.Transform, new TextOptions
        {
            Text = texts[AlarmTexts.Full], FontSize = 24, Bold = false, Color = Palette.Hint,
            Place = new Place(Anchors.Bottom, new Vector2(500, 34), new Vector2(0, 110)),
        });
        full.SceneObject.SetActive(false);
        script.FullHint = full;
    }

    static void BuildEdit(UiFactory ui, TextTable texts, SceneObject area, AlarmListScript script)
    {
        var column = ui.Fill("AlarmEditColumn", area.Transform);
        var stack = column.AddComponent<VerticalLayoutGroup>();
        stack.Spacing = 16;

        var time = ui.Card(column.Transform, new Card
        {
            Name = "AlarmEditTimeRow", Title = texts[AlarmTexts.TimeLabel], Icon = "alarm", Size = Metrics.Row, FontSize = 32,
            Value = new ValuePill { Name = "AlarmEditTime", FontSize = 44, OnClick = script.OnClickTime },
        });
        script.EditTime = time.ValueLabel;

        // seven day toggles, Monday first, and the three shortcuts under them
        var days = ui.Box("AlarmEditDays", column.Transform, "card", Color.White, Place.Sized(Metrics.Row.X, 220));
        var dayToggles = new Toggle?[7];
        for (int i = 0; i < 7; i++)
        {
            int index = i;
            // The index is a place in WeekOrder, not a DayOfWeek value, where Sunday is 0. The
            // names come from the current culture and not from the text table.
            var name = CultureInfo.CurrentCulture.DateTimeFormat.GetShortestDayName(AlarmDays.WeekOrder[i]);
            // A step of 84 for pills 76 wide leaves gaps of 8; the seventh runs from 526 to 602. A
            // wider pill needs a larger step and a wider card.
            var toggle = Choice(ui, "AlarmEditDay" + (i + 1), days.Transform, name,
                new Place(Anchors.TopLeft, new Vector2(76, 76), new Vector2(22 + i * 84, -24)), 30);
            toggle.AddListener(on => script.OnDayToggle(index, on));
            dayToggles[i] = toggle;
        }
        script.DayToggles = dayToggles;
        (string Name, AlarmDays Days)[] shortcuts =
        [
            ("AlarmEditDaily", AlarmDays.Daily), ("AlarmEditWeekdays", AlarmDays.Weekdays), ("AlarmEditWeekend", AlarmDays.Weekend),
        ];
        // lit like the day toggles while the days are exactly that set
        var shortcutToggles = new Toggle?[shortcuts.Length];
        for (int i = 0; i < shortcuts.Length; i++)
        {
            // Both names are declared inside the loop body, so the lambda below keeps its own
            // `set` without an extra copy.
            var (name, set) = shortcuts[i];
            var label = AlarmTexts.Days(texts, set, CultureInfo.CurrentCulture);
            var toggle = Choice(ui, name, days.Transform, label,
                new Place(Anchors.BottomLeft, new Vector2(180, 72), new Vector2(22 + i * 196, 24)), 30);
            toggle.AddListener(on => script.OnShortcutToggle(set, on));
            shortcutToggles[i] = toggle;
        }
        script.ShortcutToggles = shortcutToggles;
        // Same order as ShortcutToggles, so entry i is the set of days that toggle i stands for.
        script.ShortcutDays = [.. shortcuts.Select(s => s.Days)];

        // the voice choices, as on the voice panel
        var voices = ui.Box("AlarmEditVoices", column.Transform, "card", Color.White, Place.Sized(Metrics.Row.X, 250));
        ui.Label("AlarmEditVoiceLabel", voices.Transform, new TextOptions
        {
            Text = texts[AlarmTexts.VoiceLabel], FontSize = 30, Align = TextAnchor.MiddleLeft, Color = Palette.Ink,
            Place = new Place(Anchors.TopLeft, new Vector2(300, 50), new Vector2(24, -14)),
        });
        // Only the voice toggles join a group, since an alarm has one voice; the day toggles stay
        // ungrouped because several days can be chosen together.
        var group = voices.SceneObject.AddComponent<ToggleGroup>();
        var voiceToggles = new Toggle?[AlarmVoicePart.Choices.Length];
        for (int i = 0; i < voiceToggles.Length; i++)
        {
            int voice = i;
            // Three to a line: voice 4 falls in column 1 of the second line, at X 22 + 196 = 218
            // and Y -74 - 86 = -160. Two lines end at 232 of the card's 250, so a seventh choice
            // needs a taller card.
            var toggle = Choice(ui, "AlarmEditVoice" + (i + 1), voices.Transform, texts[AlarmVoicePart.Choices[i]],
                new Place(Anchors.TopLeft, new Vector2(184, 72), new Vector2(22 + i % 3 * 196, -74 - i / 3 * 86)), 28);
            toggle.Group = group;
            toggle.AddListener(on => script.OnVoiceToggle(voice, on));
            voiceToggles[i] = toggle;
        }
        script.VoiceToggles = voiceToggles;

        var skip = ui.Card(column.Transform, new Card
        {
            // a switch row: no glyph, the arrow one would read as "opens a page"
            Name = "AlarmEditSkipRow", Title = texts[AlarmTexts.SkipNext], Size = Metrics.Row, FontSize = 32,
            Switch = new SwitchSpec { Name = "AlarmEditSkip" },
        });
        skip.Switch!.AddListener(script.OnSkipToggle);
        // an alarm that is off has no ring to skip: the switch then stands off and dimmed
        skip.Switch.TargetGraphic = skip.Switch.OffGraphic;
        script.SkipToggle = skip.Switch;

        // The script receives the pill's scene object here, not the button component as with
        // AddButton, so it can show or hide the pill as a whole.
        var (delete, _) = ui.Pill("AlarmEditDelete", column.Transform, texts[AlarmTexts.Delete], Place.Sized(360, 84), "button_pill_grey", Palette.Grey, Color.White, 32);
        delete.AddListener(script.OnClickDelete);
        script.DeleteButton = delete.SceneObject;
    }

    /// A pill that stays lit while chosen: pink when on, white when off.
    static Toggle Choice(UiFactory ui, string name, Transform parent, string label, Place place, float fontSize)
    {
        var o = ui.Empty(name, parent, place);
        // the clear catcher takes the press; the faces only show the state
        o.AddComponent<Image>().Color = Color.Clear;
        // Both faces fill the same rectangle, and the toggle shows one or the other. The last
        // argument follows the height: 38 for the day pills, 36 for the shortcuts and voices.
        var on = ui.Box(name + "On", o.Transform, "button_pill", Palette.Pink, Place.Sized(place.Size), place.Size.Y / 2);
        var off = ui.Box(name + "Off", o.Transform, "button_pill_white", Palette.Field, Place.Sized(place.Size), place.Size.Y / 2);
        on.RaycastTarget = off.RaycastTarget = false;
        // The label is 12 narrower than the pill, 6 on each side, which leaves 64 units for a day
        // name.
        var text = ui.Label(name + "Label", o.Transform, new TextOptions
        {
            Text = label, FontSize = fontSize, Color = Palette.Ink, Place = Place.Sized(place.Size - new Vector2(12, 0)),
        });
        text.RaycastTarget = false;
        var toggle = o.AddComponent<Toggle>();
        toggle.Graphic = on;
        toggle.OffGraphic = off;
        return toggle;
    }
}
