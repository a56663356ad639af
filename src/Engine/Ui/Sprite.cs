using System.Numerics;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Engine.Ui;

/// A picture to draw: a texture (or part of it) with optional 9-slice insets (left, bottom, right, top) in pixels.
public sealed class Sprite
{
    public Sprite(ITexture texture, Vector4 border = default, string? name = null)
    {
        Texture = texture;
        Border = border;
        Name = name ?? texture.Name;
    }

    public ITexture Texture { get; }
    public Vector4 Border { get; }
    public string Name { get; }
    public float Width => Texture.Width;
    public float Height => Texture.Height;
    public override string ToString() => Name;
}
