using System.Numerics;

namespace CharaAlarm.Engine.World;

/// An endless plane through the object's origin: the plane of its local x and y axes (where a
/// quad lies), hit from either side.
public sealed class PlaneCollider : Collider
{
    protected override bool HitLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal)
    {
        normal = origin.Z >= 0 ? Vector3.UnitZ : -Vector3.UnitZ;
        t = 0;
        if (MathF.Abs(direction.Z) < 1e-12f) return false;
        t = -origin.Z / direction.Z;
        return t >= 0;
    }
}
