using System.Numerics;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Ui;
using CharaAlarm.Engine.World;

namespace CharaAlarm.App.Ar;

/// Belongs to each placed character: turns it to face the camera every frame, remembers its
/// placement point, scale and outfit numbers, selects it for editing when the primary button is
/// held on it for half a second, and fills the edit window's dropdowns with its outfit.
public sealed class ARTargetCamera : Component
{
    public const string BodyTag = "Body";

    public float distance = 100;
    public float score;
    public Camera? targetCamera;
    public bool enableVerticalRotation = true;
    public Slider? scaleSlider, radiusSlider, angleSlider;
    public Dropdown? faceChangeDropdown, bodyChangeDropdown, poseChangeDropdown;
    public float scaleVal = 1;
    public int PoseNo, FaceNo, BodyNo;
    public Vector3 IPosition;
    public List<string> faceList = new(), bodyList = new(), poseList = new();
    HoldToSelect hold = new();

    protected override void Start()
    {
        IPosition = Transform.Position;
        scaleSlider = Scene.Find("ScaleSlider")?.GetComponent<Slider>();
        scaleVal = 1;
        radiusSlider = Scene.Find("RadiusSlider")?.GetComponent<Slider>();
        if (radiusSlider != null) radiusSlider.Value = 0;
        angleSlider = Scene.Find("AngleSlider")?.GetComponent<Slider>();
        if (angleSlider != null) angleSlider.Value = 0;
        faceChangeDropdown = Scene.Find("FaceChangeDropdown")?.GetComponent<Dropdown>();
        bodyChangeDropdown = Scene.Find("BodyChangeDropdown")?.GetComponent<Dropdown>();
        poseChangeDropdown = Scene.Find("PodeChangeDropdown")?.GetComponent<Dropdown>();
        targetCamera ??= Camera.Main(Scene);
    }

    protected override void Update()
    {
        FaceCamera();
        HoldToEdit();
    }

    /// Points the character's +z at the camera (only about the vertical axis unless vertical rotation is on).
    public void FaceCamera()
    {
        if (targetCamera == null || targetCamera.SceneObject.IsDestroyed) return;
        var own = Transform.Position;
        var target = targetCamera.Transform.Position;
        if (!enableVerticalRotation) target.Y = own.Y;
        var d = target - own;
        if (d.LengthSquared() < 1e-10f) return;
        Transform.Rotation = LookRotation(Vector3.Normalize(d));
    }

    /// The rotation turning +z onto `forward` with y staying as upright as it can.
    public static Quaternion LookRotation(Vector3 forward)
    {
        float yaw = MathF.Atan2(forward.X, forward.Z);
        float pitch = MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0);
    }

    void HoldToEdit()
    {
        var input = Game.Input;
        SceneObject? hit = null;
        bool selected = hold.Step(input.GetButton(0), input.GetButtonUp(0), CallEditWindow.OpenEditmenu,
            () => (hit = BodyUnderPointer()) != null, Game.Clock.DeltaTime);
        score = hold.score;
        if (selected && hit?.Transform.Parent?.SceneObject is { } chara) Select(chara);
    }

    /// The object of the "Body" collider the pointer's ray meets first, within `distance`; none
    /// over the screen's controls.
    SceneObject? BodyUnderPointer()
    {
        if (Camera.Main(Scene) is not { } cam || Game.Ui.IsPointerOverControl()) return null;
        var ray = cam.ScreenPointToRay(Game.Input.PointerPosition);
        return Physics.Raycast(Scene, ray, out var h, distance) && h.SceneObject.Tag == BodyTag ? h.SceneObject : null;
    }

    /// Makes `chara` the character being edited, sets the sliders to where it stands now (so the
    /// next slider event does not make it jump) and opens the edit window with its outfit.
    public void Select(SceneObject chara)
    {
        if (chara.GetComponent<ARTargetCamera>() is not { } t) return;
        Game.Log.Write(chara.Name);
        RaycastAR.ARobj = chara;
        RaycastAR.ARPos = t.IPosition;
        if (scaleSlider != null) scaleSlider.Value = t.scaleVal;
        var c = ArPlacement.GroundPoint(Camera.Main(Scene)?.Transform.Position ?? Vector3.Zero);
        float angle0 = ArPlacement.Angle(RaycastAR.ARPos, c), dist0 = ArPlacement.Radius(RaycastAR.ARPos, c);
        var now = chara.Transform.Position;
        float angle = ArPlacement.Angle(now, c), dist = ArPlacement.Radius(now, c);
        RaycastAR.ARradius = dist;
        RaycastAR.ARangle = angle;
        if (radiusSlider != null) radiusSlider.Value = dist - dist0;
        // the same direction can read as two angles a full turn apart; the offset is the short way
        if (angleSlider != null) angleSlider.Value = Wrap(angle - angle0);
        Scene.Find("AR_EditUI")?.GetComponent<CallEditWindow>()?.OnClickEditButton();
        FaceChange();
        BodyChange();
        PoseChange();
        hold.score = score = 0;
    }

    /// An angle in (−π, π].
    public static float Wrap(float a)
    {
        while (a > MathF.PI) a -= 2 * MathF.PI;
        while (a <= -MathF.PI) a += 2 * MathF.PI;
        return a;
    }

    (ARTargetCamera Target, ARCharaData[] Data)? Edited()
    {
        if (RaycastAR.ARobj is not { IsDestroyed: false } o || o.Scene != Scene || o.GetComponent<ARTargetCamera>() is not { } t) return null;
        return (t, o.GetComponent<FaceList>()?.data ?? []);
    }

    /// The face dropdown: the faces of the edited character's body and pose.
    public void FaceChange()
    {
        if (Edited() is not var (t, data)) return;
        Fill(faceChangeDropdown, faceList, OutfitRules.FaceOptions(data, t.BodyNo, t.PoseNo, Game.Log), t.FaceNo);
    }

    /// The body dropdown: every body of the edited character.
    public void BodyChange()
    {
        if (Edited() is not var (t, data)) return;
        Fill(bodyChangeDropdown, bodyList, OutfitRules.BodyOptions(data), t.BodyNo);
    }

    /// The pose dropdown: the poses of the edited character's body.
    public void PoseChange()
    {
        if (Edited() is not var (t, data)) return;
        Fill(poseChangeDropdown, poseList, OutfitRules.PoseOptions(data, t.BodyNo, Game.Log), t.PoseNo);
    }

    static void Fill(Dropdown? dropdown, List<string> buffer, string[] names, int selected)
    {
        buffer.Clear();
        buffer.AddRange(names);
        if (dropdown == null) return;
        dropdown.ClearOptions();
        dropdown.AddOptions(buffer);
        dropdown.SetValueWithoutNotify(selected);
        dropdown.RefreshShownValue();
    }

    /// Shows the figure of the current body and pose on "base".
    public void ShowFigure()
    {
        var data = GetComponent<FaceList>()?.data ?? [];
        if (SceneObject.Find("base")?.GetComponent<SpriteRenderer>() is { } r && OutfitRules.Figure(data, BodyNo, PoseNo, Game.Log) is { } path)
            r.Sprite = Game.Assets.LoadSprite(path);
    }

    /// Shows the face overlay of the current body, pose and face on "face".
    public void ShowFace()
    {
        var data = GetComponent<FaceList>()?.data ?? [];
        if (SceneObject.Find("face")?.GetComponent<SpriteRenderer>() is { } r && OutfitRules.FaceOverlay(data, BodyNo, PoseNo, FaceNo, Game.Log) is { } path)
            r.Sprite = Game.Assets.LoadSprite(path);
    }

    protected override Component CloneForCopy()
    {
        var c = (ARTargetCamera)base.CloneForCopy();
        c.hold = new HoldToSelect();
        c.faceList = new List<string>();
        c.bodyList = new List<string>();
        c.poseList = new List<string>();
        return c;
    }
}
