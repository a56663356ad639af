/*
 * Checks the arithmetic under the camera screen without a host or a scene. One half turns a phone
 * attitude into a camera rotation and a ground rotation; the other turns a ray into a floor point
 * and moves that point by angle and radius about the viewer. Expected values are written out by
 * hand and compared through Same and Near, which leave room for float rounding.
 */
using System.Numerics;
using CharaAlarm.App.Ar;
using CharaAlarm.Engine.World;

namespace CharaAlarm.App.Tests.Ar;

public class AttitudeAndPlacementMathTests
{
    /// <summary>
    /// Sine and cosine of 45 degrees, so a quaternion with H in x and in w is a quarter turn about
    /// x.
    /// </summary>
    const float H = 0.7071068f;

    /// <summary>
    /// q and -q are the same rotation, so the sign of the dot product is dropped; 1 means equal for
    /// unit quaternions.
    /// </summary>
    static void Same(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1 - 1e-5f, $"expected {expected}, got {actual}");

    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void The_attitude_turns_the_camera_as_the_phone_turns()
    {
        // lying flat, screen up: the camera looks straight down
        Same(Gyro._BASE_ROTATION, Gyro.CameraRotation(Quaternion.Identity));
        Same(new Quaternion(H, 0, 0, H), Gyro._BASE_ROTATION);
        Near(new Vector3(0, -1, 0), Vector3.Transform(Vector3.UnitZ, Gyro.CameraRotation(Quaternion.Identity)));
        // held upright (a quarter turn about the phone's x): the camera looks along +z
        Same(Quaternion.Identity, Gyro.CameraRotation(new Quaternion(H, 0, 0, H)));
        // a turn about the phone's z alone passes through unchanged
        var (s, c) = MathF.SinCos(0.4f);
        var a = new Quaternion(0, 0, s, c);
        // The right factor acts first in System.Numerics, so the turn applies in the phone's own
        // frame and the base rotation follows.
        Same(Gyro._BASE_ROTATION * a, Gyro.CameraRotation(a));
    }

    [Theory]
    [InlineData(30, 0)]
    [InlineData(30, 25)]
    [InlineData(-20, 10)]
    [InlineData(120, -40)]
    public void The_ground_follows_only_the_heading(float heading, float roll)
    {
        // an upright phone turned to a heading, then pitched and rolled in many ways
        var reference = Gyro.GroundRotation(EulerAngles.ToQuaternion(new Vector3(0, heading, 0)));
        foreach (var pitch in new[] { -30f, 0f, 15f, 45f })
            Same(reference, Gyro.GroundRotation(EulerAngles.ToQuaternion(new Vector3(pitch, heading, roll))));
        Same(EulerAngles.ToQuaternion(new Vector3(-90, heading, 0)), reference);
    }

    [Fact]
    public void The_worked_placement_example()
    {
        var camera = new Vector3(0, 1.5f, 0);
        // The ray falls 0.6 per unit from 1.5, so it lands after 2.5 units, at z = 2.5 * 0.8 = 2.
        var p = ArPlacement.OnGround(new Ray(camera, new Vector3(0, -0.6f, 0.8f)))!.Value;
        Near(new Vector3(0, 0, 2), p);
        var c = ArPlacement.GroundPoint(camera);
        float angle = ArPlacement.Angle(p, c), radius = ArPlacement.Radius(p, c);
        Assert.Equal(MathF.PI / 2, angle, 4);
        Assert.Equal(2f, radius, 4);
        // radius slider 1, then angle slider 0.5
        radius = ArPlacement.Radius(p, c) + 1;
        Near(new Vector3(0, 0, 3), ArPlacement.FromPolar(c, angle, radius));
        angle = ArPlacement.Angle(p, c) + 0.5f;
        // The angle is pi/2 + 0.5: 3 * cos gives -1.4383 and 3 * sin gives 2.6327.
        Near(new Vector3(-1.4383f, 0, 2.6327f), ArPlacement.FromPolar(c, angle, radius));
    }

    /// <summary>
    /// The last row starts at height 0 and points down, yet gives nothing: the origin must be
    /// strictly above the floor.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> NoGround => new()
    {
        { "pointing up", new(0, 1.5f, 0), new(0, 0.2f, 1) },
        { "level", new(0, 1.5f, 0), new(0, 0, 1) },
        { "from below the floor", new(0, -0.5f, 0), new(0, -0.5f, 1) },
        { "from the floor itself", new(0, 0, 0), new(0, -0.5f, 1) },
    };

    [Theory]
    [MemberData(nameof(NoGround))]
    public void Rays_that_cannot_reach_the_floor_from_above_give_no_point(string name, Vector3 origin, Vector3 direction) =>
        Assert.True(ArPlacement.OnGround(new Ray(origin, direction)) == null, name);
}
