using System.Collections;
using System.Numerics;
using CharaAlarm.App.Ar;
using CharaAlarm.App.Capture;
using CharaAlarm.App.Content;
using CharaAlarm.App.Ui;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;
using CharaAlarm.Engine.World;

namespace CharaAlarm.App.Scenes;

/// The AR screen ("Camera"): the AR camera draws the webcam picture, the floor target and the
/// placed characters into a render texture shown full screen under the controls.
public sealed class CameraScene(ContentCatalogue content) : ISceneBuilder
{
    /// Height of the camera above the floor, in metres (scene units): a phone held at chest height.
    public const float CameraHeight = 1.35f;
    /// Field of view before the camera's own angle is known.
    public const float DefaultFieldOfView = 43f;
    /// Figure pixels per metre: the 1024-pixel figures stand about 1.5 m tall.
    public const float FigurePixelsPerUnit = 640f;
    /// The face overlay sits this far in front of the figure, so it never fights it for depth.
    public const float FaceLift = 0.002f;
    /// Size of the ground target, metres.
    public const float GroundTargetSize = 0.9f;

    /// Slider ranges: scale factor, metres nearer or farther, radians around the viewer.
    public const float ScaleMin = 0.5f, ScaleMax = 2f;
    public const float RadiusMin = -1.5f, RadiusMax = 5f;
    public const float AngleMin = -1.2f, AngleMax = 1.2f;

    public int EstimatedSteps => 3;

    public IEnumerator Build(Scene scene)
    {
        var ui = new UiFactory(scene, content);
        var world = scene.Game.Services.Get<IWorldRenderer>();

        // the world: the AR camera with the picture in front of it, the ground, the templates
        var camObj = scene.Create("ARCamera");
        camObj.Tag = Camera.MainCameraTag;
        camObj.Transform.LocalPosition = new Vector3(0, CameraHeight, 0);
        var cam = camObj.AddComponent<Camera>();
        cam.Orthographic = false;
        cam.FieldOfView = DefaultFieldOfView;
        cam.NearClipPlane = 0.1f;
        cam.FarClipPlane = 1000f;
        cam.BackgroundColor = new Color(0.2f, 0.21f, 0.23f);
        var size = scene.Game.Services.Renderer.CanvasSize;
        cam.ScreenSize = size;
        if (world != null)
        {
            cam.TargetTexture = world.CreateRenderTexture((int)size.X, (int)size.Y, "ar-view");
            cam.OwnsTargetTexture = true;
            cam.TargetFollowsPixelScale = true;
        }

        var picture = scene.Create("WebCamQuad", camObj.Transform);
        var quad = picture.AddComponent<QuadRenderer>();
        quad.RenderQueue = Renderer.BackgroundQueue;
        quad.QuarterTurns = 1;   // the picture lies on its side until WebCam turns the quad upright
        float d = 6400f / DefaultFieldOfView;
        float h = 2 * d * MathF.Tan(DefaultFieldOfView * MathF.PI / 360f);
        quad.Size = new Vector2(h, h * 16f / 9f);
        picture.Transform.LocalPosition = new Vector3(0, 0, d);
        var webcam = picture.AddComponent<WebCam>();
        webcam.quadWebcam = picture;
        webcam.mCamera = cam;

        var ground = scene.Create("Ground");
        ground.Tag = RaycastAR.GroundTag;
        ground.AddComponent<PlaneCollider>();
        ground.Transform.EulerAngles = new Vector3(-90, 0, 0);
        var target = scene.Create("RaycastGround", ground.Transform);
        var targetSprite = target.AddComponent<SpriteRenderer>();
        targetSprite.Sprite = ui.Picture(content.ArGround);
        targetSprite.RenderQueue = Renderer.FloorQueue;
        if (targetSprite.Sprite is { } gs) targetSprite.PixelsPerUnit = gs.Width / GroundTargetSize;
        target.AddComponent<GroundCursor>();
        target.Transform.Position = new Vector3(0, 0.005f, 2);
        target.SetActive(false);

        var gyro = camObj.AddComponent<Gyro>();
        gyro.ground = ground;

        var templates = Templates(scene);
        yield return null;

        // the controls
        var canvas = Layers.Screen.Create(scene);
        var view = ui.Overlay("ARView", canvas.Transform, Color.White);
        view.Texture = cam.TargetTexture;
        cam.TargetTextureReplaced += t => view.Texture = t;
        if (view.Texture == null) view.Color = cam.BackgroundColor;
        view.RaycastTarget = false;
        var hint = ui.Label("NoCameraHint", canvas.Transform, new TextOptions
        {
            // in the top band, under the guide's lines: no character stands up there
            Text = ui.Scene.Game.Texts["camera.no_camera"], FontSize = 34, Place = new Place(Anchors.Top, new Vector2(680, 60), new Vector2(0, -310)),
            Outline = new Color(0, 0, 0, 0.6f), OutlineWidth = 3,
        });
        hint.SceneObject.SetActive(false);
        webcam.noCameraHint = hint.SceneObject;

        var mainUI = ui.Fill("mainUI", canvas.Transform);
        var back = ui.IconButton("BackButton", mainUI.Transform, "back", new Vector2(0f, 1f), new Vector2(80, -80), 112);
        var rotate = ui.IconButton("RotateButton", mainUI.Transform, "rotate", new Vector2(1f, 1f), new Vector2(-80, -80), 112);
        rotate.AddListener(webcam.RotationCam);
        ui.Image("ARTitle", mainUI.Transform, ui.UiSprite("ar_title"), new Place(Anchors.Top, new Vector2(360, 103), new Vector2(0, -50)),
            touchable: false, keepAspect: true).SceneObject.AddComponent<FadeARImage>();
        var instruction = ui.Label("SetsumeiText", canvas.Transform, new TextOptions
        {
            Text = ui.Scene.Game.Texts["camera.place_hint"], FontSize = 34, Place = new Place(new Vector2(0.5f, 0.8f), new Vector2(680, 70)),
            Outline = ArGuidePart.Outline, OutlineWidth = 4,
        });
        yield return null;

        var raycast = scene.Create("RaycastAR").AddComponent<RaycastAR>();
        var (photo, cameraButton) = ArPhotoPart.Build(ui, mainUI.Transform);
        photo.RenderTextureRef = () => ReadView(scene, cam);
        var guide = ArGuidePart.Build(ui, mainUI.Transform, cameraButton);
        var chooser = ArChooserPart.Build(ui, mainUI.Transform, templates, cameraButton, guide.SceneObject, raycast.AddCharatest);
        raycast.ARChara = chooser;
        raycast.RaycastGround = target;
        raycast.SetsumeiText = instruction.SceneObject;
        raycast.characterBtn = scene.Find("CharacterButton")?.GetComponent<Button>();
        raycast.cameraBtn = cameraButton;
        raycast.mainUI = mainUI;

        var edit = ArEditWindowPart.Build(ui, mainUI.Transform, canvas.Transform);
        SliderIn(ui, edit.SliderRows[0], ArEditWindowPart.SliderNames[0], ScaleMin, ScaleMax, 1f, raycast.TargetScaleSlider);
        SliderIn(ui, edit.SliderRows[1], ArEditWindowPart.SliderNames[1], RadiusMin, RadiusMax, 0f, raycast.TargetPositionSlider);
        SliderIn(ui, edit.SliderRows[2], ArEditWindowPart.SliderNames[2], AngleMin, AngleMax, 0f, raycast.TargetPositionSliderX);
        edit.Delete.AddListener(raycast.DeleteAR);
        edit.Body.AddListener(raycast.ChangeBody);
        edit.Pose.AddListener(raycast.ChangePose);
        edit.Face.AddListener(raycast.ChangeFace);

        var top = Layers.Fade.Create(scene);
        var black = ui.Overlay("blackRawImage", top.Transform, Color.Black);
        black.RaycastTarget = false;   // a fade does not swallow clicks
        webcam.blackRawImage = black.SceneObject;
        raycast.blackRawImage = black.SceneObject;
        back.AddListener(webcam.OnCallClockMain);
        AppObjects.AddCommon(scene, ui, speedOn: false);
    }

    /// A slider on the right of an edit-window row (the row holds its label on the left).
    static Slider SliderIn(UiFactory ui, Transform row, string name, float min, float max, float value, Action<float> onChange)
    {
        var track = ui.Image(name, row, ui.UiSprite("slider_track"), new Place(Anchors.Right, new Vector2(460, 28), new Vector2(-10, 0), Anchors.Right));
        var fillArea = ui.Fill(name + "Fill", track.Transform);
        var fill = fillArea.AddComponent<Image>();
        fill.Sprite = ui.UiSprite("slider_fill");
        fill.Type = ImageType.Sliced;
        fill.RaycastTarget = false;
        var knob = ui.Image(name + "Knob", track.Transform, ui.UiSprite("slider_knob"),
            new Place(new Vector2(0f, 0.5f), new Vector2(64, 64), Vector2.Zero, new Vector2(0.5f, 0.5f)), touchable: false);
        // a press a little above or below the thin track still reaches it
        var hit = ui.Image(name + "Hit", track.Transform, null, Place.Sized(500, 76));
        hit.Color = Color.Clear;
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.TargetGraphic = knob;
        slider.FillRect = fillArea.RectTransform;
        slider.HandleRect = knob.RectTransform;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(value);
        slider.AddListener(onChange);
        return slider;
    }

    /// The world as the AR camera drew it last (no controls on it), for the photo.
    static PhotoPixels? ReadView(Scene scene, Camera cam)
    {
        if (cam.TargetTexture is not { } target || scene.Game.Services.Get<IWorldRenderer>() is not { } world) return null;
        var rgba = new byte[target.Width * target.Height * 4];
        world.ReadPixels(target, rgba);
        return new PhotoPixels(target.Width, target.Height, rgba);
    }

    /// One template per character: a root that faces the camera, with the figure ("base", carrying
    /// the collider tagged "Body") and the face overlay ("face") standing on the root's origin.
    SceneObject[] Templates(Scene scene)
    {
        var holder = scene.Create("ARTemplates");
        holder.SetActive(false);
        var pivot = new Vector2(0.5f, 1f - content.FeetBaseline / (float)content.FigureHeight);
        var result = new SceneObject[content.Characters.Length];
        for (int i = 0; i < result.Length; i++)
        {
            var pose = content.Characters[i].Bodies[0].Poses[0];
            var root = scene.Create("ARChara" + i, holder.Transform);
            root.AddComponent<ARTargetCamera>().enableVerticalRotation = false;
            root.AddComponent<FaceList>().data = FaceList.From(content.Characters[i], content, scene.Game.Texts);
            var look = root.AddComponent<ArFigure>();
            look.FigurePath = content.Path(pose.Figure);
            look.FacePath = content.Path(pose.Faces[0].Overlay);
            // the picture is seen upright from its −z side; the root's +z looks at the camera
            var turned = EulerAngles.ToQuaternion(new Vector3(0, 180, 0));
            var body = scene.Create("base", root.Transform);
            body.Transform.LocalRotation = turned;
            var bodySprite = body.AddComponent<SpriteRenderer>();
            bodySprite.Pivot = pivot;
            bodySprite.PixelsPerUnit = FigurePixelsPerUnit;
            body.Tag = "Body";
            float figH = content.FigureHeight / FigurePixelsPerUnit, figW = content.FigureWidth / FigurePixelsPerUnit;
            var box = body.AddComponent<BoxCollider>();
            box.Size = new Vector3(figW * 0.55f, figH * 0.92f, 0.25f);
            box.Center = new Vector3(0, figH * 0.92f / 2, 0);
            var face = scene.Create("face", root.Transform);
            face.Transform.LocalRotation = turned;
            face.Transform.LocalPosition = new Vector3(0, 0, FaceLift);
            var faceSprite = face.AddComponent<SpriteRenderer>();
            faceSprite.Pivot = pivot;
            faceSprite.PixelsPerUnit = FigurePixelsPerUnit;
            faceSprite.SortingOrder = 1;
            result[i] = root;
        }
        return result;
    }
}
