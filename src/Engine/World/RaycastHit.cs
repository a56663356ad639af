using System.Numerics;
using CharaAlarm.Engine.Core;

namespace CharaAlarm.Engine.World;

/// Where a ray met a collider: the point, the surface normal there and the distance from the ray's origin.
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
}
