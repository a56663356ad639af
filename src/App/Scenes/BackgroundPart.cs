/*
 * Adds the background, photo, clock colour and switch entries to the settings sheet and builds
 * what they open. Build fills a BgManager with the catalogue's backgrounds and gives it the panel
 * from BuildBackgroundMenu, which uses the inactive card from ItemTemplate as its item pattern.
 * BuildColorWindow makes a separate window on the dialog canvas, run by ChangeClockColorScript.
 * The panels are stored in the shared menus object, where the sheet's Fill and Empty callbacks
 * read them later.
 */
using System.Numerics;
using CharaAlarm.App.Background;
using CharaAlarm.App.Content;
using CharaAlarm.App.Settings;
using CharaAlarm.App.Ui;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Scenes;

/// The clock screen's part for the built-in and photo backgrounds and the clock colour window.
public static class BackgroundPart
{
    static readonly Vector2 CardSize = new(148, 300);
    /// The picture cards are narrow: their names keep this much from each rim.
    const float NameMargin = 8;

    /// <summary>
    /// The settings menus and the sheet must already be in the context. The "!" only silences the
    /// compiler, so a missing one ends in a null reference at its first use below.
    /// </summary>
    public static void Build(MainSceneContext ctx)
    {
        var ui = ctx.Ui;
        var menus = ctx.SettingsMenus!;
        var sheet = ctx.SettingsSheet!;

        var manager = ctx.Background.AddComponent<BgManager>();
        manager.ClockBackgorund = ctx.BgImage.SceneObject;
        manager.ClockBackgorund_Photo = ctx.PhotoBgImage.SceneObject;
        // ToArray runs the query at once, so the names are fixed in the language that Game.Texts
        // holds while the screen is built.
        manager.data = ui.Content.Backgrounds
            .Select(b => new BgData { id = b.Id, icon = ui.Picture(b.Picture), name = CatalogueNames.Background(ctx.Scene.Game.Texts, b) })
            .ToArray();

        // Fill and Empty read menus.selecterPanelBG when they are called, not when they are
        // created. That is why the field can be set further down, once AddSubMenu has returned the
        // content.
        var backMenu = sheet.AddSubMenu(new SubMenu
        {
            Name = "BackMenu", Title = ctx.Scene.Game.Texts["background.title"], Back = menus.OnCallBackGroundMenu, FillOnOpen = true,
            Fill = () => SelectPanels.Fill(menus.selecterPanelBG), Empty = () => SelectPanels.Empty(menus.selecterPanelBG),
        });
        menus._backmenuCanvas = backMenu.Root;
        menus.selecterPanelBG = backMenu.Content;
        manager.selecterPanel = BuildBackgroundMenu(ctx, backMenu.Content!);

        // the photo panel is shown only while its menu is in view
        var photoMenu = sheet.AddSubMenu(new SubMenu
        {
            Name = "PhotoBgMenu", Title = ctx.Scene.Game.Texts["photo.title"], Back = menus.OnCallSerectPhotoBgMenu, FillOnOpen = true,
            Fill = () => menus.selecterPanelPhotoBG?.SetActive(true), Empty = () => menus.selecterPanelPhotoBG?.SetActive(false),
        });
        menus._photoBGmenuCanvas = photoMenu.Root;
        menus.selecterPanelPhotoBG = photoMenu.Content;
        // Starts hidden to match the closed menu; Fill is what first switches it on.
        photoMenu.Content!.SetActive(false);

        sheet.AddEntry(SettingsOrder.Background, new Card { Name = "BackGroundMenuButton", Title = ctx.Scene.Game.Texts["background.title"], Icon = "background", OnClick = menus.OnCallBackGroundMenu });
        sheet.AddEntry(SettingsOrder.PhotoBackground, new Card { Name = "PhotoBgMenuButton", Title = ctx.Scene.Game.Texts["photo.title"], Icon = "photo", OnClick = menus.OnCallSerectPhotoBgMenu });

        // Built before its card because the card's OnClick captures the result.
        var colors = BuildColorWindow(ctx);
        sheet.AddEntry(SettingsOrder.ClockColour, new Card
        {
            Name = "ClockColorButton", Title = ctx.Scene.Game.Texts["color.title"], Icon = "palette", FontSize = 28,
            // the window opens over the clock itself, so the menu goes down first and the preview can be seen
            OnClick = () =>
            {
                menus.OnCallMenu();
                colors.CallChangeColorWindow();
            },
        });
        var bgSwitch = sheet.AddEntry(SettingsOrder.BackgroundSwitch, new Card
        {
            Name = "BgSwitchRow", Title = ctx.Scene.Game.Texts["background.switch"], Icon = "photo", IconSize = 48, FontSize = 26,
            Switch = new SwitchSpec { Name = "BgSwitch", Size = new Vector2(88, 48), RightMargin = 16 },
        });
        // Switch is set because this card was given a SwitchSpec; the other cards here have none.
        manager.BgSwitch = bgSwitch.Switch;
        // The new value is dropped, since OnCallChangeBg takes no argument; the manager has the
        // switch itself through BgSwitch, assigned just before.
        bgSwitch.Switch!.AddListener(_ => manager.OnCallChangeBg());
    }

    /// The background menu's content: the "Selected:" label and the grid of picture cards.
    static BgSelecterPanel BuildBackgroundMenu(MainSceneContext ctx, SceneObject area)
    {
        var ui = ctx.Ui;
        // Formatting with an empty name leaves only the fixed wording until a background's name is
        // put in.
        var label = ui.Strip("SelectBgName", area.Transform, ctx.Scene.Game.Texts.Format("select.selected", ""), y: -4);

        var gridObj = ui.Fill("BgGrid", area.Transform, new Vector4(0, 0, 0, 84));
        var grid = gridObj.AddComponent<GridLayoutGroup>();
        grid.CellSize = CardSize;
        grid.Spacing = new Vector2(10, 18);
        // Four cards of 148 with three gaps of 10 make a row 622 wide, so a change to CardSize or
        // Columns has to be checked against the menu's width.
        grid.Columns = 4;
        grid.Padding = new Vector4(0, 0, 0, 6);

        // The component sits on the content area itself, the same object that
        // menus.selecterPanelBG refers to, so SelectPanels.Fill and Empty are given the object
        // that carries it.
        var panel = area.AddComponent<BgSelecterPanel>();
        panel.selectBgName = label;
        panel.grid = grid;
        // The template hangs under the area and not under the grid, so the grid does not lay it
        // out as a card.
        panel.bgObj = ItemTemplate(ctx, area.Transform);
        return panel;
    }

    /// One card: the picture, its name below, and a check mark on the chosen one.
    static SceneObject ItemTemplate(MainSceneContext ctx, Transform parent)
    {
        var ui = ctx.Ui;
        var card = ui.Image("BgItem", parent, ui.UiSprite("card"), Place.Sized(CardSize));
        // The picture starts 12 from the top and is 228 high, so it ends at 240 of 300. The
        // remaining 60 are exactly the name's height of 54 plus its offset of 6.
        var icon = ui.Image("BgIcon", card.Transform, null, Place.At(Anchors.Top, new Vector2(128, 228), y: -12), touchable: false, keepAspect: true);
        // the name keeps clear of the card's rounded rim; a long one shrinks to fit
        var name = ui.Label("BgName", card.Transform, new TextOptions
        {
            FontSize = BgItem.NameFontSize, Color = Palette.Ink,
            // tall enough for a name in two lines, between the picture and the card's lower rim
            Place = new Place(Anchors.Bottom, new Vector2(CardSize.X - 2 * NameMargin, 54), new Vector2(0, 6)),
        });
        // Not touchable, so a press on the corner mark still counts as a press on the card.
        var mark = ui.Image("BgSelectedMark", card.Transform, ui.UiSprite("button_round_blue"), Place.At(Anchors.TopRight, new Vector2(48, 48), -4, -4),
            touchable: false);
        ui.Image("BgSelectedCheck", mark.Transform, ui.UiSprite("icon_check"), Place.Sized(30, 30), touchable: false);
        // Off in the template, so a card does not look chosen before it has been marked.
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
        // The template is only a pattern and must not appear in the menu as a card of its own.
        card.SceneObject.SetActive(false);
        return card.SceneObject;
    }

    /// The zoom-in window of outline colours, above the menus; a faint guard keeps the clock visible.
    static ChangeClockColorScript BuildColorWindow(MainSceneContext ctx)
    {
        var ui = ctx.Ui;
        var palette = ui.Content.Palette;

        // Created before the window on the same canvas, so that the shade lies behind the window
        // and not over it.
        var guard = ui.Overlay("ColorNoTouchImage", ctx.DialogCanvas.Transform, Palette.PreviewBackdrop);
        // an Image catches touches even where it is nearly clear; the raw overlay is only the shade
        ui.Catcher("ColorNoTouchCatcher", guard.Transform);
        // The catcher is a child of the shade, so this one switch turns off both the dimming and
        // the blocking of touches.
        guard.SceneObject.SetActive(false);

        var window = DialogFrame.Box(ui, ctx.DialogCanvas.Transform, "ColorListView", Place.At(new Vector2(0.5f, 0.36f), new Vector2(620, 560)));
        ui.Label("ColorTitle", window.Transform, new TextOptions
        {
            Text = ctx.Scene.Game.Texts["color.title"], FontSize = 40, Color = Palette.Ink, Place = Place.At(Anchors.Top, new Vector2(560, 70), y: -44),
        });

        var swatches = ui.Empty("ColorSwatches", window.Transform, Place.At(Anchors.Center, new Vector2(560, 260), y: 10));
        var grid = swatches.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(110, 110);
        grid.Spacing = new Vector2(24, 24);
        // Four swatches of 110 with gaps of 24 take 512 of the 560 width. Two rows take 244 plus 6
        // of padding, within the 260 height, so eight colours fit and a ninth would start a row
        // that runs over.
        grid.Columns = 4;
        grid.Padding = new Vector4(0, 0, 0, 6);
        var items = new SceneObject[palette.Length];
        for (int i = 0; i < palette.Length; i++)
        {
            var swatch = ui.Image("ColorItem" + i, swatches.Transform, ui.UiSprite("swatch"), Place.Sized(110, 110), keepAspect: true);
            // No listener is attached here. The script receives the swatches and the colours in
            // palette order, so index i pairs a swatch with its colour.
            swatch.SceneObject.AddComponent<Button>().TargetGraphic = swatch;
            items[i] = swatch.SceneObject;
        }

        // Centres at 128 and −128 with a width of 230 leave 26 between the two buttons.
        var (ok, _) = ui.Pill("ColorOkButton", window.Transform, ctx.Scene.Game.Texts["color.ok"], Place.At(Anchors.Bottom, new Vector2(230, 88), 128, 50), "button_pill_blue", Palette.Sky);
        var (reset, _) = ui.Pill("ColorDefaultButton", window.Transform, ctx.Scene.Game.Texts["color.default"], Place.At(Anchors.Bottom, new Vector2(230, 88), -128, 50),
            "button_pill_grey", Palette.Grey);

        var script = window.SceneObject.AddComponent<ChangeClockColorScript>();
        script.color = palette.Select(p => p.Color).ToArray();
        script.colorItem = items;
        // The four texts are taken by position, so the context must hold at least four; with
        // fewer, the indexing throws while the screen is being built.
        var texts = ctx.ClockTexts;
        script.ClockObj1 = texts[0].SceneObject;
        script.ClockObj2 = texts[1].SceneObject;
        script.ClockObj3 = texts[2].SceneObject;
        script.ClockObj4 = texts[3].SceneObject;
        script.ColorListView = window.SceneObject;
        script.NoTouchImage = guard.SceneObject;
        ok.AddListener(script.OnClickOk);
        reset.AddListener(script.OnClickDefault);
        return script;
    }
}
