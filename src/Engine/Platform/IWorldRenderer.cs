using System.Numerics;

namespace CharaAlarm.Engine.Platform;

/// A texture that cameras draw into. Row 0 is the top of the picture, as in every other texture.
public interface IRenderTexture : ITexture { }

/// Draws the 3D world of a scene into render textures. Scene space is left-handed with y up and
/// cameras looking along +z; a backend whose graphics library counts otherwise converts here.
public interface IWorldRenderer
{
    IRenderTexture CreateRenderTexture(int width, int height, string name);
    void DestroyRenderTexture(IRenderTexture texture);

    /// Clears the target to the view's background and draws the quads in the order given, with a
    /// depth test; opaque quads write their pixels, the others blend by their alpha.
    void Render(IRenderTexture target, in WorldView view, ReadOnlySpan<WorldQuad> quads);

    /// The target's pixels, RGBA, top row first; `into` holds width × height × 4 bytes.
    void ReadPixels(IRenderTexture target, Span<byte> into);
}

/// What a camera sees: world → camera (x right, y up, z forward), the vertical field of view in
/// degrees, width ÷ height, the clip planes and the background colour.
public readonly record struct WorldView(Matrix4x4 WorldToCamera, float FieldOfView, float Aspect, float Near, float Far, Color Background);

/// A textured quad in world space: corners bottom-left, bottom-right, top-right, top-left of the
/// picture, with uvs likewise (v down as in the picture). A null texture draws the tint plainly.
public readonly record struct WorldQuad(ITexture? Texture, Vector3 BottomLeft, Vector3 BottomRight, Vector3 TopRight, Vector3 TopLeft,
    Vector2 UvBottomLeft, Vector2 UvBottomRight, Vector2 UvTopRight, Vector2 UvTopLeft, Color Tint, bool Opaque);
