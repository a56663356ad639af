/*
 * Checks ray casts against plane, box and quad colliders. World sets up a floor, a box and an
 * upright sign, each with its own tag, and the table in Cases fires rays into it and names the
 * expected tag and distance. The other tests switch the box off in different ways, or cast at a
 * box that is turned and scaled.
 */
using System.Numerics;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.World;

namespace CharaAlarm.Engine.Tests.World;

public class RaycastTests
{
    static (Headless.HeadlessHost Host, SceneObject Floor, SceneObject Box, SceneObject Sign) World()
    {
        var host = TestScene.Boot(_ => { });
        var s = host.Scene;
        var floor = s.Create("floor");
        floor.Tag = "Ground";
        floor.Transform.EulerAngles = new Vector3(-90, 0, 0);   // a quad's plane laid flat
        floor.AddComponent<PlaneCollider>();
        var box = s.Create("box");
        box.Tag = "Body";
        // The box is one unit wide, so it spans z 3.5 to 4.5 and stands on the floor from y 0 to
        // 1.
        box.Transform.LocalPosition = new Vector3(0, 0.5f, 4);
        box.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        var sign = s.Create("sign");
        sign.Tag = "Sign";
        sign.Transform.LocalPosition = new Vector3(3, 1, 6);
        // The sign covers x 2 to 4 and y 0 to 2 at z 6; the ray at x 5 passes beside it.
        sign.AddComponent<QuadCollider>().Size = new Vector2(2, 2);
        host.Frames();
        return (host, floor, box, sign);
    }

    /// <summary>
    /// In the first row the ray drops 0.6 per unit of length, so from height 1.5 it meets the floor
    /// after 2.5 units, at z 2, before the box begins. A hit exactly at the maximum length counts.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, string?, float> Cases => new()
    {
        // name, origin, direction, max length, tag hit (null = none), distance
        { "down onto the floor", new(0, 1.5f, 0), new(0, -0.6f, 0.8f), float.PositiveInfinity, "Ground", 2.5f },
        { "the box stands in front of the floor", new(0, 0.5f, 0), new(0, 0, 1), float.PositiveInfinity, "Body", 3.5f },
        { "too short to reach the box", new(0, 0.5f, 0), new(0, 0, 1), 3f, null, 0 },
        { "exactly long enough", new(0, 0.5f, 0), new(0, 0, 1), 3.5f, "Body", 3.5f },
        { "the quad from behind", new(3, 1, 10), new(0, 0, -1), float.PositiveInfinity, "Sign", 4f },
        { "beside the quad", new(5, 1, 0), new(0, 0, 1), float.PositiveInfinity, null, 0 },
        { "up into the sky", new(0, 1, 0), new(0, 1, 0.2f), float.PositiveInfinity, null, 0 },
        { "from below, up through the floor", new(10, -1, 0), new(0, 1, 0), float.PositiveInfinity, "Ground", 1f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_ray_cast_returns_the_nearest_hit_within_its_length(string name, Vector3 origin, Vector3 dir, float max, string? tag, float distance)
    {
        var (host, _, _, _) = World();
        bool hit = Physics.Raycast(host.Scene, new Ray(origin, dir), out var h, max);
        Assert.True(hit == (tag != null), name);
        // Rows without a hit carry a dummy distance of 0, and there is no hit to inspect.
        if (tag == null) return;
        Assert.Equal(tag, h.SceneObject.Tag);
        Assert.Equal(distance, h.Distance, 3);
        // One direction in the table is not of unit length, so it is normalized before being
        // scaled by the distance.
        EulerAndTransformTests.Near(origin + Vector3.Normalize(dir) * distance, h.Point);
    }

    [Fact]
    public void Hidden_disabled_and_destroyed_colliders_are_not_hit()
    {
        var (host, _, box, _) = World();
        // This ray runs level with the floor and far from the sign, so the box is the only thing
        // it could hit. Each state is undone before the next is tried, which keeps the causes
        // apart.
        var ray = new Ray(new Vector3(0, 0.5f, 0), Vector3.UnitZ);
        box.SetActive(false);
        Assert.False(Physics.Raycast(host.Scene, ray, out _));
        box.SetActive(true);
        box.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.False(Physics.Raycast(host.Scene, ray, out _));
        box.GetComponent<BoxCollider>()!.Enabled = true;
        box.Destroy();
        // Hiding and disabling are checked at once, but destruction only after a frame has passed.
        host.Frames();
        Assert.False(Physics.Raycast(host.Scene, ray, out _));
    }

    [Fact]
    public void A_turned_and_scaled_box_is_hit_on_its_real_faces()
    {
        var host = TestScene.Boot(_ => { });
        var box = host.Scene.Create("box");
        box.Transform.LocalPosition = new Vector3(0, 0, 5);
        box.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        box.Transform.LocalScale = new Vector3(2, 2, 2);
        box.AddComponent<BoxCollider>();
        Assert.True(Physics.Raycast(host.Scene, new Ray(Vector3.Zero, Vector3.UnitZ), out var h));
        // a 2 × 2 square turned 45°: its corner points at the viewer, √2 in front of the centre
        Assert.Equal(5 - MathF.Sqrt(2), h.Distance, 3);
        // The turned box reaches √2, about 1.414, to each side, so a ray at x 1.5 just misses it.
        Assert.False(Physics.Raycast(host.Scene, new Ray(new Vector3(1.5f, 0, 0), Vector3.UnitZ), out _));
    }
}
