/*
 * Intersects a local-space ray with the box by narrowing one entry-to-exit interval across the
 * three axes; Collider.Raycast supplies the ray and takes the result back to world space.
 */
using System.Numerics;

namespace CharaAlarm.Engine.World;

/// A box of Size around Center, in the object's local space. A ray that starts inside does not hit it.
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    protected override bool HitLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal)
    {
        t = 0;
        normal = default;
        var min = Center - Size / 2;
        var max = Center + Size / 2;
        float tNear = float.NegativeInfinity, tFar = float.PositiveInfinity;
        int axis = -1;
        for (int i = 0; i < 3; i++)
        {
            float o = origin[i], d = direction[i], lo = min[i], hi = max[i];
            // Nearly parallel to these two faces, so instead of dividing by d it only checks that
            // the origin lies between them.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float t1 = (lo - o) / d, t2 = (hi - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            // The latest entry is where the ray is inside all three slabs; its axis picks the face
            // for the normal.
            if (t1 > tNear) { tNear = t1; axis = i; }
            if (t2 < tFar) tFar = t2;
            if (tNear > tFar) return false;
        }
        // Negative entry: the origin is inside or past the box. No axis: the direction is near
        // zero throughout.
        if (axis < 0 || tNear < 0) return false;
        t = tNear;
        var n = Vector3.Zero;
        // Faces against the ray: from z = -2 along +z, the default box gives t = 1.5 and normal
        // (0, 0, -1).
        n[axis] = direction[axis] > 0 ? -1 : 1;
        normal = n;
        return true;
    }
}
