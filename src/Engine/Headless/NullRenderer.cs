using System.Numerics;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Engine.Headless;

/// Draws nothing; counts frames and quads, and keeps the textures it was asked for.
public sealed class NullRenderer : IRenderer
{
    public sealed record NullTexture(int Width, int Height, string Name) : ITexture;

    public Vector2 CanvasSize { get; } = new(720, 1280);
    public float PixelScale { get; set; } = 1f;
    public int Frames { get; private set; }
    public int QuadsLastFrame { get; private set; }
    public int LiveTextures { get; private set; }
    int quads;
    /// Files that LoadTexture reports as missing.
    public Func<string, bool> Exists { get; set; } = _ => true;
    /// Every quad of the last frame with its texture name, for assertions on what was drawn.
    public List<(string? Texture, Quad Quad, Color Tint)> LastFrame { get; } = new();
    public bool RecordQuads { get; set; }

    public ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string name) { LiveTextures++; return new NullTexture(width, height, name); }

    public int TextureUpdates { get; private set; }

    public void UpdateTexture(ITexture texture, ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length < texture.Width * texture.Height * 4) throw new ArgumentException("too few bytes for the texture", nameof(rgba));
        TextureUpdates++;
    }

    public ITexture? LoadTexture(string path)
    {
        if (!Exists(path)) return null;
        LiveTextures++;
        return new NullTexture(64, 64, Path.GetFileNameWithoutExtension(path));
    }

    public void DestroyTexture(ITexture texture) => LiveTextures--;

    public void BeginFrame(Color clear) { quads = 0; if (RecordQuads) LastFrame.Clear(); }

    public void DrawQuad(ITexture? texture, in Quad quad, Color tint)
    {
        quads++;
        if (RecordQuads) LastFrame.Add((texture?.Name, quad, tint));
    }

    public void EndFrame() { Frames++; QuadsLastFrame = quads; }
}
