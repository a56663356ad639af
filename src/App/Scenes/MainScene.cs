using System.Collections;
using System.Numerics;
using CharaAlarm.App.App;
using CharaAlarm.App.Clock;
using CharaAlarm.App.Content;
using CharaAlarm.App.Ui;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Scenes;

/// The clock screen ("Main"): background, character, clock texts, buttons and the fade overlay.
public sealed class MainScene(ContentCatalogue content) : ISceneBuilder
{
    public int EstimatedSteps => 13;

    /// Outline width of the clock texts, in canvas pixels.
    public const float ClockOutline = 6f;
    /// Room between the AM/PM designator's glyphs and the hour's.
    public const float AmPmGap = 16f;

    public IEnumerator Build(Scene scene)
    {
        var ui = new UiFactory(scene, content);
        var outline = content.Palette.Length > 0 ? content.Palette[0].Color : new Color(0.1f, 0.15f, 0.35f);

        var canvas = Layers.Screen.Create(scene);
        var bgRoot = ui.Fill("Background", canvas.Transform);
        var bg = ui.FullImage("BgImage", bgRoot.Transform, content.Backgrounds.Length > 0 ? ui.Picture(content.Backgrounds[0].Picture) : null);
        var photoBg = ui.FullImage("PhotoBgImage", bgRoot.Transform, null);
        photoBg.SceneObject.SetActive(false);
        yield return null;

        // the character: body layer and face layer share one rectangle, feet near the bottom edge
        var chara = scene.CreateUi("Chara", canvas.Transform);
        float scale = 0.86f;
        var figSize = new Vector2(content.FigureWidth, content.FigureHeight) * scale;
        chara.RectTransform.Place(Anchors.Bottom, figSize, new Vector2(0, 40), Anchors.Bottom);
        var pose = content.Characters.Length > 0 ? content.Characters[0].Bodies[0].Poses[0] : null;
        var body = ui.FullImage("ClockChara", chara.Transform, pose != null ? ui.Picture(pose.Figure) : null);
        body.RaycastTarget = false;
        yield return null;
        var face = ui.FullImage("ClockCharaFace", chara.Transform, pose != null ? ui.Picture(pose.Faces[0].Overlay) : null);
        face.RaycastTarget = false;
        yield return null;

        // the clock texts
        var clock = scene.CreateUi("Clock", canvas.Transform);
        clock.RectTransform.Place(Anchors.Top, new Vector2(720, 330), new Vector2(0, -40), Anchors.Top);
        // sized for their longest text; no fitting, which would measure the seconds anew every second
        Text ClockText(string name, Transform parent, float size, Place place, TextAnchor align = TextAnchor.MiddleCenter, float outlineWidth = ClockOutline * 0.75f)
        {
            var t = ui.Label(name, parent, new TextOptions { FontSize = size, Place = place, Align = align, Outline = outline, OutlineWidth = outlineWidth });
            t.ShrinkToFit = false;
            return t;
        }
        var dateText = ClockText("UiTextMesh1", clock.Transform, 40, Place.At(Anchors.Top, new Vector2(700, 60), y: -30));
        var group = scene.CreateUi("TimeGroup", clock.Transform);
        group.RectTransform.Place(Anchors.Top, new Vector2(10, 10), new Vector2(0, -165));
        var hm = ClockText("UiTextMesh2", group.Transform, 128, new Place(Anchors.Center, new Vector2(460, 160), new Vector2(160, 0), Anchors.Right),
            TextAnchor.MiddleRight, ClockOutline);
        var ss = ClockText("UiTextMesh3", group.Transform, 56, new Place(Anchors.Center, new Vector2(120, 70), new Vector2(166, -46), Anchors.BottomLeft),
            TextAnchor.LowerLeft);
        // the designator stands at its described position, its glyphs ending AmPmGap short of it,
        // so they stay clear of the hour's first digit (the outline included)
        var ampmSize = new Vector2(140, 56);
        var ampm = ClockText("AMPMText", group.Transform, 40,
            new Place(Anchors.Center, ampmSize, Vector2.Zero, new Vector2(1 + AmPmGap / ampmSize.X, 0.5f)), TextAnchor.MiddleRight);
        ampm.Transform.LocalPosition = ClockMain.AmPmNarrow;
        var span = ClockText("TimeSpanTextMesh", clock.Transform, 26, Place.At(Anchors.Top, new Vector2(700, 40), y: -270), outlineWidth: 4);
        // the ringing alarm above the menus and their touch guards, below the dialogs: it can be
        // seen and stopped whatever menu is open when it rings
        var alarmCanvas = Layers.Alarm.Create(scene);
        var alarmMessage = ui.Label("AlarmTestText", alarmCanvas.Transform, new TextOptions
        {
            FontSize = 72, Place = Place.At(new Vector2(0.5f, 0.55f), new Vector2(700, 110)),
            Color = new Color(1f, 0.95f, 0.5f), Outline = new Color(0.75f, 0.15f, 0.3f), OutlineWidth = 8,
        });
        // under it, in large type too: a ring that nothing here can sound says so
        var silentMessage = ui.Label("AlarmSilentText", alarmCanvas.Transform, new TextOptions
        {
            FontSize = 46, Place = Place.At(new Vector2(0.5f, 0.47f), new Vector2(700, 70)),
            Color = new Color(1f, 0.95f, 0.5f), Outline = new Color(0.75f, 0.15f, 0.3f), OutlineWidth = 6,
        });
        yield return null;

        // buttons along the bottom edge
        var buttons = scene.CreateUi("Buttons", canvas.Transform);
        buttons.RectTransform.Stretch();
        var cameraButton = ui.IconButton("CameraButton", buttons.Transform, "camera", Anchors.BottomLeft, new Vector2(80, 80), 112, "button_round_blue");
        // stop and snooze side by side, centred together; stop alone once no snooze is left
        var ringButtons = ui.Empty("RingButtons", alarmCanvas.Transform, Place.At(new Vector2(0.5f, 0.3f), new Vector2(260, 260)));
        var ringRow = ringButtons.AddComponent<HorizontalLayoutGroup>();
        ringRow.Spacing = 56;
        ringRow.FitSize = true;
        var stopImage = ui.Image("StopButton", ringButtons.Transform, ui.UiSprite("button_stop"), Place.Sized(260, 260), keepAspect: true);
        var stop = stopImage.SceneObject.AddComponent<Button>();
        var snooze = RingButtonsPart.SnoozeButton(ui, scene.Game.Texts, ringButtons.Transform);
        // notes on the clock screen, one under another below the alarm indicator, in the order added
        var hints = ui.Empty("ClockHints", canvas.Transform, Place.At(Anchors.Top, new Vector2(680, 0), y: -424));
        var hintStack = hints.AddComponent<VerticalLayoutGroup>();
        hintStack.Spacing = 8;
        hintStack.FitSize = true;
        StorageHint.Build(scene, hints.Transform, scene.Game.Services.Settings);
        yield return null;

        var menuCanvas = Layers.Menus.Create(scene);
        var dialogCanvas = Layers.Dialogs.Create(scene);
        // the fade overlay above everything else
        var top = Layers.Fade.Create(scene);
        var black = ui.Overlay("blackRawImage", top.Transform, Color.Black);

        var clockObj = scene.Create("ClockMain");
        var audio = clockObj.AddComponent<AudioSource>();
        var main = clockObj.AddComponent<ClockMain>();
        main.UiTextMesh1 = dateText.SceneObject;
        main.UiTextMesh2 = hm.SceneObject;
        main.UiTextMesh3 = ss.SceneObject;
        main.AMPMText = ampm.SceneObject;
        main.TimeSpanTextMesh = span.SceneObject;
        main.AlarmTestText = alarmMessage;
        main.AlarmSilentText = silentMessage;
        main.StopButton = stop.SceneObject;
        main.ToneFolder = content.ToneFolder;
        main.SnoozeButton = snooze.SceneObject;
        main.SnoozeVoices = RingButtonsPart.SnoozeVoices(content);
        main.Chara = chara;
        main.BgScript = bgRoot;
        main.blackRawImage = black.SceneObject;
        cameraButton.AddListener(main.OnCallCameraMain);

        var ctx = new MainSceneContext
        {
            Scene = scene, Ui = ui, Canvas = canvas, MenuCanvas = menuCanvas, DialogCanvas = dialogCanvas,
            Background = bgRoot, BgImage = bg, PhotoBgImage = photoBg, Chara = chara, ClockChara = body, ClockCharaFace = face,
            Buttons = buttons, ClockObject = clockObj, ClockMain = main, ClockAudio = audio,
            ClockTexts = new[] { dateText, hm, ss, ampm }, ClockHints = hints,
        };
        SettingsMenusPart.Build(ctx);
        yield return null;
        CharacterPart.Build(ctx);
        yield return null;
        BackgroundPart.Build(ctx);
        PhotoPart.Build(ctx);
        yield return null;
        VoicePart.Build(ctx);
        AlarmVoicePart.Build(ctx);
        LanguagePart.Build(ctx);
        RingMenuPart.Build(ctx);
        AlarmListPart.Build(ctx);
        ctx.RunAfterBuild();
        yield return null;
        CapturePart.Build(ctx);
        yield return null;

        AppObjects.AddCommon(scene, ui, speedOn: true);
        yield return null;
    }
}
