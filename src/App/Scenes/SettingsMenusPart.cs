using System.Numerics;
using CharaAlarm.App.Settings;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Scenes;

/// The clock screen's part for the settings menus, the alarm and birthday settings, the pickers, the reset and the alarm notification.
public static class SettingsMenusPart
{
    public const string NotificationTitle = "CharaAlarm";
    public const string NotificationBody = "時間だよ！ 起きる時間です";
    public const string MissedBody = "{0}のアラーム、鳴らせなかったよ…ごめんね";
    public const string OpenOnlyHint = "アラームはアプリを開いている間だけ鳴ります";

    static readonly Color Backdrop = new(0.15f, 0.08f, 0.18f, 0.3f);
    static readonly Color HintInk = Color.FromBytes(0x9A, 0x7A, 0x8A);
    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 MiddleLeft = new(0f, 0.5f);
    static readonly Vector2 MiddleRight = new(1f, 0.5f);

    public static void Build(MainSceneContext ctx)
    {
        var scene = ctx.Scene;
        var ui = ctx.Ui;
        var game = scene.Game;
        var main = ctx.ClockMain;
        if (game.Services.Get<IPickers>() == null)
            game.Services.Add<IPickers>(new InWindowPickers(game, ui.Content));

        AddNotification(ctx);
        AddAlarmIndicator(ctx);
        main.StopButton?.GetComponent<Button>()?.AddListener(main.StopAlarm);

        var settingsObj = scene.Create("ClockSettings");
        var settings = settingsObj.AddComponent<ClockSettingsUiScript>();
        settings.clockObjct = ctx.ClockObject;
        main.ClockSettingObj = settingsObj;
        ctx.Settings = settingsObj;

        BuildSettingsMenu(ctx, settings);

        (settings._backmenuCanvas, settings.selecterPanelBG) = SubMenu(ctx, "BackMenu", "背景", "BackMenuArea", settings.OnCallBackGroundMenu);
        (settings._photoBGmenuCanvas, settings.selecterPanelPhotoBG) = SubMenu(ctx, "PhotoBgMenu", "写真の背景", "PhotoBgMenuArea", settings.OnCallSerectPhotoBgMenu);
        settings.selecterPanelPhotoBG.SetActive(false);
        (settings._soundmenuCanvas, _) = SubMenu(ctx, "SoundMenu", "アラームボイス", "SoundMenuArea", settings.OnCallSerectSoundMenu);
        (settings._yomiageCanvas, _) = SubMenu(ctx, "YomiageMenu", "時報", "YomiageMenuArea", settings.OnCallSerectYomiageMenu);
        // the character chain stacks level on level, so later levels draw on top
        (settings._charamenuCanvas, settings.selecterPanel) = SubMenu(ctx, "CharaMenu", "キャラクター", "CharaMenuArea", settings.OnCallCharaMenu);
        (settings._charamenuCanvas2, settings.selecterPanel2) = SubMenu(ctx, "CharaMenu2", "衣装", "CharaMenu2Area", settings.OnCallCharaMenu2);
        (settings._charamenuCanvas3, settings.selecterPanel3) = SubMenu(ctx, "CharaMenu3", "ポーズ", "CharaMenu3Area", settings.OnCallCharaMenu3);
        (settings._charamenuCanvas4, settings.selecterPanel4) = SubMenu(ctx, "CharaMenu4", "表情", "CharaMenu4Area", settings.OnCallCharaMenu4);

        // above every menu, below the dialogs: catches the touches while a menu slides
        var guardCanvas = Canvas.Create(scene, "TouchGuardCanvas", 40);
        var guard = ui.FullImage("noTouchImage", guardCanvas.Transform, null);
        guard.Color = Color.Clear;
        settings.noTouchImage = guard.SceneObject;

        var open = ui.IconButton("SettingsButton", ctx.Buttons.Transform, "settings", new Vector2(1f, 0f), new Vector2(-80, 80));
        open.AddListener(settings.OnCallMenu);
    }

    static void AddNotification(MainSceneContext ctx)
    {
        var game = ctx.Scene.Game;
        var content = ctx.Ui.Content;
        var notification = ctx.ClockObject.AddComponent<NotificationScript>();
        notification.NotificationTitle = NotificationTitle;
        notification.NotificationBody = NotificationBody;
        notification.MissedBody = MissedBody;
        // voice 1 of the stored character until a voice is chosen
        if (content.Voices.Length == 0) return;
        int stored = game.Settings.GetInt(SettingsKeys.CharaSelect, SettingsKeys.CharaSelectDefault);
        int chara = Math.Clamp(stored, 0, content.Voices.Length - 1);
        if (chara != stored) game.Log.Write("data is null");
        var alarm = content.Voices[chara].Alarm;
        if (alarm.Length == 0) return;
        notification.AlarmSound = game.Assets.LoadClip(content.Path(alarm[0]));
        notification.SoundTypeName = Path.GetFileNameWithoutExtension(alarm[0]);
    }

    static void AddAlarmIndicator(MainSceneContext ctx)
    {
        var ui = ctx.Ui;
        var indicator = Surfaces.Box(ui, "AlarmImageObj", ctx.Canvas.Transform, "label_dark", new Color(0.35f, 0.27f, 0.38f, 0.85f), 32,
            Top, new Vector2(230, 64), new Vector2(0, -352), Top);
        indicator.RaycastTarget = false;
        Icon(ui, "AlarmImageIcon", indicator.Transform, "alarm", Color.White, 40, new Vector2(22, 0));
        var time = ui.Text("AlarmTimeText", indicator.Transform, "00:00", 38, new Vector2(0.5f, 0.5f), new Vector2(150, 60), new Vector2(22, 0));
        indicator.SceneObject.SetActive(false);
        ctx.ClockMain.AlarmImageObj = indicator.SceneObject;
        ctx.ClockMain.AlarmTimeText = time.SceneObject;
    }

    static void BuildSettingsMenu(MainSceneContext ctx, ClockSettingsUiScript settings)
    {
        var ui = ctx.Ui;
        var (menu, panel) = Sheet(ctx, "SettingsMenu", "設定");
        settings._menuCanvas = menu;
        ui.IconButton("SettingsMenuClose", panel.Transform, "close", new Vector2(1f, 1f), new Vector2(-24, -24), 88)
            .AddListener(settings.OnCallMenu);

        var (alarmRow, alarmSwitch) = SettingRow(ctx, panel, "AlarmRow", "alarm", "アラーム", -118, "AlarmTimeButton", "AlarmSwitch", 44);
        settings._textTime = alarmRow.Label;
        alarmRow.Button.AddListener(() => settings.OnTime(alarmRow.Button.SceneObject));
        alarmSwitch.AddListener(_ => settings.AlarmSwitch());
        ctx.ClockMain.AlarmSwitch = alarmSwitch.SceneObject;

        var (birthdayRow, birthdaySwitch) = SettingRow(ctx, panel, "BirthdayRow", "birthday", "誕生日", -254, "BirthdayButton", "BirthdaySwitch", 38);
        settings._textDate = birthdayRow.Label;
        birthdayRow.Button.AddListener(() => settings.OnDate(birthdayRow.Button.SceneObject));
        birthdaySwitch.AddListener(_ => settings.BirthdayAlarmSwitch());
        ctx.ClockMain.BirthdayAlarmSwitch = birthdaySwitch.SceneObject;

        var hint = ui.Text("OpenOnlyHint", panel.Transform, OpenOnlyHint, 24, Top, new Vector2(620, 40), new Vector2(0, -384), pivot: Top,
            bold: false, color: HintInk);
        hint.SceneObject.SetActive(false);
        settings.OpenOnlyHint = hint.SceneObject;

        (string Name, string Label, string Icon, Action Open)[] entries =
        {
            ("CharaMenuButton", "キャラクター", "character", settings.OnCallCharaMenu),
            ("FaceMenuButton", "表情", "face", settings.OnCallFaceMenu),
            ("BackGroundMenuButton", "背景", "background", settings.OnCallBackGroundMenu),
            ("PhotoBgMenuButton", "写真の背景", "photo", settings.OnCallSerectPhotoBgMenu),
            ("SoundMenuButton", "アラームボイス", "voice", settings.OnCallSerectSoundMenu),
            ("YomiageMenuButton", "時報", "announce", settings.OnCallSerectYomiageMenu),
        };
        for (int i = 0; i < entries.Length; i++)
        {
            var (name, label, icon, open) = entries[i];
            var offset = new Vector2(i % 2 == 0 ? -158 : 158, -432 - i / 2 * 136);
            var card = Surfaces.Box(ui, name, panel.Transform, "card", Color.White, 30, Top, new Vector2(300, 124), offset, Top);
            Icon(ui, name + "Icon", card.Transform, icon, Surfaces.Pink, 56, new Vector2(22, 0));
            ui.Text(name + "Label", card.Transform, label, 27, MiddleLeft, new Vector2(200, 60), new Vector2(86, 0), TextAnchor.MiddleLeft,
                MiddleLeft, color: Surfaces.Ink);
            var b = card.SceneObject.AddComponent<Button>();
            b.TargetGraphic = card;
            b.AddListener(open);
        }

        var (reset, _) = Surfaces.TextButton(ui, "ResetButton", panel.Transform, "設定をリセット", "button_pill_grey", Surfaces.Grey, Color.White, 32,
            Top, new Vector2(360, 84), new Vector2(0, -1000), Top);
        reset.AddListener(settings.ResetSaveData);
    }

    /// A card with an icon, a label, a pill button showing a value and a switch.
    static ((Button Button, Text Label) Value, Toggle Switch) SettingRow(MainSceneContext ctx, Graphic panel, string name, string icon,
        string label, float y, string buttonName, string switchName, float valueSize)
    {
        var ui = ctx.Ui;
        var row = Surfaces.Box(ui, name, panel.Transform, "card", Color.White, 30, Top, new Vector2(624, 124), new Vector2(0, y), Top);
        Icon(ui, name + "Icon", row.Transform, icon, Surfaces.Pink, 56, new Vector2(24, 0));
        ui.Text(name + "Label", row.Transform, label, 32, MiddleLeft, new Vector2(150, 60), new Vector2(92, 0), TextAnchor.MiddleLeft,
            MiddleLeft, color: Surfaces.Ink);
        var value = Surfaces.TextButton(ui, buttonName, row.Transform, "", "button_pill_white", Surfaces.Cream, Surfaces.Ink, valueSize,
            MiddleLeft, new Vector2(220, 88), new Vector2(240, 0), MiddleLeft);
        var toggle = Surfaces.Switch(ui, switchName, row.Transform, MiddleRight, new Vector2(120, 64), new Vector2(-28, 0), MiddleRight);
        return (value, toggle);
    }

    /// A full-screen menu that slides: a backdrop that keeps touches off the clock, a panel and a title pill.
    static (SceneObject Menu, Graphic Panel) Sheet(MainSceneContext ctx, string name, string title)
    {
        var ui = ctx.Ui;
        var menu = ui.Fill(name, ctx.MenuCanvas.Transform);
        menu.Transform.LocalPosition = ClockSettingsUiScript.ClosedPosition;
        ui.Overlay(name + "Backdrop", menu.Transform, Backdrop);
        var panel = Surfaces.Fill(ui, name + "Panel", menu.Transform, "panel", Surfaces.Cream, 48, 20, 20, 20, 84);
        var header = Surfaces.Box(ui, name + "Header", panel.Transform, "panel_header", Surfaces.Pink, 44, Top, new Vector2(400, 96),
            new Vector2(0, 44), Top);
        header.RaycastTarget = false;
        ui.Text(name + "Title", header.Transform, title, 40, new Vector2(0.5f, 0.5f), new Vector2(380, 80), new Vector2(0, 2));
        return (menu, panel);
    }

    /// A sub-menu with a back button and an empty area for its panel. The part that builds the
    /// panel may put it here or bring its own page and point the settings' field at it.
    static (SceneObject Menu, SceneObject Content) SubMenu(MainSceneContext ctx, string name, string title, string contentName, Action back)
    {
        var ui = ctx.Ui;
        var (menu, panel) = Sheet(ctx, name, title);
        ui.IconButton(name + "Back", panel.Transform, "back", new Vector2(0f, 1f), new Vector2(24, -24), 88).AddListener(back);
        var area = ui.Fill(contentName, panel.Transform);
        area.RectTransform.Stretch(28, 28, 28, 136);
        return (menu, area);
    }

    /// A tinted glyph from the UI art; left out when the art has none, rather than a blank square.
    static void Icon(UiFactory ui, string name, Transform parent, string icon, Color tint, float size, Vector2 offset)
    {
        if (!ui.Content.UiSprites.ContainsKey("icon_" + icon)) return;
        var img = ui.Image(name, parent, ui.UiSprite("icon_" + icon), MiddleLeft, new Vector2(size, size), offset, MiddleLeft);
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        img.Color = tint;
    }
}
