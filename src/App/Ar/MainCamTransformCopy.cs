using CharaAlarm.Engine.Core;

namespace CharaAlarm.App.Ar;

/// Makes its own camera follow the main camera: position, rotation and field of view.
public sealed class MainCamTransformCopy : Component
{
    Camera? own;

    protected override void Start() => own = GetComponent<Camera>();

    protected override void Update()
    {
        if (Camera.Main(Scene) is not { } main || main == own) return;
        Transform.Position = main.Transform.Position;
        Transform.Rotation = main.Transform.Rotation;
        if (own != null) own.FieldOfView = main.FieldOfView;
    }
}
