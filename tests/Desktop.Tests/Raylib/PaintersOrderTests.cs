/*
 * Checks PaintersOrder.Holds on quads listed in drawing order: true is expected where painting
 * them one over another already hides the right parts, false where a later quad would cover a
 * nearer one. Upright and Floor build the quads straight in camera space, with the uvs left at
 * their defaults. Cases pairs each list with its answer, and the theory asserts them one by one,
 * naming the case that fails.
 */
using System.Numerics;
using CharaAlarm.Desktop.Raylib;

namespace CharaAlarm.Desktop.Tests.Raylib;

public class PaintersOrderTests
{
    // camera space: the camera at the origin looking along +z
    static QuadCorners Upright(float x0, float x1, float z0, float z1, float y0 = 0, float y1 = 1.6f) =>
        new(new(x0, y0, z0), new(x1, y0, z1), new(x1, y1, z1), new(x0, y1, z0), default, default, default, default);

    static QuadCorners Floor(float x0, float x1, float z0, float z1, float y = -1.2f) =>
        new(new(x0, y, z0), new(x1, y, z0), new(x1, y, z1), new(x0, y, z1), default, default, default, default);

    // the camera screen's two characters as placed close up, each a body and a face layer in front of it
    static readonly QuadCorners FarBody = Upright(-0.733f, 0.262f, 2.4062f, 2.5018f);
    /// <summary>
    /// Only about 0.002 nearer than its body at both ends, so the face cases hang on a very small
    /// gap in depth.
    /// </summary>
    static readonly QuadCorners FarFace = Upright(-0.7332f, 0.2622f, 2.4042f, 2.4998f);
    /// <summary>
    /// Turned the other way, with z falling from left to right. Its farthest corner, 2.4015, is
    /// still nearer than FarFace's nearest, 2.4042, so the characters overlap in x without
    /// crossing.
    /// </summary>
    static readonly QuadCorners NearBody = Upright(-0.2676f, 0.7277f, 2.4015f, 2.3041f);
    static readonly QuadCorners NearFace = Upright(-0.2678f, 0.7275f, 2.3995f, 2.3022f);

    /// <summary>
    /// The crossing quads meet at x 0, z 2.5 and each is nearer on one side, so both orders expect
    /// false.
    /// </summary>
    public static TheoryData<string, QuadCorners[], bool> Cases => new()
    {
        { "two characters, the farther first, faces over bodies", [FarBody, FarFace, NearBody, NearFace], true },
        { "the nearer character first", [NearBody, NearFace, FarBody, FarFace], false },
        { "a face under its body", [FarFace, FarBody], false },
        { "side by side in one plane", [Upright(-1, 0, 3, 3), Upright(0.5f, 1.5f, 3, 3)], true },
        // the camera 1.2 m above the floor
        { "a figure standing on a floor decal, drawn after it", [Floor(-0.5f, 0.5f, 1.5f, 2.5f), Upright(-0.3f, 0.3f, 2, 2, -1.2f, 0.4f)], true },
        { "the decal drawn after the figure", [Upright(-0.3f, 0.3f, 2, 2, -1.2f, 0.4f), Floor(-0.5f, 0.5f, 1.5f, 2.5f)], false },
        { "two quads crossing, either order", [Upright(-1, 1, 2, 3), Upright(-1, 1, 3, 2)], false },
        { "two quads crossing, the other order", [Upright(-1, 1, 3, 2), Upright(-1, 1, 2, 3)], false },
        { "one quad", [FarBody], true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Quads_need_no_depth_test_only_when_their_order_hides_rightly(string what, QuadCorners[] quads, bool holds) =>
        Assert.True(holds == PaintersOrder.Holds(quads), what);
}
