/*
 * Checks the rotation convention, parent and child transforms, and the perspective camera's screen
 * rays. Expected rotations are built independently from single-axis turns with Axis, then compared
 * through Same and Near, which allow for float rounding. The ray cast tests use Near as well.
 */
using System.Numerics;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.World;

namespace CharaAlarm.Engine.Tests.World;

public class EulerAndTransformTests
{
    static Quaternion Axis(Vector3 axis, float deg) => Quaternion.CreateFromAxisAngle(axis, deg * MathF.PI / 180);

    /// <summary>
    /// A quaternion and its negative are the same rotation, so the absolute dot product is
    /// compared; for unit quaternions it is 1 when the rotations match.
    /// </summary>
    internal static void Same(Quaternion expected, Quaternion actual, float tol = 1e-5f) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1 - tol, $"expected {expected}, got {actual}");

    internal static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(90, 0, 0)]
    [InlineData(0, 90, 0)]
    [InlineData(0, 0, 90)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 200, 10)]
    [InlineData(-90, 33, 0)]
    public void Euler_angles_turn_z_then_x_then_y_and_read_back(float x, float y, float z)
    {
        var q = EulerAngles.ToQuaternion(new Vector3(x, y, z));
        // In a System.Numerics quaternion product the right factor acts first, so this reads z,
        // then x, then y.
        Same(Axis(Vector3.UnitY, y) * Axis(Vector3.UnitX, x) * Axis(Vector3.UnitZ, z), q);
        // reading back gives angles of the same rotation, each in [0, 360)
        var e = EulerAngles.FromQuaternion(q);
        Assert.All(new[] { e.X, e.Y, e.Z }, a => Assert.InRange(a, 0f, 360f));
        // The angles are compared as a rotation, not number by number, because different triples
        // can describe the same turn, as with x at 90, where y and z turn about one line.
        Same(q, EulerAngles.ToQuaternion(e));
    }

    [Fact]
    public void A_quarter_turn_about_x_is_the_known_quaternion_and_looks_down()
    {
        var q = EulerAngles.ToQuaternion(new Vector3(90, 0, 0));
        // A turn by 90 degrees stores the sine and cosine of half the angle, and both are
        // 0.7071068 at 45 degrees.
        Assert.Equal(0.7071068f, q.X, 5);
        Assert.Equal(0.7071068f, q.W, 5);
        Near(new Vector3(0, -1, 0), Vector3.Transform(Vector3.UnitZ, q));
    }

    [Fact]
    public void Children_follow_their_parent_and_world_values_can_be_set_through_it()
    {
        var host = TestScene.Boot(_ => { });
        var parent = host.Scene.Create("parent");
        parent.Transform.LocalPosition = new Vector3(1, 2, 3);
        parent.Transform.LocalRotation = Axis(Vector3.UnitY, 90);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = host.Scene.Create("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // +z of the parent points along world +x after its turn; its scale doubles the offset
        Near(new Vector3(3, 2, 3), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);

        // The way back undoes the parent in reverse: the offset (0, 0, 4) turned by -90 about y is
        // (-4, 0, 0), and halving it for the scale gives (-2, 0, 0).
        child.Transform.Position = new Vector3(1, 2, 7);
        Near(new Vector3(-2, 0, 0), child.Transform.LocalPosition);
        child.Transform.Rotation = Quaternion.Identity;
        Same(Quaternion.Identity, child.Transform.Rotation);
        Same(Axis(Vector3.UnitY, -90), child.Transform.LocalRotation);
        child.Transform.EulerAngles = new Vector3(0, 45, 0);
        Assert.Equal(45f, child.Transform.EulerAngles.Y, 3);
        // The parent already turns 90 about y, so the local angle is 45 - 90 = -45, read back as
        // 315.
        Assert.Equal(315f, child.Transform.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void A_perspective_camera_casts_rays_through_screen_points_within_its_angle_of_view()
    {
        var host = TestScene.Boot(_ => { });
        var o = host.Scene.Create("cam");
        o.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        var cam = o.AddComponent<Camera>();
        cam.Orthographic = false;
        // The angle of view is the vertical one, so the top edge lies 30 degrees above the axis.
        cam.FieldOfView = 60;
        cam.ScreenSize = new Vector2(720, 1280);

        var centre = cam.ScreenPointToRay(new Vector2(360, 640));
        Near(new Vector3(0, 1.5f, 0), centre.Origin);
        Near(Vector3.UnitZ, centre.Direction);
        // the top edge is half the field of view above the axis, the right edge by the aspect less
        var top = cam.ScreenPointToRay(new Vector2(360, 1280)).Direction;
        Assert.Equal(30f, MathF.Atan2(top.Y, top.Z) * 180 / MathF.PI, 3);
        var right = cam.ScreenPointToRay(new Vector2(720, 640)).Direction;
        // The half width at depth 1 is tan 30° times 720 / 1280, about 0.325, or some 18 degrees
        // to the side.
        Assert.Equal(MathF.Tan(MathF.PI / 6) * 720 / 1280, right.X / right.Z, 4);
        // a point projected to the screen comes back on the same ray
        var p = new Vector3(0.4f, 0.2f, 3f);
        var s = cam.WorldToScreenPoint(p);
        // Ray directions have unit length, so the expected vector from camera to point is
        // normalized too.
        Near(Vector3.Normalize(p - o.Transform.Position), cam.ScreenPointToRay(new Vector2(s.X, s.Y)).Direction);
    }
}
