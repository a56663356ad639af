using System.Numerics;
using CharaAlarm.App.Capture;
using CharaAlarm.App.Settings;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Scenes;

/// The clock screen's part for capture and sharing: the share button with the clock camera, the
/// stamp icon with its list, the A-key screenshot, and the in-window share sheet.
public static class CapturePart
{
    public const string StampTitle = "スタンプ";
    const float Cell = 260;
    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Color CardTint = new(0.93f, 0.93f, 0.93f, 1f);

    public static void Build(MainSceneContext ctx)
    {
        var scene = ctx.Scene;
        var ui = ctx.Ui;
        var game = scene.Game;
        if (game.Services.Get<IShareSheet>() == null)
            game.Services.Add<IShareSheet>(new InWindowShareSheet(game, ui.Content));

        // the clock camera draws the clock's own canvas, without the buttons over it
        var camObj = scene.Create("ClockCamera");
        camObj.Transform.LocalPosition = new Vector3(Canvas.ReferenceSize.X / 2, Canvas.ReferenceSize.Y / 2, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.MaxCanvasOrder = ctx.Canvas.GetComponent<Canvas>()?.SortOrder ?? 0;
        cam.Hidden.Add(ctx.Buttons);
        var shot = camObj.AddComponent<ClockScreenShot>();
        shot.Cam = cam;
        ui.IconButton("ShareButton", ctx.Buttons.Transform, "share", new Vector2(0f, 0f), new Vector2(216, 80)).AddListener(shot.CaptchaScreen);

        scene.Create("Screenshot").AddComponent<Screenshot>();

        var stamps = BuildStampList(ctx);
        var icon = ui.IconButton("StampButton", ctx.Buttons.Transform, "stamp", new Vector2(1f, 0f), new Vector2(-216, 80));
        icon.AddListener(stamps.CallOpenStamp);
        stamps.StampIcon = icon.TargetGraphic as Image;
        if (ctx.Settings?.GetComponent<ClockSettingsUiScript>() is { } settings) settings.StampUI = stamps.SceneObject;
    }

    static StampPanel BuildStampList(MainSceneContext ctx)
    {
        var scene = ctx.Scene;
        var ui = ctx.Ui;
        // above the clock, below the settings menus (which close it when they open)
        var canvas = Canvas.Create(scene, "StampCanvas", 5);
        var panel = canvas.AddComponent<StampPanel>();
        var content = ui.Content;
        panel.StampsImage = content.Stamps.Select(s => ui.Picture(s.Picture)).ToArray();
        panel.StampFiles = content.Stamps.Select(s => content.Path(s.Picture)).ToArray();

        // the touch guard covers the screen above the bottom buttons: the icon and the settings
        // button stay usable, a click beside the list closes it
        var guard = ui.FullImage("StampNoTouchImage", canvas.Transform, null);
        guard.RectTransform.Stretch(0, 170, 0, 0);
        guard.Color = Color.Clear;
        guard.SceneObject.AddComponent<Button>().AddListener(() => { if (panel.StampOpen) panel.CallOpenStamp(); });
        guard.SceneObject.SetActive(false);
        panel.NoTouchImage = guard.SceneObject;

        var view = Surfaces.Box(ui, "StampListView", canvas.Transform, "dialog", Color.White, 40, new Vector2(0.5f, 0.56f),
            new Vector2(620, 900), Vector2.Zero);
        panel.stampListView = view.SceneObject;
        ui.Text("StampTitle", view.Transform, StampTitle, 36, Top, new Vector2(400, 56), new Vector2(0, -30), pivot: Top, color: Surfaces.Ink);

        var viewport = ui.Empty("StampViewport", view.Transform);
        viewport.RectTransform.Place(Top, new Vector2(580, 780), new Vector2(0, -100), Top);
        viewport.AddComponent<RectMask>();
        // a clear catcher, so a drag between two stamps still scrolls
        var catcher = viewport.AddComponent<Image>();
        catcher.Color = Color.Clear;
        var list = ui.Empty("StampContent", viewport.Transform);
        list.RectTransform.Place(Top, new Vector2(580, 780), Vector2.Zero, Top);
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
        var template = Surfaces.Box(ui, "StampItem", view.Transform, "card", Color.White, 30, new Vector2(0.5f, 0.5f),
            new Vector2(Cell, Cell), Vector2.Zero);
        template.Color = CardTint;
        var b = template.SceneObject.AddComponent<Button>();
        b.TargetGraphic = template;
        var image = ui.Image("StampImage", template.Transform, null, new Vector2(0.5f, 0.5f), new Vector2(Cell - 36, Cell - 36), Vector2.Zero);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        template.SceneObject.SetActive(false);
        panel.button = template.SceneObject;
        return panel;
    }
}
