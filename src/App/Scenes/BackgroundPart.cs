using System.Numerics;
using CharaAlarm.App.Background;
using CharaAlarm.App.Settings;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Scenes;

/// The clock screen's part for the built-in and photo backgrounds and the clock colour window.
public static class BackgroundPart
{
    static readonly Color Ink = new(0.24f, 0.2f, 0.3f);

    public static void Build(MainSceneContext ctx)
    {
        var ui = ctx.Ui;
        var menus = ctx.Settings?.GetComponent<ClockSettingsUiScript>();

        var manager = ctx.Background.AddComponent<BgManager>();
        manager.ClockBackgorund = ctx.BgImage.SceneObject;
        manager.ClockBackgorund_Photo = ctx.PhotoBgImage.SceneObject;
        manager.data = ui.Content.Backgrounds
            .Select(b => new BgData { id = b.Id, icon = ui.Picture(b.Picture), name = b.Name })
            .ToArray();

        manager.selecterPanel = BuildBackgroundMenu(ctx, menus);
        BuildColorWindow(ctx, menus);
    }

    /// The background menu's content: the "Selected:" label and the grid of picture cards.
    static BgSelecterPanel? BuildBackgroundMenu(MainSceneContext ctx, ClockSettingsUiScript? menus)
    {
        var ui = ctx.Ui;
        if (menus?.selecterPanelBG is not { } area) return null;

        var labelBack = ui.Image("SelectBgNameBack", area.Transform, ui.UiSprite("label_dark"), new Vector2(0.5f, 1f), new Vector2(600, 64),
            new Vector2(0, -4), new Vector2(0.5f, 1f));
        labelBack.RaycastTarget = false;
        var label = ui.Text("SelectBgName", labelBack.Transform, BgManager.SelectedPrefix, 30, new Vector2(0.5f, 0.5f), new Vector2(570, 56), Vector2.Zero);

        var gridObj = ui.Empty("BgGrid", area.Transform);
        gridObj.RectTransform.Stretch(0, 0, 0, 84);
        var grid = gridObj.AddComponent<GridLayoutGroup>();
        grid.CellSize = CardSize;
        grid.Spacing = new Vector2(10, 18);
        grid.Columns = 4;
        grid.Padding = new Vector4(0, 0, 0, 6);

        var panel = area.AddComponent<BgSelecterPanel>();
        panel.selectBgName = label;
        panel.grid = grid;
        panel.bgObj = ItemTemplate(ctx, area.Transform);
        return panel;
    }

    static readonly Vector2 CardSize = new(148, 300);

    /// One card: the picture, its name below, and a check mark on the chosen one.
    static SceneObject ItemTemplate(MainSceneContext ctx, Transform parent)
    {
        var ui = ctx.Ui;
        var card = ui.Image("BgItem", parent, ui.UiSprite("card"), new Vector2(0.5f, 0.5f), CardSize, Vector2.Zero);
        var icon = ui.Image("BgIcon", card.Transform, null, new Vector2(0.5f, 1f), new Vector2(128, 228), new Vector2(0, -12));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var name = ui.Text("BgName", card.Transform, "", BgItem.NameFontSize, new Vector2(0.5f, 0f), new Vector2(140, 48), new Vector2(0, 10),
            pivot: new Vector2(0.5f, 0f), color: Ink);
        var mark = ui.Image("BgSelectedMark", card.Transform, ui.UiSprite("button_round_blue"), new Vector2(1f, 1f), new Vector2(48, 48), new Vector2(-4, -4));
        mark.RaycastTarget = false;
        var check = ui.Image("BgSelectedCheck", mark.Transform, ui.UiSprite("icon_check"), new Vector2(0.5f, 0.5f), new Vector2(30, 30), Vector2.Zero);
        check.RaycastTarget = false;
        mark.SceneObject.SetActive(false);

        var button = card.SceneObject.AddComponent<Button>();
        button.TargetGraphic = card;
        var item = card.SceneObject.AddComponent<BgItem>();
        item.iconImage = icon;
        item.bgImage = card;
        item.getBtn = button;
        item.nameLabel = name;
        item.selectedMark = mark.SceneObject;
        item.ClockSetting = ctx.Settings;
        card.SceneObject.SetActive(false);
        return card.SceneObject;
    }

    /// The zoom-in window of outline colours, above the menus; a faint guard keeps the clock visible.
    static void BuildColorWindow(MainSceneContext ctx, ClockSettingsUiScript? menus)
    {
        var ui = ctx.Ui;
        var palette = ui.Content.Palette;

        var guard = ui.Overlay("ColorNoTouchImage", ctx.DialogCanvas.Transform, new Color(0, 0, 0, 0.25f));
        // an Image catches touches even where it is nearly clear; the raw overlay is only the shade
        var catcher = ui.FullImage("ColorNoTouchCatcher", guard.Transform, null);
        catcher.Color = Color.Clear;
        guard.SceneObject.SetActive(false);

        var window = ui.Image("ColorListView", ctx.DialogCanvas.Transform, ui.UiSprite("dialog"), new Vector2(0.5f, 0.36f), new Vector2(620, 560), Vector2.Zero);
        ui.Text("ColorTitle", window.Transform, "時計の色", 40, new Vector2(0.5f, 1f), new Vector2(560, 70), new Vector2(0, -44),
            pivot: new Vector2(0.5f, 1f), color: Ink);

        var swatches = ui.Empty("ColorSwatches", window.Transform);
        swatches.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(560, 260), new Vector2(0, 10));
        var grid = swatches.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(110, 110);
        grid.Spacing = new Vector2(24, 24);
        grid.Columns = 4;
        grid.Padding = new Vector4(0, 0, 0, 6);
        var items = new SceneObject[palette.Length];
        for (int i = 0; i < palette.Length; i++)
        {
            var swatch = ui.Image("ColorItem" + i, swatches.Transform, ui.UiSprite("swatch"), new Vector2(0.5f, 0.5f), new Vector2(110, 110), Vector2.Zero);
            swatch.PreserveAspect = true;
            swatch.SceneObject.AddComponent<Button>().TargetGraphic = swatch;
            items[i] = swatch.SceneObject;
        }

        var ok = ui.TextButton("ColorOkButton", window.Transform, "OK", new Vector2(0.5f, 0f), new Vector2(230, 88), new Vector2(128, 50),
            "button_pill_blue");
        ok.RectTransform.Pivot = new Vector2(0.5f, 0f);
        var reset = ui.TextButton("ColorDefaultButton", window.Transform, "Default", new Vector2(0.5f, 0f), new Vector2(230, 88), new Vector2(-128, 50),
            "button_pill_grey");
        reset.RectTransform.Pivot = new Vector2(0.5f, 0f);

        var script = window.SceneObject.AddComponent<ChangeClockColorScript>();
        script.color = palette.Select(p => p.Color).ToArray();
        script.colorItem = items;
        var texts = ctx.ClockTexts;
        script.ClockObj1 = texts[0].SceneObject;
        script.ClockObj2 = texts[1].SceneObject;
        script.ClockObj3 = texts[2].SceneObject;
        script.ClockObj4 = texts[3].SceneObject;
        script.ColorListView = window.SceneObject;
        script.NoTouchImage = guard.SceneObject;
        ok.AddListener(script.OnClickOk);
        reset.AddListener(script.OnClickDefault);

        if (menus?._menuCanvas?.Find("SettingsMenuPanel") is { } settingsPanel)
            BuildSettingsControls(ctx, menus, settingsPanel, script);
    }

    /// Two cards below the settings rows: the colour window and the built-in/photo switch.
    static void BuildSettingsControls(MainSceneContext ctx, ClockSettingsUiScript menus, SceneObject panel, ChangeClockColorScript colors)
    {
        var ui = ctx.Ui;
        var top = new Vector2(0.5f, 1f);
        var left = new Vector2(0f, 0.5f);
        var right = new Vector2(1f, 0.5f);

        var colorCard = Surfaces.Box(ui, "ClockColorButton", panel.Transform, "card", Color.White, 30, top, new Vector2(300, 124), new Vector2(-158, -846), top);
        Glyph(ui, "ClockColorIcon", colorCard.Transform, "palette", 56, new Vector2(22, 0));
        ui.Text("ClockColorLabel", colorCard.Transform, "時計の色", 28, left, new Vector2(200, 60), new Vector2(88, 0), TextAnchor.MiddleLeft, left,
            color: Surfaces.Ink);
        var colorButton = colorCard.SceneObject.AddComponent<Button>();
        colorButton.TargetGraphic = colorCard;
        // the window opens over the clock itself, so the menu goes down first and the preview can be seen
        colorButton.AddListener(() =>
        {
            menus.OnCallMenu();
            colors.CallChangeColorWindow();
        });

        var switchCard = Surfaces.Box(ui, "BgSwitchRow", panel.Transform, "card", Color.White, 30, top, new Vector2(300, 124), new Vector2(158, -846), top);
        Glyph(ui, "BgSwitchIcon", switchCard.Transform, "photo", 48, new Vector2(20, 0));
        ui.Text("BgSwitchLabel", switchCard.Transform, "写真背景", 26, left, new Vector2(110, 60), new Vector2(72, 0), TextAnchor.MiddleLeft, left,
            color: Surfaces.Ink);
        var toggle = Surfaces.Switch(ui, "BgSwitch", switchCard.Transform, right, new Vector2(88, 48), new Vector2(-16, 0), right);
        var manager = ctx.Background.GetComponent<BgManager>()!;
        manager.BgSwitch = toggle;
        toggle.AddListener(_ => manager.OnCallChangeBg());
    }

    static void Glyph(UiFactory ui, string name, Transform parent, string icon, float size, Vector2 offset)
    {
        if (!ui.Content.UiSprites.ContainsKey("icon_" + icon)) return;
        var img = ui.Image(name, parent, ui.UiSprite("icon_" + icon), new Vector2(0f, 0.5f), new Vector2(size, size), offset, new Vector2(0f, 0.5f));
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        img.Color = Surfaces.Pink;
    }
}
