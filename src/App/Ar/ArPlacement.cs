using System.Numerics;
using CharaAlarm.Engine.World;

namespace CharaAlarm.App.Ar;

/// The geometry of placing characters on the ground plane y = 0, in polar form around the point
/// on the ground under the camera.
public static class ArPlacement
{
    /// The camera ground point: the camera's position with y set to 0.
    public static Vector3 GroundPoint(Vector3 camera) => new(camera.X, 0, camera.Z);

    /// Where the ray meets the ground plane; null when it does not point down or starts below it.
    public static Vector3? OnGround(in Ray ray)
    {
        if (!(ray.Direction.Y < 0) || !(ray.Origin.Y > 0)) return null;
        float dot = Vector3.Dot(-Vector3.UnitY, ray.Direction);
        float t = 1f / dot * ray.Origin.Y;
        var p = ray.Origin + ray.Direction * t;
        return p with { Y = 0 };
    }

    /// Direction angle of p seen from c, radians: 0 along +x, π/2 along +z.
    public static float Angle(Vector3 p, Vector3 c) => MathF.Atan2(p.Z - c.Z, p.X - c.X);

    /// Ground distance from c to p.
    public static float Radius(Vector3 p, Vector3 c) => Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(c.X, c.Z));

    /// The ground point at that angle and distance from c.
    public static Vector3 FromPolar(Vector3 c, float angle, float radius) =>
        new(c.X + MathF.Cos(angle) * radius, 0, c.Z + MathF.Sin(angle) * radius);
}
