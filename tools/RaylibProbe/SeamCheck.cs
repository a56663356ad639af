using CharaAlarm.Desktop.Audio;
using CharaAlarm.Desktop.Imaging;
using CharaAlarm.Desktop.Raylib;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.RaylibProbe;

/// A character composed as the clock screen does it (figure, face overlay over the same rectangle,
/// scaled), saved twice: once with the overlay as its file holds it, once with the colour hidden in
/// its fully transparent pixels turned white. Filtering that lets that hidden colour into an edge
/// shows as a difference between the two shots.
static class SeamCheck
{
    public static int Run(RaylibWindow window, RaylibRenderer renderer, RaylibAudio audio, string figurePath, string overlayPath, string outPrefix)
    {
        var figure = renderer.LoadTexture(figurePath) ?? throw new InvalidOperationException("figure: " + figurePath);
        var overlay = renderer.LoadTexture(overlayPath) ?? throw new InvalidOperationException("overlay: " + overlayPath);
        var straight = SkiaImageCodec.Decode(overlayPath) ?? throw new InvalidOperationException("overlay: " + overlayPath);
        var rgba = straight.Rgba;
        for (int i = 0; i < rgba.Length; i += 4)
            if (rgba[i + 3] == 0) rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
        var whiteHidden = renderer.CreateTexture(straight.Width, straight.Height, rgba, "overlay, white where transparent");

        // 640 × 1024 shown at 1.1 × on the canvas: every texel is filtered, as on the clock screen
        float w = figure.Width * 1.1f, h = figure.Height * 1.1f, x0 = (720 - w) / 2, y0 = 40;
        var rect = new Quad(new(x0, y0), new(x0 + w, y0), new(x0 + w, y0 + h), new(x0, y0 + h),
            new(0, 1), new(1, 1), new(1, 0), new(0, 0));

        int phase = 0;
        window.ScreenshotSaved += (p, ok) => { Console.WriteLine($"screenshot={(ok ? "ok " : "failed ")}{p}"); phase++; };
        var driver = new ProbeDriver(_ =>
        {
            if (phase >= 2) { window.RequestClose(); return new FrameOutcome(false, TimeSpan.FromSeconds(1)); }
            if (!window.ScreenshotPending) window.SaveScreenshot($"{outPrefix}-{(phase == 0 ? "file" : "white")}.png");
            renderer.BeginFrame(Color.FromBytes(40, 40, 40));
            renderer.DrawQuad(figure, rect, Color.White);
            renderer.DrawQuad(phase == 0 ? overlay : whiteHidden, rect, Color.White);
            renderer.EndFrame();
            return new FrameOutcome(true, TimeSpan.FromMilliseconds(20));
        });
        DesktopLoop.Run(driver, window, audio, rest: renderer.Rest);
        return 0;
    }
}
