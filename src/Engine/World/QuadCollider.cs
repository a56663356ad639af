using System.Numerics;

namespace CharaAlarm.Engine.World;

/// A rectangle of Size centred on Center in the object's local x–y plane, hit from either side.
public sealed class QuadCollider : Collider
{
    public Vector2 Center { get; set; }
    public Vector2 Size { get; set; } = Vector2.One;

    protected override bool HitLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal)
    {
        normal = origin.Z >= 0 ? Vector3.UnitZ : -Vector3.UnitZ;
        t = 0;
        if (MathF.Abs(direction.Z) < 1e-12f) return false;
        t = -origin.Z / direction.Z;
        if (t < 0) return false;
        var p = origin + direction * t;
        return MathF.Abs(p.X - Center.X) <= Size.X / 2 && MathF.Abs(p.Y - Center.Y) <= Size.Y / 2;
    }
}
