using System.Numerics;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.World;

namespace CharaAlarm.App.Ar;

/// Turns the AR camera with the device's attitude, and the ground with the camera's heading.
public sealed class Gyro : Component
{
    /// A quarter turn about x: the phone's frame looks down its back, the scene's camera along +z.
    public static readonly Quaternion _BASE_ROTATION = EulerAngles.ToQuaternion(new Vector3(90, 0, 0));

    public Transform? m_transform;
    public SceneObject? ground;

    IAttitudeSource? attitude;

    /// The camera's local rotation for an attitude reported in the platform's right-handed frame.
    public static Quaternion CameraRotation(Quaternion a) => _BASE_ROTATION * new Quaternion(-a.X, -a.Y, a.Z, a.W);

    /// The ground's world rotation for the camera's local rotation: only its heading counts.
    public static Quaternion GroundRotation(Quaternion cameraLocal) =>
        EulerAngles.ToQuaternion(new Vector3(-90, EulerAngles.FromQuaternion(cameraLocal).Y, 0));

    protected override void Start()
    {
        attitude = Game.Services.Get<IAttitudeSource>();
        if (attitude != null) attitude.Enabled = true;
        m_transform = Transform;
    }

    protected override void Update()
    {
        if (attitude == null || m_transform == null) return;
        m_transform.LocalRotation = CameraRotation(attitude.Attitude);
        if (ground != null) ground.Transform.Rotation = GroundRotation(m_transform.LocalRotation);
    }
}
