using System.Numerics;
using CharaAlarm.Engine.Core;

namespace CharaAlarm.Engine.World;

/// A shape that ray casts can hit; the object's tag names what it is ("Ground", "Body").
public abstract class Collider : Component
{
    /// The nearest point where the ray enters the shape, in world space; false when it misses.
    internal bool Raycast(in Ray ray, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var toWorld = Transform.LocalToWorld;
        if (!Matrix4x4.Invert(toWorld, out var toLocal)) return false;
        var o = Vector3.Transform(ray.Origin, toLocal);
        var d = Vector3.TransformNormal(ray.Direction, toLocal);
        if (!HitLocal(o, d, out var t, out var n)) return false;
        var p = Vector3.Transform(o + d * t, toWorld);
        distance = Vector3.Distance(ray.Origin, p);
        // normals go through the inverse transpose
        var wn = Vector3.TransformNormal(n, Matrix4x4.Transpose(toLocal));
        normal = wn.LengthSquared() > 0 ? Vector3.Normalize(wn) : Vector3.UnitY;
        return true;
    }

    /// The hit in local space: the parameter t ≥ 0 along the local direction and the local normal.
    protected abstract bool HitLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal);
}
