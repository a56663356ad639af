using System.Numerics;
using CharaAlarm.App.Capture;
using CharaAlarm.App.Settings;
using CharaAlarm.App.Ui;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Scenes;

/// The clock screen's part for capture and sharing: the share button with the clock camera, the
/// stamp icon with its list, the A-key screenshot, and the in-window share sheet.
public static class CapturePart
{
    const float Cell = 260;
    static readonly Color CardTint = new(0.93f, 0.93f, 0.93f, 1f);
    // the stamp icon, from the canvas's bottom-right corner to the icon's own
    static readonly Vector2 IconOffset = new(-80, 216);
    const float IconSize = 112;
    // between the icon's top and the list's bottom; and above the list
    const float IconGap = 16;
    const float ListTopMargin = 56;

    public static void Build(MainSceneContext ctx)
    {
        var scene = ctx.Scene;
        var ui = ctx.Ui;
        var game = scene.Game;

        // the clock camera draws the clock's own canvas, without the buttons over it
        var camObj = scene.Create("ClockCamera");
        camObj.Transform.LocalPosition = new Vector3(Canvas.ReferenceSize.X / 2, Canvas.ReferenceSize.Y / 2, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.MaxCanvasOrder = ctx.Canvas.GetComponent<Canvas>()?.SortOrder ?? 0;
        cam.Hidden.Add(ctx.Buttons);
        var shot = camObj.AddComponent<ClockScreenShot>();
        shot.Cam = cam;
        ui.IconButton("ShareButton", ctx.Buttons.Transform, "share", new Vector2(0f, 0f), new Vector2(80, 216)).AddListener(shot.CaptchaScreen);

        scene.Create("Screenshot").AddComponent<Screenshot>();

        var stamps = BuildStampList(ctx);
        if (ctx.SettingsMenus is { } settings) settings.StampUI = stamps.SceneObject;
    }

    static StampPanel BuildStampList(MainSceneContext ctx)
    {
        var scene = ctx.Scene;
        var ui = ctx.Ui;
        // above the clock, below the settings menus (which close it when they open)
        var canvas = Layers.Stamps.Create(scene);
        var panel = canvas.AddComponent<StampPanel>();
        var content = ui.Content;
        panel.StampsImage = content.Stamps.Select(s => ui.Picture(s.Picture)).ToArray();
        panel.StampFiles = content.Stamps.Select(s => content.Path(s.Picture)).ToArray();

        // the touch guard covers the screen above the bottom row of buttons, so the settings
        // button (which closes the list) stays usable; a click beside the list closes it
        var guard = ui.Catcher("StampNoTouchImage", canvas.Transform);
        guard.RectTransform.Stretch(0, 170, 0, 0);
        guard.SceneObject.AddComponent<Button>().AddListener(() => { if (panel.StampOpen) panel.CallOpenStamp(); });
        guard.SceneObject.SetActive(false);
        panel.NoTouchImage = guard.SceneObject;

        // the list stands just above its icon and zooms out of the icon's top: its pivot is the
        // point of its bottom edge over the icon's centre
        var iconCentreX = Canvas.ReferenceSize.X + IconOffset.X - IconSize / 2;
        var listBottom = IconOffset.Y + IconSize + IconGap;
        var listSize = new Vector2(620, Canvas.ReferenceSize.Y - ListTopMargin - listBottom);
        var pivot = new Vector2((iconCentreX - (Canvas.ReferenceSize.X - listSize.X) / 2) / listSize.X, 0);
        var listPlace = new Place(Anchors.Bottom, listSize, new Vector2(iconCentreX - Canvas.ReferenceSize.X / 2, listBottom), pivot);
        var view = DialogFrame.Box(ui, canvas.Transform, "StampListView", listPlace);
        panel.stampListView = view.SceneObject;
        ui.Label("StampTitle", view.Transform, new TextOptions
        {
            Text = scene.Game.Texts["stamp.title"], FontSize = 36, Color = Palette.Ink, Place = Place.At(Anchors.Top, new Vector2(400, 56), 0, -30),
        });

        // under the title, 20 px above the list's bottom edge
        var viewportSize = new Vector2(580, listSize.Y - 120);
        var viewport = ui.Empty("StampViewport", view.Transform, Place.At(Anchors.Top, viewportSize, 0, -100));
        viewport.AddComponent<RectMask>();
        // a clear catcher, so a drag between two stamps still scrolls
        var catcher = viewport.AddComponent<Image>();
        catcher.Color = Color.Clear;
        var list = ui.Empty("StampContent", viewport.Transform, Place.At(Anchors.Top, viewportSize));
        var grid = list.AddComponent<GridLayoutGroup>();
        grid.Columns = 2;
        grid.CellSize = new Vector2(Cell, Cell);
        grid.Spacing = new Vector2(20, 20);
        grid.Padding = new Vector4(10, 10, 10, 10);
        grid.FitHeight = true;
        panel.ContentView = list;
        var scroll = viewport.AddComponent<StampScroll>();
        scroll.Content = list;

        // the template: a card with the stamp on it, kept hidden outside the list
        var template = ui.Box("StampItem", view.Transform, "card", Color.White, Place.Sized(Cell, Cell));
        template.Color = CardTint;
        var b = template.SceneObject.AddComponent<Button>();
        b.TargetGraphic = template;
        ui.Image("StampImage", template.Transform, null, Place.Sized(Cell - 36, Cell - 36), touchable: false, keepAspect: true);
        template.SceneObject.SetActive(false);
        panel.button = template.SceneObject;

        // the icon sits above the list's guard, so it closes the list as it opened it
        var icon = ui.IconButton("StampButton", canvas.Transform, "stamp", Anchors.BottomRight, IconOffset, IconSize);
        icon.AddListener(panel.CallOpenStamp);
        panel.StampIcon = icon.TargetGraphic as Image;
        return panel;
    }
}
