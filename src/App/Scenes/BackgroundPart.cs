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

    /// The background menu: header, the "Selected:" label and the grid of picture cards.
    static BgSelecterPanel BuildBackgroundMenu(MainSceneContext ctx, ClockSettingsUiScript? menus)
    {
        var ui = ctx.Ui;
        var menu = menus?._backmenuCanvas ?? ClosedMenu(ctx, "BackMenuCanvas");
        var page = MenuPage(ctx, menu, "BgMenuPage", "背景をえらぶ", "BgMenuBack", () => menus?.OnCallBackGroundMenu());

        var labelBack = ui.Image("SelectBgNameBack", page.Transform, ui.UiSprite("label_dark"), new Vector2(0.5f, 1f), new Vector2(640, 64), new Vector2(0, -150));
        labelBack.RaycastTarget = false;
        var label = ui.Text("SelectBgName", labelBack.Transform, BgManager.SelectedPrefix, 30, new Vector2(0.5f, 0.5f), new Vector2(600, 56), Vector2.Zero);

        var panelObj = ui.Empty("selecterPanelBG", page.Transform);
        panelObj.RectTransform.Stretch(0, 40, 0, 240);
        var gridObj = ui.Empty("BgGrid", panelObj.Transform);
        gridObj.RectTransform.Stretch();
        var grid = gridObj.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(160, 318);
        grid.Spacing = new Vector2(14, 22);
        grid.Columns = 4;
        grid.Padding = new Vector4(16, 16, 16, 8);

        var panel = panelObj.AddComponent<BgSelecterPanel>();
        panel.selectBgName = label;
        panel.grid = grid;
        panel.bgObj = ItemTemplate(ctx, panelObj.Transform);
        if (menus != null) menus.selecterPanelBG = panelObj;
        return panel;
    }

    /// One card: the picture, its name below, and a check mark on the chosen one.
    static SceneObject ItemTemplate(MainSceneContext ctx, Transform parent)
    {
        var ui = ctx.Ui;
        var card = ui.Image("BgItem", parent, ui.UiSprite("card"), new Vector2(0.5f, 0.5f), new Vector2(160, 318), Vector2.Zero);
        var icon = ui.Image("BgIcon", card.Transform, null, new Vector2(0.5f, 1f), new Vector2(136, 242), new Vector2(0, -12));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var name = ui.Text("BgName", card.Transform, "", 20, new Vector2(0.5f, 0f), new Vector2(150, 50), new Vector2(0, 12),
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

        // The settings controls: the colour window opens over the clock itself, so the menu goes
        // down first and the preview can be seen.
        var host = menus?._menuCanvas ?? ctx.MenuCanvas;
        var colorButton = ui.IconButton("ClockColorButton", host.Transform, "palette", new Vector2(0.5f, 0f), new Vector2(-90, 150), 104, "button_round_white");
        colorButton.AddListener(() =>
        {
            menus?.OnCallMenu();
            script.CallChangeColorWindow();
        });
        var swap = ui.IconButton("BgSwitchButton", host.Transform, "swap", new Vector2(0.5f, 0f), new Vector2(90, 150), 104, "button_round_white");
        swap.AddListener(() => ctx.Background.GetComponent<BgManager>()?.OnCallChangeBg());
    }

    /// A sub-menu out of view below the screen, for when the settings have not made one.
    internal static SceneObject ClosedMenu(MainSceneContext ctx, string name)
    {
        var menu = ctx.Ui.Fill(name, ctx.MenuCanvas.Transform);
        menu.Transform.LocalPosition = ClockSettingsUiScript.ClosedPosition;
        return menu;
    }

    /// The frame every sub-menu page shares: a full panel, a header with a title and a back button.
    internal static SceneObject MenuPage(MainSceneContext ctx, SceneObject menu, string name, string title, string backName, Action back)
    {
        var ui = ctx.Ui;
        var page = ui.FullImage(name, menu.Transform, ui.UiSprite("panel"));
        page.Type = ImageType.Sliced;
        var header = ui.Image(name + "Header", page.Transform, ui.UiSprite("panel_header"), new Vector2(0.5f, 1f), new Vector2(720, 120), Vector2.Zero,
            new Vector2(0.5f, 1f));
        ui.Text(name + "Title", header.Transform, title, 42, new Vector2(0.5f, 0.5f), new Vector2(460, 90), Vector2.Zero);
        var backButton = ui.IconButton(backName, header.Transform, "back", new Vector2(0f, 0.5f), new Vector2(70, 0), 88, "button_round_white");
        backButton.AddListener(back);
        return page.SceneObject;
    }
}
