using System.Numerics;
using CharaAlarm.App.Background;
using CharaAlarm.App.Settings;
using CharaAlarm.App.Ui;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Scenes;

/// The photo background (a swipeable list of four photo pages with page dots) and the photo
/// menu's panel of four slot buttons.
public static class PhotoPart
{
    public const float PageWidth = 720, PageHeight = 1280;
    /// The panel's slot buttons: a card around a portrait thumbnail frame of 256 × 455.
    static readonly Vector2 SlotCard = new(288, 487);
    const float SlotScale = 0.88f;

    public static void Build(MainSceneContext ctx)
    {
        var ui = ctx.Ui;
        var content = ui.Content;
        var slots = ctx.Background.AddComponent<PhotoSlots>();
        slots.samplePath = content.Path(content.Photos.Sample);
        slots.sample = ui.Picture(content.Photos.Sample);

        var (list, scroll) = BuildPhotoList(ctx, slots);
        var menus = ctx.Settings?.GetComponent<ClockSettingsUiScript>();
        if (menus?.selecterPanelPhotoBG is { } area) BuildPanel(ctx, area, slots, list);
        var manager = ctx.Background.GetComponent<BgManager>();
        scroll.KeysAllowed = () => (manager?.BgChange ?? false) && !ctx.ClockMain.menuOpen && ctx.Menus?.Top == null;
    }

    /// The photo background: the scroll view over the clock's background, its content with the
    /// page template, and the dots.
    static (SceneObject List, FixedScrollRect Scroll) BuildPhotoList(MainSceneContext ctx, PhotoSlots slots)
    {
        var ui = ctx.Ui;
        var view = ctx.PhotoBgImage;
        // the view catches the drags; pages draw the pictures
        view.Color = UiPainter.Background;
        var scroll = view.SceneObject.AddComponent<FixedScrollRect>();

        var left = new Vector2(0f, 0.5f);
        var list = ui.Empty("PhotoList", view.Transform);
        list.RectTransform.Place(left, new Vector2(PageWidth, PageHeight), Vector2.Zero, left);
        var page = ui.Empty("PhotoPage", list.Transform);
        page.RectTransform.Place(left, new Vector2(PageWidth, PageHeight), Vector2.Zero, left);
        var picture = ui.Image("Image", page.Transform, slots.sample, Place.Sized(PageWidth, PageHeight), touchable: false);
        var item = page.AddComponent<Item>();
        item.sample = slots.sample;
        item.photoBackground = picture;
        item.slots = slots;

        var infinite = list.AddComponent<InfiniteScroll>();
        infinite.itemPrototype = page.RectTransform;
        infinite.direction = InfiniteScroll.Direction.Horizontal;
        var controller = list.AddComponent<ItemControllerLimited>();
        infinite.onUpdateItem += controller.OnUpdateItem;
        // the four pages, 0 to 3, and no further
        scroll.Limits = (new Vector2(-(controller.bg - 1) * PageWidth, 0), Vector2.Zero);

        // the dots sit above the character (on the buttons' layer, on a dark pill so they read on
        // any photo) and are shown with the photo background
        var dots = ui.Box("PageDots", ctx.Buttons.Transform, "label_dark", Palette.Strip, Place.At(Anchors.Bottom, new Vector2(176, 40), y: 150), 20);
        dots.RaycastTarget = false;
        dots.Color = new Color(1, 1, 1, 0.75f);
        scroll.PageDots = dots.SceneObject;
        dots.SceneObject.SetActive(false);
        var dotSprite = ui.Content.UiSprites.ContainsKey("page_dot") ? ui.UiSprite("page_dot") : null;
        for (int i = 0; i < 4; i++)
        {
            var dot = ui.Image("PageDot" + i, dots.Transform, dotSprite, Place.At(Anchors.Center, new Vector2(22, 22), -60 + i * 40), touchable: false, keepAspect: true);
            dot.Color = i == 0 ? Color.White : new Color(1, 1, 1, 0.4f);
            // pages past the first never show (the list stops there), so both rows are the same dots
            infinite.PageUpImage[i] = dot;
            infinite.PageDownImage[i] = dot;
        }
        return (list, scroll);
    }

    /// The photo menu's panel: a hint, a line about the last picked photo, four slot buttons.
    static void BuildPanel(MainSceneContext ctx, SceneObject area, PhotoSlots slots, SceneObject list)
    {
        var ui = ctx.Ui;
        var content = ui.Content;
        var top = new Vector2(0.5f, 1f);
        var hint = ui.Label("PhotoHint", area.Transform, new TextOptions
        {
            Text = ctx.Scene.Game.Texts["photo.hint"], FontSize = 26, Bold = false, Color = Palette.Ink,
            Place = Place.At(top, new Vector2(640, 40), y: -4).WithPivot(top),
        });
        hint.RaycastTarget = false;

        var grid = ui.Empty("PhotoContentView", area.Transform);
        grid.RectTransform.Place(top, new Vector2(SlotCard.X * 2 + 24, SlotCard.Y * 2 + 24), new Vector2(0, -52), top);
        grid.Transform.LocalScale = new Vector3(SlotScale, SlotScale, 1);
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.CellSize = SlotCard;
        layout.Spacing = new Vector2(24, 24);
        layout.Columns = 2;
        layout.Padding = Vector4.Zero;

        var card = ui.Box("PhotoButton", area.Transform, "card", Color.White, Place.Sized(SlotCard), 24);
        var frame = ui.Image("Frame", card.Transform, null, Place.Sized(256, 455), touchable: false);
        frame.Color = new Color(0.9f, 0.88f, 0.9f);
        ui.Image("Image", card.Transform, slots.sample, Place.Sized(256, 455), touchable: false);
        var button = card.SceneObject.AddComponent<Button>();
        button.TargetGraphic = card;
        card.SceneObject.SetActive(false);

        var status = ui.Label("PhotoStatusText", area.Transform, new TextOptions
        {
            FontSize = 20, Bold = false, Color = Palette.Ink,
            Place = Place.At(Anchors.Bottom, new Vector2(640, 60)).WithPivot(Anchors.Bottom),
        });
        status.RaycastTarget = false;

        var panel = area.AddComponent<GetGalleryPhotoImage>();
        panel.button = card.SceneObject;
        panel.ContentView = grid;
        panel.sampletex = slots.sample;
        panel.item = list;
        panel.text = status;
        panel.slots = slots;
        for (int i = 0; i < PhotoSlots.Count && i < content.Photos.Substitutes.Length; i++)
        {
            panel.bgtexPath[i] = content.Path(content.Photos.Substitutes[i]);
            panel.bgtex[i] = ui.Picture(content.Photos.Substitutes[i]);
        }
    }
}
