using CharaAlarm.Engine.Core;

namespace CharaAlarm.App.Ar;

/// Keeps the ground target under the pointer while it is shown, so the user sees where a click
/// will stand the character.
public sealed class GroundCursor : Component
{
    protected override void Update()
    {
        if (Camera.Main(Scene) is not { } cam) return;
        if (ArPlacement.OnGround(cam.ScreenPointToRay(Game.Input.PointerPosition)) is { } p && ArPlacement.Radius(p, cam.Transform.Position) < 30)
            Transform.Position = p with { Y = 0.005f };
    }
}
