using System.Numerics;

namespace CharaAlarm.Engine.World;

/// Euler angles in degrees, applied z first, then x, then y (roll, pitch, yaw).
public static class EulerAngles
{
    const double ToRad = Math.PI / 180, ToDeg = 180 / Math.PI;

    public static Quaternion ToQuaternion(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll((float)(degrees.Y * ToRad), (float)(degrees.X * ToRad), (float)(degrees.Z * ToRad));

    /// The angles of a rotation, each in [0, 360). Looking straight up or down, z is 0 and y carries the turn.
    public static Vector3 FromQuaternion(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        double x = q.X, y = q.Y, z = q.Z, w = q.W;
        // forward (0,0,1), right (1,0,0) and up (0,1,0) turned by q
        double fx = 2 * (x * z + w * y), fy = 2 * (y * z - w * x), fz = 1 - 2 * (x * x + y * y);
        double rx = 1 - 2 * (y * y + z * z), ry = 2 * (x * y + w * z), rz = 2 * (x * z - w * y);
        double uy = 1 - 2 * (x * x + z * z);
        double pitch = Math.Asin(Math.Clamp(-fy, -1, 1));
        double yaw, roll;
        if (Math.Cos(pitch) > 1e-5)
        {
            yaw = Math.Atan2(fx, fz);
            roll = Math.Atan2(ry, uy);
        }
        else
        {
            roll = 0;
            yaw = Math.Atan2(-rz, rx);
        }
        return new Vector3(Wrap(pitch * ToDeg), Wrap(yaw * ToDeg), Wrap(roll * ToDeg));
    }

    static float Wrap(double deg)
    {
        var d = deg % 360;
        if (d < 0) d += 360;
        if (d >= 359.99995) d = 0;   // -0.00001 would read as 360
        return (float)d;
    }
}
