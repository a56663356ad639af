using System.Numerics;
using CharaAlarm.Engine.Core;

namespace CharaAlarm.App.Ar;

/// Belongs to each placed character: turns it to face the camera every frame and remembers its
/// placement point, scale and outfit numbers.
public sealed class ARTargetCamera : Component
{
    public float distance = 100;
    public float score;
    public Camera? targetCamera;
    public bool enableVerticalRotation = true;
    public float scaleVal = 1;
    public int PoseNo, FaceNo, BodyNo;
    public Vector3 IPosition;

    protected override void Start()
    {
        IPosition = Transform.Position;
        scaleVal = 1;
        targetCamera ??= Camera.Main(Scene);
    }

    protected override void Update() => FaceCamera();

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
}
