using System.Numerics;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;
using CharaAlarm.Engine.World;

namespace CharaAlarm.App.Ar;

/// Places characters on the floor and serves the edit window's scale, radius and angle sliders
/// and its delete control. The statics describe the character being edited and outlive a visit.
public sealed class RaycastAR : Component
{
    public const string GroundTag = "Ground";

    public static SceneObject? ARobj;
    public static Vector3 ARPos;
    public static float ARradius;
    public static float ARangle;

    public SceneObject? RaycastGround;
    public SceneObject? SetsumeiText;
    public bool isPushReloadButton;
    public TimeSpan allowTime = TimeSpan.FromSeconds(1);
    public TimeSpan pastTime;
    public DateTime reloadTime;
    public Button? cameraBtn;
    public Button? characterBtn;
    public Button? resetBtn;
    public SceneObject? mainUI;
    public bool SetRayGround = true;
    public ARCharacterSelect? ARChara;
    public SceneObject? blackRawImage;

    /// The character being edited, when it still stands; slider and delete operations act only on it.
    SceneObject? Live => ARobj is { IsDestroyed: false } o && o.Scene == Scene ? o : null;

    protected override void Start()
    {
        Game.Assets.UnloadUnused();
        if (blackRawImage?.GetComponent<RawImage>() is { } overlay)
        {
            blackRawImage.SetActive(true);
            Scene.Tweens.Alpha(overlay, 0f, 1.0, () => blackRawImage.SetActive(false));
        }
        SetRayGround = false;
        RaycastGround?.SetActive(false);
        SetsumeiText?.SetActive(false);
        mainUI?.SetActive(true);
    }

    /// Arms placement: the next tap on the ground stands a character there.
    public void AddCharatest()
    {
        if (characterBtn != null) characterBtn.Interactable = false;
        SetRayGround = true;
        RaycastGround?.SetActive(true);
        SetsumeiText?.SetActive(true);
    }

    protected override void Update()
    {
        if (isPushReloadButton)
        {
            pastTime = Game.Clock.Now - reloadTime;
            if (pastTime > allowTime) isPushReloadButton = false;
        }
        if (!SetRayGround || !Game.Input.GetButtonDown(0)) return;
        if (Camera.Main(Scene) is not { } cam) return;
        var ray = cam.ScreenPointToRay(Game.Input.PointerPosition);
        if (Game.Ui.IsPointerOverControl()) return;   // the tap belongs to the controls
        TryPlace(ray, cam);
    }

    /// Places a character where the ray meets the ground, if it passes every check; true when it did.
    public bool TryPlace(in Ray ray, Camera cam)
    {
        if (!SetRayGround) return false;
        if (ArPlacement.OnGround(ray) is not { } p) return false;
        if (!Physics.Raycast(Scene, ray, out var hit) || hit.SceneObject.Tag != GroundTag) return false;
        if (ARChara?.ARCharaObj is not { Length: > 0 } templates) return false;
        int index = Math.Clamp(ARChara.select, 0, templates.Length - 1);
        if (index != ARChara.select) Game.Log.Write("data is null");
        ARPos = p;
        ARobj = SceneObject.Instantiate(templates[index]);
        ARobj.Transform.Position = ARPos;
        var c = ArPlacement.GroundPoint(cam.Transform.Position);
        ARangle = ArPlacement.Angle(ARPos, c);
        ARradius = ArPlacement.Radius(ARPos, c);
        RaycastGround?.SetActive(false);
        SetsumeiText?.SetActive(false);
        if (cameraBtn != null) cameraBtn.Interactable = true;
        if (resetBtn != null) resetBtn.Interactable = true;
        if (characterBtn != null) characterBtn.Interactable = true;
        SetRayGround = false;
        CallEditWindow.syokaiAr = true;
        return true;
    }

    Vector3 CameraGround => Camera.Main(Scene) is { } cam ? ArPlacement.GroundPoint(cam.Transform.Position) : Vector3.Zero;

    public void TargetScaleSlider(float val)
    {
        if (Live is not { } o) return;
        o.Transform.LocalScale = new Vector3(val, val, val);
        if (o.GetComponent<ARTargetCamera>() is { } t) t.scaleVal = val;
    }

    public void TargetPositionSlider(float val)
    {
        if (Live is not { } o) return;
        var c = CameraGround;
        ARradius = ArPlacement.Radius(ARPos, c) + val;
        o.Transform.Position = ArPlacement.FromPolar(c, ARangle, ARradius);
    }

    public void TargetPositionSliderX(float val)
    {
        if (Live is not { } o) return;
        var c = CameraGround;
        ARangle = ArPlacement.Angle(ARPos, c) + val;
        o.Transform.Position = ArPlacement.FromPolar(c, ARangle, ARradius);
    }

    /// Removes the character being edited and toggles the edit window.
    public void DeleteAR()
    {
        if (Live is not { } o) return;
        o.Destroy();
        Scene.Find("AR_EditUI")?.GetComponent<CallEditWindow>()?.OnClickEditButton();
    }

    /// The face dropdown: a new face for the character being edited.
    public void ChangeFace(int result)
    {
        if (Live?.GetComponent<ARTargetCamera>() is not { } t) return;
        t.FaceNo = result;
        t.ShowFace();
    }

    /// The body dropdown: a new body; the face and the pose and face lists stay as they are.
    public void ChangeBody(int result)
    {
        if (Live?.GetComponent<ARTargetCamera>() is not { } t) return;
        t.BodyNo = result;
        t.ShowFigure();
    }

    /// The pose dropdown: a new pose, its faces in the face dropdown, and the face shown again.
    public void ChangePose(int result)
    {
        if (Live?.GetComponent<ARTargetCamera>() is not { } t) return;
        t.PoseNo = result;
        t.ShowFigure();
        t.FaceChange();
        ChangeFace(t.FaceNo);
    }

    public void ResetScene()
    {
        if (isPushReloadButton) return;
        isPushReloadButton = true;
        reloadTime = Game.Clock.Now;
    }

    public void OnCallTitle() => isPushReloadButton = true;
}
