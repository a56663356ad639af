/*
 * Builds the sub-menu for how an alarm rings and hangs it on the settings sheet. Build takes the
 * sheet from the shared context, adds a page and an entry card that toggles it, then fills the
 * page with two pill groups, a switch and two hint lines, handing these controls to a
 * RingSettingsMenu component. Pills write their value straight to the game's settings, while the
 * switch goes through the component's Store. The sheet has to exist already, so
 * SettingsMenusPart.Build must run before this one.
 */
using System.Numerics;
using CharaAlarm.App.Clock;
using CharaAlarm.App.Settings;
using CharaAlarm.App.Ui;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Texts;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Scenes;

/// The clock screen's part for how the alarm rings: the snooze length, the ring length and the
/// rising volume, on a sub-menu of the settings. Each choice is stored the moment it is pressed.
public static class RingMenuPart
{
    public const string MenuName = "RingMenu";

    public static void Build(MainSceneContext ctx)
    {
        var ui = ctx.Ui;
        var texts = ctx.Scene.Game.Texts;
        var sheet = ctx.SettingsSheet!;
        // Declared before it has a value because AddSubMenu needs Toggle as its Back action while
        // the page is still being made. Toggle reads the variable only when called, and by then it
        // is set.
        MenuPage? page = null;
        void Toggle() => sheet.Stack.Toggle(page!);
        // The same late binding for the page's Fill action: the component goes on the page's
        // content, which exists only after AddSubMenu returns, so a fill before that does nothing.
        RingSettingsMenu? menuScript = null;
        page = sheet.AddSubMenu(new SubMenu
        {
            Name = MenuName, Title = texts["alarm.ringmenu"], Back = Toggle, ClosesAtCall = true,
            FillOnOpen = true, Fill = () => menuScript?.ShowWake(),
        });
        sheet.AddEntry(SettingsOrder.RingManner, new Card { Name = "RingMenuButton", Title = texts["alarm.ringmenu"], Icon = "bell", OnClick = Toggle });
        var area = page.Content!;

        // The height is 0 because the column below fits the card to its rows. The rows are 576
        // wide: 624 less 24 at either side.
        var card = ui.Box("RingCard", area.Transform, "card", Color.White, Place.At(Anchors.Top, new Vector2(624, 0), y: -4));
        var column = card.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new Vector4(24, 28, 24, 24);
        column.Spacing = 16;
        column.FitSize = true;

        var menu = menuScript = area.AddComponent<RingSettingsMenu>();
        Heading(ui, card.Transform, "SnoozeLengthTitle", texts["alarm.snoozelength"]);
        menu.Snooze = Segments(ui, texts, card.Transform, "SnoozeLength", RingSettings.SnoozeChoices, RingSettings.SnoozeKey);
        Heading(ui, card.Transform, "RingLengthTitle", texts["alarm.ringlength"]);
        menu.RingLength = Segments(ui, texts, card.Transform, "RingLength", RingSettings.RingChoices, RingSettings.RingLengthKey);

        var rising = ui.Empty("RisingRow", card.Transform, Place.Sized(576, 88));
        ui.Label("RisingLabel", rising.Transform, new TextOptions
        {
            Text = texts["alarm.rising"], FontSize = 32, Align = TextAnchor.MiddleLeft, Color = Palette.Ink,
            Place = Place.At(Anchors.Left, new Vector2(400, 80), 0),
        });
        var risingSwitch = ui.Switch("RisingSwitch", rising.Transform, Place.At(Anchors.Right, new Vector2(120, 64), -8));
        // The lambda ignores nothing: both directions are stored, as SwitchValue.On or
        // SwitchValue.Off rather than as a bool.
        risingSwitch.AddListener(on => menu.Store(RingSettings.RisingKey, on ? SwitchValue.On : SwitchValue.Off));
        menu.Rising = risingSwitch;

        menu.WakeHint = ui.Label("WakeHint", card.Transform, new TextOptions
        {
            Text = texts["alarm.nowake"], FontSize = 28, Color = Palette.Pink, Place = Place.Sized(576, 44),
        });
        menu.WakeWhy = ui.Label("WakeWhy", card.Transform, new TextOptions
        {
            Text = "", FontSize = 24, Bold = false, Color = Palette.Hint, Place = Place.Sized(576, 36),
        });
        // Both lines start hidden, and the page's Fill calls ShowWake on opening.
        menu.WakeHint.SceneObject.SetActive(false);
        menu.WakeWhy.SceneObject.SetActive(false);
    }

    static void Heading(UiFactory ui, Transform parent, string name, string text) =>
        ui.Label(name, parent, new TextOptions
        {
            Text = text, FontSize = 30, Align = TextAnchor.MiddleLeft, Color = Palette.Ink, Place = Place.Sized(576, 48),
        });

    /// A line (or two) of pills, one lit: the stored choice.
    static (int Value, Toggle Toggle)[] Segments(UiFactory ui, TextTable texts, Transform parent, string name, int[] choices, string key)
    {
        // Three pills fill a line exactly: 3 × 176 plus two gaps of 24 is 576. A change to the
        // count, the pill width or the spacing has to keep that sum.
        const int perLine = 3;
        var size = new Vector2(176, 80);
        var result = new (int, Toggle)[choices.Length];
        var group = ui.Empty(name, parent, Place.Sized(576, 0)).AddComponent<ToggleGroup>();
        // Pressing the lit pill must not put it out, or the group would show no choice at all.
        group.AllowSwitchOff = false;
        var lines = group.SceneObject.AddComponent<VerticalLayoutGroup>();
        lines.Spacing = 12;
        lines.FitSize = true;
        SceneObject? line = null;
        for (int i = 0; i < choices.Length; i++)
        {
            // Opens a new line at every third pill: with five choices, i = 0 and i = 3 start
            // lines, holding three and two pills.
            if (i % perLine == 0)
            {
                line = ui.Empty(name + "Line" + i / perLine, group.Transform, Place.Sized(576, size.Y));
                var row = line.AddComponent<HorizontalLayoutGroup>();
                row.Spacing = 24;
            }
            // A local per pass, so each listener below keeps its own value. Capturing i instead
            // would leave every listener with the loop's final i, past the end of choices.
            int value = choices[i];
            string label = RingTexts.Minutes(texts, value);
            var off = ui.Box(name + value, line!.Transform, "button_pill_white", Palette.Cream, Place.Sized(size), size.Y / 2);
            ui.Label(name + value + "Label", off.Transform, new TextOptions
            {
                Text = label, FontSize = 30, Color = Palette.Ink, Place = Place.Sized(size - new Vector2(24, 0)),
            });
            // The lit look is a child lying over the plain pill, with its own label in white. It
            // takes no touches, so presses reach the pill underneath that carries the toggle.
            var on = ui.Box(name + value + "On", off.Transform, "button_pill", Palette.Pink, Place.Sized(size), size.Y / 2);
            on.RaycastTarget = false;
            ui.Label(name + value + "OnLabel", on.Transform, new TextOptions
            {
                Text = label, FontSize = 30, Color = Color.White, Place = Place.Sized(size - new Vector2(24, 0)),
            });
            var toggle = off.SceneObject.AddComponent<Toggle>();
            toggle.TargetGraphic = off;
            toggle.Graphic = on;
            toggle.Group = group;
            // Only the pill being lit writes. One going out reports false and is skipped, so it
            // can't put the old value back over the new one.
            toggle.AddListener(isOn => { if (isOn) toggle.Game.Settings.SetInt(key, value); });
            result[i] = (value, toggle);
        }
        return result;
    }
}
