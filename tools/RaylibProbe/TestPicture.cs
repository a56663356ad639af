using CharaAlarm.Desktop.Raylib;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.RaylibProbe;

/// A picture whose pixels are known, drawn on the 720 × 1280 canvas (y up). Each part checks one
/// seam: byte order and picture orientation, straight alpha, winding, freeing mid-frame, mipmaps,
/// and (from the second frame on) a quad that moved, which only a partial repaint updates.
sealed class TestPicture
{
    public static readonly Color Clear = Color.FromBytes(30, 60, 120);

    readonly RaylibRenderer renderer;
    readonly ITexture quadrants;
    readonly ITexture halfRed;
    readonly ITexture big;

    public TestPicture(RaylibRenderer renderer)
    {
        this.renderer = renderer;
        // Top-left red, top-right green, bottom-left blue, bottom-right white (rows top first).
        quadrants = renderer.CreateTexture(64, 64, Pixels(64, 64, (x, y) =>
            y < 32 ? (x < 32 ? (255, 0, 0, 255) : (0, 255, 0, 255)) : (x < 32 ? (0, 0, 255, 255) : (255, 255, 255, 255))), "quadrants");
        halfRed = renderer.CreateTexture(8, 8, Pixels(8, 8, (_, _) => (255, 0, 0, 128)), "half red");
        big = renderer.CreateTexture(512, 512, Pixels(512, 512, (_, _) => (0, 255, 255, 255)), "big cyan");
    }

    static byte[] Pixels(int w, int h, Func<int, int, (int R, int G, int B, int A)> at)
    {
        var data = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var (r, g, b, a) = at(x, y);
                int i = (y * w + x) * 4;
                data[i] = (byte)r; data[i + 1] = (byte)g; data[i + 2] = (byte)b; data[i + 3] = (byte)a;
            }
        return data;
    }

    static Quad Rect(float x0, float y0, float x1, float y1) => new(
        new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1),
        new(0, 1), new(1, 1), new(1, 0), new(0, 0));

    int frames;

    public void Draw()
    {
        bool first = frames++ == 0;
        renderer.BeginFrame(Clear);
        renderer.DrawQuad(null, Rect(0, 1120, 160, 1280), Color.FromBytes(255, 0, 0));          // red, top-left corner
        renderer.DrawQuad(quadrants, Rect(280, 1040, 440, 1200), Color.White);
        renderer.DrawQuad(null, Rect(40, 700, 200, 860), Color.White.WithAlpha(0.5f));         // half-transparent tint
        renderer.DrawQuad(halfRed, Rect(280, 700, 440, 860), Color.White);                     // half-transparent texels
        // Corners listed clockwise (a mirrored sprite): must not be culled.
        renderer.DrawQuad(null, new Quad(new(680, 700), new(520, 700), new(520, 860), new(680, 860),
            new(1, 1), new(0, 1), new(0, 0), new(1, 0)), Color.FromBytes(0, 255, 0));
        // Freed while its quad waits in the batch: still drawn.
        var doomed = renderer.CreateTexture(4, 4, Pixels(4, 4, (_, _) => (255, 0, 255, 255)), "doomed");
        renderer.DrawQuad(doomed, Rect(520, 1040, 680, 1200), Color.White);
        renderer.DestroyTexture(doomed);
        // 512 texels drawn into 60 canvas pixels: mipmapped on the way, must stay cyan.
        renderer.DrawQuad(big, Rect(440, 300, 500, 360), Color.White);
        renderer.DrawQuad(null, first ? Rect(560, 400, 640, 460) : Rect(560, 300, 640, 360), Color.FromBytes(255, 255, 0));
        renderer.EndFrame();
    }
}
