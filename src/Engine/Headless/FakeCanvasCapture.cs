using System.Numerics;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Engine.Headless;

/// An off-screen target that records the quads drawn into it and returns a picture of the asked
/// size, filled with a colour that says how many quads were drawn (so two captures of different
/// scenes differ). PNGs are real ones.
public sealed class FakeCanvasCapture : ICanvasCapture
{
    public sealed class Target(int width, int height) : IRenderer
    {
        public Vector2 CanvasSize { get; } = new(720, 1280);
        public float PixelScale => width / CanvasSize.X;
        public int Width => width;
        public int Height => height;
        public int Frames { get; private set; }
        public List<(string? Texture, Quad Quad, Color Tint)> Quads { get; } = new();

        public ITexture CreateTexture(int w, int h, ReadOnlySpan<byte> rgba, string name) => new NullRenderer.NullTexture(w, h, name);
        public ITexture? LoadTexture(string path) => null;
        public void DestroyTexture(ITexture texture) { }
        public void BeginFrame(Color clear) => Quads.Clear();
        public void DrawQuad(ITexture? texture, in Quad quad, Color tint) => Quads.Add((texture?.Name, quad, tint));
        public void EndFrame() => Frames++;
    }

    public List<Target> Captures { get; } = new();
    /// Answers like a backend without off-screen targets.
    public bool Unavailable { get; set; }

    public RgbaPicture? Capture(int width, int height, Action<IRenderer> draw)
    {
        if (Unavailable) return null;
        var t = new Target(width, height);
        draw(t);
        Captures.Add(t);
        var rgba = new byte[width * height * 4];
        byte shade = (byte)(t.Quads.Count % 256);
        for (int i = 0; i < rgba.Length; i += 4) { rgba[i] = shade; rgba[i + 1] = 0x40; rgba[i + 2] = 0x80; rgba[i + 3] = 0xFF; }
        return new RgbaPicture(width, height, rgba);
    }

    public byte[] EncodePng(RgbaPicture picture) => SimplePng.Encode(picture);
}
