using System.Numerics;

namespace CharaAlarm.Desktop.Raylib;

/// A flat quad's corners in drawing order and their uvs, as the canvas and the world hand them
/// to rlgl (canvas quads with z = 0).
public record struct QuadCorners(Vector3 BottomLeft, Vector3 BottomRight, Vector3 TopRight, Vector3 TopLeft,
    Vector2 UvBottomLeft, Vector2 UvBottomRight, Vector2 UvTopRight, Vector2 UvTopLeft);
