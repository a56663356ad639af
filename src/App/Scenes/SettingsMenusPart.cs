/*
 * Sets up the menu stack, the settings sheet with its alarm and birthday rows, the alarm
 * notification and the small alarm indicator on the clock. Build connects the controls to
 * ClockMain and ClockSettingsUiScript, which do the work when something is pressed. Along the way
 * it fills ctx.Settings, ctx.Menus and ctx.SettingsSheet. Parts that read these, such as the ring
 * menu and the photo panel, must be built after this one, and ClockMain needs its stop and snooze
 * buttons assigned before it.
 */
using System.Numerics;
using CharaAlarm.App.Settings;
using CharaAlarm.App.Ui;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Scenes;

/// The clock screen's part for the menu stack and the settings menu with its alarm and birthday
/// rows, the pickers, the reset and the alarm notification. The other parts add their own entry
/// cards and sub-menus to the sheet this part makes (ctx.SettingsSheet).
public static class SettingsMenusPart
{
    public static void Build(MainSceneContext ctx)
    {
        var scene = ctx.Scene;
        var ui = ctx.Ui;
        var game = scene.Game;
        var main = ctx.ClockMain;

        AddNotification(ctx);
        AddAlarmIndicator(ctx);
        // The null checks mean a button not yet assigned to ClockMain is passed over without an
        // error and stays unconnected.
        main.StopButton?.GetComponent<Button>()?.AddListener(main.StopAlarm);
        main.SnoozeButton?.GetComponent<Button>()?.AddListener(main.SnoozeAlarm);

        var settingsObj = scene.Create("ClockSettings");
        var settings = settingsObj.AddComponent<ClockSettingsUiScript>();
        settings.clockObjct = ctx.ClockObject;
        main.ClockSettingObj = settingsObj;
        ctx.Settings = settingsObj;

        // above every menu, below the dialogs: catches the touches while a menu slides
        var guardCanvas = Layers.MenuGuard.Create(scene);
        var guard = ui.Catcher("noTouchImage", guardCanvas.Transform);
        // The settings script and the menu stack share this one guard object, so either of them
        // switching it affects the other.
        settings.noTouchImage = guard.SceneObject;
        var stack = scene.Create("MenuStack").AddComponent<MenuStack>();
        stack.TouchGuard = guard.SceneObject;
        settings.menuStack = stack;
        ctx.Menus = stack;

        // OnCallMenu is also the action of the close button and of the settings button in the
        // bottom bar, so every way in or out created here runs the same method.
        var sheet = SettingsSheet.Create(ui, ctx.MenuCanvas, stack, "SettingsMenu", game.Texts["settings.title"], settings.OnCallMenu);
        ctx.SettingsSheet = sheet;
        settings._menuCanvas = sheet.Page.Root;
        ui.IconButton("SettingsMenuClose", sheet.Panel.Transform, "close", Anchors.TopRight, new Vector2(-24, -24), Metrics.CornerButton)
            .AddListener(settings.OnCallMenu);
        AddRows(ctx, sheet, settings);

        // last in the column, below every card and shown hint, so hints can never push a card onto it
        var spacer = ui.Empty("ResetSpacer", sheet.Rows, Place.Sized(10, 12));
        // The order numbers decide the place in the column, not the order of these calls, since
        // other parts add cards later. Reset - 1 keeps the spacer directly above the button, so
        // other rows need lower numbers.
        sheet.AddRowObject(SettingsOrder.Reset - 1, spacer);
        var (reset, _) = ui.Pill("ResetButton", sheet.Rows, game.Texts["settings.reset"], Place.Sized(360, 84), "button_pill_grey", Palette.Grey, Color.White, 32);
        sheet.AddRowObject(SettingsOrder.Reset, reset.SceneObject);
        reset.AddListener(settings.ResetSaveData);

        var open = ui.IconButton("SettingsButton", ctx.Buttons.Transform, "settings", Anchors.BottomRight, new Vector2(-80, 80));
        open.AddListener(settings.OnCallMenu);
    }

    static void AddRows(MainSceneContext ctx, SettingsSheet sheet, ClockSettingsUiScript settings)
    {
        var texts = ctx.Scene.Game.Texts;
        // The click actions in the cards need the buttons that AddRow is only about to create.
        // They capture these variables and read them when pressed, after the assignments below.
        SceneObject? alarmButton = null, birthdayButton = null;
        var alarm = sheet.AddRow(SettingsOrder.Alarm, new Card
        {
            Name = "AlarmRow", Title = texts["settings.alarm"], Icon = "alarm", Size = Metrics.Row, FontSize = 32,
            Value = new ValuePill { Name = "AlarmTimeButton", FontSize = 44, OnClick = () => settings.OnTime(alarmButton!) },
            Switch = new SwitchSpec { Name = "AlarmSwitch" },
        });
        alarmButton = alarm.ValueButton!.SceneObject;
        settings._textTime = alarm.ValueLabel;
        // The new state is dropped here: AlarmSwitch gets no argument and has to find the state
        // itself. The birthday row works the same way.
        alarm.Switch!.AddListener(_ => settings.AlarmSwitch());
        // ClockMain is given the same switch object that the settings row shows, so there is one
        // control for both.
        ctx.ClockMain.AlarmSwitch = alarm.Switch.SceneObject;

        var birthday = sheet.AddRow(SettingsOrder.Birthday, new Card
        {
            Name = "BirthdayRow", Title = texts["settings.birthday"], Icon = "birthday", Size = Metrics.Row, FontSize = 32,
            Value = new ValuePill { Name = "BirthdayButton", FontSize = 38, OnClick = () => settings.OnDate(birthdayButton!) },
            Switch = new SwitchSpec { Name = "BirthdaySwitch" },
        });
        birthdayButton = birthday.ValueButton!.SceneObject;
        settings._textDate = birthday.ValueLabel;
        birthday.Switch!.AddListener(_ => settings.BirthdayAlarmSwitch());
        ctx.ClockMain.BirthdayAlarmSwitch = birthday.Switch.SceneObject;

        settings.OpenOnlyHint = sheet.AddHint(SettingsOrder.Hints, "OpenOnlyHint", texts["settings.hint.open_only"]).SceneObject;
        // The added 10 puts this hint after OpenOnlyHint and leaves numbers free between them.
        settings.NoSoundHint = sheet.AddHint(SettingsOrder.Hints + 10, "NoSoundHint", texts["settings.hint.no_sound"]).SceneObject;
    }

    static void AddNotification(MainSceneContext ctx)
    {
        var game = ctx.Scene.Game;
        var content = ctx.Ui.Content;
        var notification = ctx.ClockObject.AddComponent<NotificationScript>();
        // The texts are set before the early returns below, so they are there even when the
        // content has no voices.
        notification.NotificationTitle = game.Texts["notify.title"];
        notification.NotificationBody = game.Texts["notify.body"];
        notification.MissedBody = game.Texts["notify.missed"];
        // voice 1 of the stored character until a voice is chosen
        if (content.Voices.Length == 0) return;
        // The result is used as an index without another check, so it must lie within the voices.
        // The return above is needed because an empty list has no valid index to fit to.
        int chara = StoredIndex.Fit(ctx.Scene, SettingsKeys.CharaSelect,
            game.Settings.GetInt(SettingsKeys.CharaSelect, SettingsKeys.CharaSelectDefault), content.Voices.Length);
        var alarm = content.Voices[chara].Alarm;
        // A character without alarm clips leaves AlarmSound and SoundTypeName as the component had
        // them.
        if (alarm.Length == 0) return;
        notification.AlarmSound = game.Assets.LoadClip(content.Path(alarm[0]));
        // The bare file name of the clip loaded above: "voices/a/wake1.ogg" would give "wake1".
        // Both lines must use the same entry, or name and sound would disagree.
        notification.SoundTypeName = Path.GetFileNameWithoutExtension(alarm[0]);
    }

    static void AddAlarmIndicator(MainSceneContext ctx)
    {
        var ui = ctx.Ui;
        // MainScene starts its column of notes at y -424, below this pill, so moving the pill down
        // or making it taller means moving that column too.
        var indicator = ui.Box("AlarmImageObj", ctx.Canvas.Transform, "label_dark", Palette.Strip,
            new Place(Anchors.Top, new Vector2(230, 64), new Vector2(0, -352)), 32);
        indicator.RaycastTarget = false;
        ui.Glyph("AlarmImageIcon", indicator.Transform, "alarm", Color.White, Place.At(Anchors.Left, new Vector2(40, 40), 22));
        // Set 22 right of centre to leave room for the icon at the left edge. The text is only a
        // starting value, and the indicator is hidden until it is switched on through ClockMain's
        // references.
        var time = ui.Label("AlarmTimeText", indicator.Transform, new TextOptions
        {
            Text = "00:00", FontSize = 38, Place = new Place(Anchors.Center, new Vector2(150, 60), new Vector2(22, 0)),
        });
        indicator.SceneObject.SetActive(false);
        ctx.ClockMain.AlarmImageObj = indicator.SceneObject;
        ctx.ClockMain.AlarmTimeText = time.SceneObject;
    }
}
