/*
 * Builds the clock screen's four-step choice of character, costume, pose and face, and the touch
 * zones that make the clock character react. Build creates one manager per step, fills them from
 * the content catalogue, adds a settings page for each step and then puts a panel with a grid and
 * a hidden template card on each page. The steps are tied together through references: a step's
 * card holds the next step's manager, and the face step also reaches back to the first and third.
 * Characters, bodies, poses and faces are matched by array position throughout, so catalogue order
 * must stay the same in the data, the offsets, the voices and the zones. The touch part comes last
 * because it stores its clips and zones in the face panel.
 */
using System.Numerics;
using CharaAlarm.App.Character;
using CharaAlarm.App.Content;
using CharaAlarm.App.Settings;
using CharaAlarm.App.Ui;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Scenes;

/// The clock screen's part for the character selection managers and panels, the face panel and compositing, and the touch reactions.
public static class CharacterPart
{
    /// <summary>
    /// These three serve both as anchors and as pivots in the layouts below.
    /// </summary>
    static readonly Vector2 Top = Anchors.Top;
    static readonly Vector2 Bottom = Anchors.Bottom;
    static readonly Vector2 Centre = Anchors.Center;

    /// <summary>
    /// Needs the settings menus, the settings sheet, the clock character's images and the clock
    /// screen's buttons to be in the context already, since it reads them straight away.
    /// </summary>
    public static void Build(MainSceneContext ctx)
    {
        var scene = ctx.Scene;
        var content = ctx.Ui.Content;
        var menus = ctx.SettingsMenus!;
        var sheet = ctx.SettingsSheet!;

        // Each manager gets a scene object of its own, because several cards and panels below are
        // handed the manager's object and not the component.
        var m1 = scene.Create("CharaManager").AddComponent<CharaManager>();
        var m2 = scene.Create("CharaManager2").AddComponent<CharaManager2>();
        var m3 = scene.Create("CharaManager3").AddComponent<CharaManager3>();
        var m4 = scene.Create("CharaManager4").AddComponent<CharaManager4>();
        FillCatalogue(ctx, content, m1, m2, m3, m4);
        m4.ClockChara = ctx.ClockChara.SceneObject;
        m4.ClockCharaFace = ctx.ClockCharaFace.SceneObject;

        // the chain of four menus: each level's panel empties once the next covers it and fills again on the way back
        MenuPage Level(string name, string title, Action back, Func<SceneObject?> panel, bool fillOnOpen = false) =>
            sheet.AddSubMenu(new SubMenu
            {
                Name = name, Title = title, Back = back, FillOnOpen = fillOnOpen,
                Fill = () => SelectPanels.Fill(panel()), Empty = () => SelectPanels.Empty(panel()),
            });
        var texts = ctx.Scene.Game.Texts;
        // The panels are passed as functions because the menus' panel fields are only assigned
        // further down, after the pages exist to hold them. Passing the field's value here would
        // fix it before that assignment. Only the first level fills on opening. The handler given
        // as a level's way back is, for this level, also the one its settings card calls, so it
        // has to work in both directions.
        var l1 = Level("CharaMenu", texts["character.title"], menus.OnCallCharaMenu, () => menus.selecterPanel, fillOnOpen: true);
        var l2 = Level("CharaMenu2", texts["character.costume"], menus.OnCallCharaMenu2, () => menus.selecterPanel2);
        var l3 = Level("CharaMenu3", texts["character.pose"], menus.OnCallCharaMenu3, () => menus.selecterPanel3);
        var l4 = Level("CharaMenu4", texts["character.face"], menus.OnCallCharaMenu4, () => menus.selecterPanel4);
        (menus._charamenuCanvas, menus._charamenuCanvas2, menus._charamenuCanvas3, menus._charamenuCanvas4) = (l1.Root, l2.Root, l3.Root, l4.Root);

        var charaArea = ctx.Ui.Fill("selecterPanel", l1.Content!.Transform);
        // This strip is shared: the character cards and the face cards both hold it. It starts
        // with an empty name in the translated phrase.
        var charaLabel = ctx.Ui.Strip("SelectCharaName", charaArea.Transform, texts.Format("select.selected", ""));
        m1.selecterPanel = CharaPanel(ctx, charaArea, m1, m2, charaLabel);
        m2.selecterPanel2 = BodyPanel(ctx, ctx.Ui.Fill("selecterPanel2", l2.Content!.Transform), m2, m3);
        m3.selecterPanel3 = PosePanel(ctx, ctx.Ui.Fill("selecterPanel3", l3.Content!.Transform), m3, m4);
        m4.selecterPanel4 = FacePanel(ctx, ctx.Ui.Fill("selecterPanel4", l4.Content!.Transform), m1, m3, m4, charaLabel);
        // each character's pictures sit in the cards where its catalogue entry says
        static Vector3 At(Vector2 p) => new(p.X, p.Y, 0);
        // Kept in catalogue order, so the position in each array made from it is the character's
        // index. The portrait, costume and pose steps take one position per character, while the
        // face step takes a list per character with one position for each pose.
        var offsets = content.Characters.Select(c => c.ItemOffsets).ToArray();
        m1.selecterPanel.IconPositions = offsets.Select(o => At(o.Portrait)).ToArray();
        m2.selecterPanel2.IconPositions = offsets.Select(o => At(o.Costume)).ToArray();
        m3.selecterPanel3.IconPositions = offsets.Select(o => At(o.Pose)).ToArray();
        m4.selecterPanel4.FigureOffsets = offsets.Select(o => o.FaceByPose.Select(At).ToArray()).ToArray();
        menus.selecterPanel = m1.selecterPanel.SceneObject;
        menus.selecterPanel2 = m2.selecterPanel2.SceneObject;
        menus.selecterPanel3 = m3.selecterPanel3.SceneObject;
        menus.selecterPanel4 = m4.selecterPanel4.SceneObject;

        sheet.AddEntry(SettingsOrder.Character, new Card { Name = "CharaMenuButton", Title = texts["character.title"], Icon = "character", OnClick = menus.OnCallCharaMenu });
        // The face entry is a shortcut with a handler of its own; no extra page is built for it
        // here.
        sheet.AddEntry(SettingsOrder.Face, new Card { Name = "FaceMenuButton", Title = texts["character.face"], Icon = "face", OnClick = menus.OnCallFaceMenu });

        BuildTouch(ctx, m4.selecterPanel4);
    }

    /// <summary>
    /// Turns the catalogue into the managers' arrays, getting deeper with each step: characters,
    /// then bodies per character, then poses per body, then faces per pose. Pictures and names are
    /// drawn from the same sequence, so an index finds the picture and the name that belong
    /// together.
    /// </summary>
    static void FillCatalogue(MainSceneContext ctx, ContentCatalogue content, CharaManager m1, CharaManager2 m2, CharaManager3 m3, CharaManager4 m4)
    {
        var assets = ctx.Scene.Game.Assets;
        var texts = ctx.Scene.Game.Texts;
        var chars = content.Characters;
        m1.data = chars.Select(c => new CharaData { id = c.Id, icon = ctx.Ui.Picture(c.Portrait), name = CatalogueNames.Character(texts, c) }).ToArray();
        m2.data2 = chars.Select(c => new CharaData2
        {
            body = new SpriteList(assets, c.Bodies.Select(b => content.Path(b.Picture)).ToArray()),
            name = c.Bodies.Select((b, bi) => CatalogueNames.Costume(texts, c.Id, bi, b)).ToArray(),
        }).ToArray();

        // Gives one entry per body, each holding that body's poses. For example, a character with
        // two bodies of three poses yields two entries with three pictures and three names each.
        CharaData3[] Poses(CharacterEntry c) => c.Bodies.Select(b => new CharaData3
        {
            pose = new SpriteList(assets, b.Poses.Select(p => content.Path(p.Figure)).ToArray()),
            name = b.Poses.Select((p, pi) => CatalogueNames.Pose(texts, pi, p)).ToArray(),
        }).ToArray();
        // The pose data sits in four separate fields, so the catalogue must hold at least four
        // characters or the indexing throws. A further character would need a field of its own
        // here.
        m3.data0 = Poses(chars[0]);
        m3.data1 = Poses(chars[1]);
        m3.data2 = Poses(chars[2]);
        m3.data3 = Poses(chars[3]);

        // The result is indexed by character, then body, then pose. Take caps the first two levels
        // at the managers' constants but does not pad, so a shorter catalogue gives shorter
        // arrays.
        m4.SetFaces(chars.Take(CharaManager3.CharaCount).Select(c => c.Bodies.Take(CharaManager4.BodyCount).Select(b => b.Poses.Select(p => new CharaData4
        {
            face = new SpriteList(assets, p.Faces.Select(f => content.Path(f.Overlay)).ToArray()),
            name = p.Faces.Select((f, fi) => CatalogueNames.Face(texts, fi, f)).ToArray(),
        }).ToArray()).ToArray()).ToArray());
    }

    /// A grid filling the area below `top` canvas pixels.
    static GridLayoutGroup Grid(MainSceneContext ctx, SceneObject area, string name, float top, Vector2 cell, int columns, Vector2 spacing)
    {
        // Callers leave 84 pixels where a name strip sits above the grid and 24 where there is
        // none. Cell sizes and spacing are chosen together: two columns of 300 with a gap of 16
        // make 616, and three of 196 with two such gaps make 620, so a change to one needs the
        // other checked.
        var o = ctx.Ui.Empty(name, area.Transform);
        o.RectTransform.Stretch(0, 0, 0, top);
        var grid = o.AddComponent<GridLayoutGroup>();
        grid.CellSize = cell;
        grid.Columns = columns;
        grid.Spacing = spacing;
        grid.Padding = new Vector4(0, 0, 0, 0);
        return grid;
    }

    /// A hidden card to copy: pivot at its top centre, so the positions the panels give its
    /// pictures are measured down from the card's top edge.
    static (Image Card, Button Button) Card(MainSceneContext ctx, Transform parent, string name, Vector2 size)
    {
        var ui = ctx.Ui;
        var card = ui.Image(name, parent, ui.UiSprite("card"), new Place(Top, size, Vector2.Zero, Top));
        var button = card.SceneObject.AddComponent<Button>();
        button.TargetGraphic = card;
        card.SceneObject.SetActive(false);
        return (card, button);
    }

    static Image Picture(MainSceneContext ctx, Transform parent, string name, Vector2 size, Vector2 pivot, Vector3 at)
    {
        // The pivot decides which point of the picture lands on the given position: with a bottom
        // pivot, y is where the feet rest. The local position is set after creation and replaces
        // the zero offset in the place. The picture takes no touches, so a tap on it reaches the
        // card's button.
        var img = ctx.Ui.Image(name, parent, null, new Place(Top, size, Vector2.Zero, pivot), touchable: false, keepAspect: true);
        img.Transform.LocalPosition = at;
        return img;
    }

    /// <summary>
    /// The top pivot makes y the text's upper edge, counted down from the card's top as a negative
    /// number. The box is one and a half times the font size high, so size 44 at y -64 reaches down
    /// to -130.
    /// </summary>
    static Text Name(MainSceneContext ctx, Transform parent, string name, float y, float width, float size) =>
        ctx.Ui.Label(name, parent, new TextOptions
        {
            FontSize = size, Color = Palette.Ink, Place = new Place(Top, new Vector2(width, size * 1.5f), new Vector2(0, y), Top),
        });

    /// <summary>
    /// An inactive holder beside the grid. A template placed in the grid itself would be one of its
    /// children and so part of its layout.
    /// </summary>
    static SceneObject Templates(MainSceneContext ctx, SceneObject area)
    {
        var o = ctx.Ui.Empty("ItemTemplates", area.Transform);
        o.SetActive(false);
        return o;
    }

    static CharaSelecterPanel CharaPanel(MainSceneContext ctx, SceneObject area, CharaManager m1, CharaManager2 m2, Text label)
    {
        var grid = Grid(ctx, area, "CharaGrid", 84, new Vector2(300, 440), 2, new Vector2(16, 16));
        var (card, button) = Card(ctx, Templates(ctx, area).Transform, "CharaItem", new Vector2(300, 440));
        var item = card.SceneObject.AddComponent<CharaItem>();
        // the portrait rests on the card's bottom edge, the name above it; a window inside the
        // card's rim cuts what the nudged portraits would push past it
        var window = ctx.Ui.Empty("CharaWindow", card.Transform);
        // The window is 432 high in a card of 440, so a portrait standing at -440 loses its lowest
        // 8 pixels to the mask.
        window.RectTransform.Place(Top, new Vector2(284, 432), Vector2.Zero, Top);
        window.AddComponent<RectMask>();
        item.iconImage = Picture(ctx, window.Transform, "CharaIcon", new Vector2(240, 240), Bottom, new Vector3(0, -440, 0));
        item.charaName = Name(ctx, card.Transform, "CharaName", -64, 280, 44);
        item.getBtn = button;
        item.ClockSetting = ctx.Settings;
        // The card gets the next step's manager as an object and, below, its own step's manager as
        // a component.
        item.CharaManeg2 = m2.SceneObject;
        item.selectCharaName = label;
        item.charaManager = m1;

        var panel = area.AddComponent<CharaSelecterPanel>();
        panel.grid = grid;
        panel.charaObj = card.SceneObject;
        panel.charaManager = m1;
        return panel;
    }

    static CharaSelecterPanel2 BodyPanel(MainSceneContext ctx, SceneObject area, CharaManager2 m2, CharaManager3 m3)
    {
        var grid = Grid(ctx, area, "BodyGrid", 24, new Vector2(300, 400), 2, new Vector2(16, 20));
        var (card, button) = Card(ctx, Templates(ctx, area).Transform, "BodyItem", new Vector2(300, 400));
        var item = card.SceneObject.AddComponent<CharaItem2>();
        // Standing at -320 with a height of 272, the figure covers -48 to -320 and leaves the name
        // its room from -330.
        item.iconImage = Picture(ctx, card.Transform, "BodyIcon", new Vector2(170, 272), Bottom, new Vector3(0, -320, 0));
        item.charaName = Name(ctx, card.Transform, "BodyName", -330, 280, 32);
        item.getBtn = button;
        item.ClockSetting = ctx.Settings;
        item.CharaManeg3 = m3.SceneObject;
        item.charaManager2 = m2;

        var panel = area.AddComponent<CharaSelecterPanel2>();
        panel.grid = grid;
        panel.charaObj = card.SceneObject;
        panel.charaManager2 = m2;
        return panel;
    }

    static CharaSelecterPanel3 PosePanel(MainSceneContext ctx, SceneObject area, CharaManager3 m3, CharaManager4 m4)
    {
        var grid = Grid(ctx, area, "PoseGrid", 24, new Vector2(196, 420), 3, new Vector2(16, 20));
        var (card, button) = Card(ctx, Templates(ctx, area).Transform, "PoseItem", new Vector2(196, 420));
        var item = card.SceneObject.AddComponent<CharaItem3>();
        // Unlike the other steps, this picture is placed by its centre: 320 high around -180, it
        // spans -20 to -340, just above the name at -352. The catalogue's pose offsets are
        // therefore centre positions too.
        item.iconImage = Picture(ctx, card.Transform, "PoseIcon", new Vector2(200, 320), Centre, new Vector3(0, -180, 0));
        item.charaName = Name(ctx, card.Transform, "PoseName", -352, 186, 30);
        item.getBtn = button;
        item.ClockSetting = ctx.Settings;
        item.CharaManeg4 = m4.SceneObject;
        item.charaManager3 = m3;

        var panel = area.AddComponent<CharaSelecterPanel3>();
        panel.grid = grid;
        panel.charaObj = card.SceneObject;
        panel.charaManager3 = m3;
        return panel;
    }

    static CharaSelecterPanel4 FacePanel(MainSceneContext ctx, SceneObject area, CharaManager m1, CharaManager3 m3,
        CharaManager4 m4, Text charaLabel)
    {
        var ui = ctx.Ui;
        // The face page has its own strip, separate from the one passed in from the character
        // page.
        var label = ui.Strip("FaceSelectCharaName", area.Transform, ctx.Scene.Game.Texts.Format("select.selected", ""));
        var grid = Grid(ctx, area, "FaceGrid", 84, new Vector2(196, 270), 3, new Vector2(16, 16));
        var (card, button) = Card(ctx, Templates(ctx, area).Transform, "FaceItem", new Vector2(196, 270));
        // a window on the upper card shows the face of a larger figure standing behind it
        var window = ui.Empty("FaceWindow", card.Transform);
        window.RectTransform.Place(Top, new Vector2(184, 220), Vector2.Zero, Top);
        window.AddComponent<RectMask>();
        // The figure's feet are at -500 and it is 460 high, so its top is at -40. The window ends
        // at -220, which leaves the upper 180 pixels in view.
        var figure = Picture(ctx, window.Transform, "FaceFigure", new Vector2(288, 460), Bottom, new Vector3(0, -500, 0));
        // The overlay is a child filling the figure's rectangle and keeps its aspect as the figure
        // does, so the two line up when their pictures have the same proportions. Moving the
        // figure moves the face with it.
        var face = ui.FullImage("FaceOverlay", figure.Transform, null);
        face.PreserveAspect = true;
        face.RaycastTarget = false;
        var item = card.SceneObject.AddComponent<CharaItem4>();
        item.iconBackImage = figure;
        item.iconImage = face;
        item.charaName = Name(ctx, card.Transform, "FaceName", -224, 186, 30);
        item.getBtn = button;
        item.charaManager1 = m1.SceneObject;
        item.ClockSetting = ctx.Settings;
        // This is the character page's strip, while the panel below gets the face page's own one.
        // The two fields share a name but must not be swapped.
        item.selectCharaName = charaLabel;
        item.charaManager4 = m4;

        var panel = area.AddComponent<CharaSelecterPanel4>();
        panel.grid = grid;
        panel.charaObj = card.SceneObject;
        panel.charaManager4 = m4;
        panel.SelectCharaPose = m3.SceneObject;
        panel.CharaManager1 = m1.SceneObject;
        panel.selectCharaName = label;
        // Card and panel refer to each other, so this link has to wait until the panel exists. The
        // template card is then published in the context.
        item.selecterPanel4 = panel;
        ctx.FaceItem = item;
        return panel;
    }

    /// The reactions on the clock character: touch zones per character over its figure, the
    /// touch voices and a guard above the clock screen's controls.
    static void BuildTouch(MainSceneContext ctx, CharaSelecterPanel4 panel)
    {
        var ui = ctx.Ui;
        var scene = ctx.Scene;
        var content = ui.Content;
        var assets = scene.Game.Assets;
        var chara = ctx.Chara;

        chara.AddComponent<AudioSource>();
        var touch = chara.AddComponent<TouchBody>();
        touch.Body = ctx.ClockChara;
        touch.Face = ctx.ClockCharaFace;
        // The touch component and the panel work as a pair: it gets the panel's object here, and
        // the panel gets the voices and zones below.
        touch.ItemList = panel.SceneObject;

        // above the clock screen, below the menus
        var guardCanvas = Layers.CharacterGuard.Create(scene);
        var guard = ui.Catcher("TouchNoTouchImage", guardCanvas.Transform);
        touch.NoTouchObj = guard.SceneObject;
        // Takes the first four direct children that carry a button, in child order, as they stand
        // at this moment. Buttons added to the row later are not in the array, and one inserted
        // earlier shifts which four are taken.
        touch.UiButton = ctx.Buttons.Transform.Children
            .Select(t => t.SceneObject).Where(o => o.GetComponent<Button>() != null).Take(4).ToArray();

        // A clip that comes back null keeps its slot, so clip positions still match the
        // catalogue's list.
        IAudioClip?[] Clips(int c) => content.Voices[c].Touch.Select(p => assets.LoadClip(content.Path(p))).ToArray();
        // The voices list must have an entry for each of these four indices.
        panel.touch0 = Clips(0);
        panel.touch1 = Clips(1);
        panel.touch2 = Clips(2);
        panel.touch3 = Clips(3);

        // the zones are content: each character's head, body and legs in its figure's pixels
        var figure = new Vector2(content.FigureWidth, content.FigureHeight);
        var zones = new SceneObject[content.Characters.Length];
        for (int c = 0; c < zones.Length; c++)
        {
            // One holder per character, stretched over the clock character, so a character's zones
            // can be handled together through a single object.
            var holder = ui.Fill("TouchButtonObj" + c, chara.Transform);
            foreach (var z in content.Characters[c].TouchZones)
            {
                // Used only for the object's name: "head" for character 0 gives "TouchHead0". The
                // part must not be empty, as its first letter is read.
                var part = char.ToUpperInvariant(z.Part[0]) + z.Part[1..];
                var zone = ui.Empty("Touch" + part + c, holder.Transform);
                var rt = zone.RectTransform;
                // Zone edges are pixels counted from the figure's top, while anchors are fractions
                // counted from the bottom, so the vertical ones are flipped. On a figure 1000
                // high, a zone from 100 to 300 gets anchors 0.7 to 0.9. As fractions, the zones
                // follow the character's rectangle when its size changes.
                rt.AnchorMin = new Vector2(z.Left / figure.X, 1 - z.Bottom / figure.Y);
                rt.AnchorMax = new Vector2(z.Right / figure.X, 1 - z.Top / figure.Y);
                // With no extra size and no offset, the zone is exactly the rectangle between its
                // anchors.
                rt.SizeDelta = Vector2.Zero;
                rt.AnchoredPosition = Vector2.Zero;
                // The zone is an empty object, so a fully clear image gives it a surface to be hit
                // without showing anything.
                var hit = zone.AddComponent<Image>();
                hit.Color = Color.Clear;
                hit.PassesWheelAndDrag = true;   // a tap is the character's, a swipe the photos'

                var button = zone.AddComponent<Button>();
                // Compares the catalogue's own lower-case spelling, not the capitalised name made
                // above. Any part other than exactly "head" counts as body, legs included.
                button.AddListener(z.Part == "head" ? touch.OnTouch4 : touch.OnTouchBody);
            }
            zones[c] = holder;
        }
        // The array position is the character's index, as with the voices.
        panel.TouchButtonObj = zones;
    }
}
