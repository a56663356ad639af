using System.Numerics;

namespace CharaAlarm.App.Background;

/// How a slot picture is stored and shown: portrait (not wider than tall) stands as it is,
/// landscape lies on its side, turned a quarter clockwise, in the same portrait frame.
public readonly record struct PhotoFrame(bool Landscape)
{
    public static PhotoFrame For(float width, float height) => new(width > height);

    public (int Width, int Height) Stored => Landscape ? (1280, 720) : (720, 1280);
    public Vector2 Thumbnail => Landscape ? new Vector2(455, 256) : new Vector2(256, 455);
    public Vector2 Page => Landscape ? new Vector2(1280, 720) : new Vector2(720, 1280);
    /// Degrees about the axis facing the viewer; negative is clockwise on screen.
    public float Degrees => Landscape ? -90f : 0f;
    public Quaternion Rotation => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Degrees * MathF.PI / 180f);
}
