using CharaAlarm.Desktop.Audio;
using System.Diagnostics;
using CharaAlarm.Desktop.Raylib;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.RaylibProbe;

/// A scene that changes in small places from frame to frame, as the clock does (a "seconds" block
/// that changes colour, a card that moves), so most frames repaint only a part of the window.
/// After the last change it says settled=1 and keeps drawing the same scene (frames with nothing
/// to repaint) until the time is up, so the window can be read from outside and compared with a
/// frame shown whole. With fade, a white overlay over the whole canvas then fades from 0.9 to 0.5
/// over FadeSteps frames and stays; in its middle frame the seconds block takes one more colour.
static class PresentCheck
{
    public const int Changes = 12;
    public const int FadeSteps = 8;

    public static int Run(RaylibWindow window, RaylibRenderer renderer, RaylibAudio audio, double seconds, Action<string, string> say, bool fade = false)
    {
        int last = fade ? Changes + FadeSteps : Changes;
        var stripes = renderer.CreateTexture(4, 4, Stripes(), "stripes");
        int frame = 0;
        var clock = Stopwatch.StartNew();
        var driver = new ProbeDriver(_ =>
        {
            if (clock.Elapsed.TotalSeconds > seconds) { window.RequestClose(); return new FrameOutcome(false, TimeSpan.FromSeconds(1)); }
            int step = Math.Min(frame, Changes), fading = fade ? Math.Clamp(frame - Changes, 0, FadeSteps) : 0;
            renderer.BeginFrame(Color.FromBytes(30, 60, 120));
            renderer.DrawQuad(stripes, Rect(0, 0, 720, 1280), Color.White);
            renderer.DrawQuad(null, Rect(60, 900, 660, 1200), Color.FromBytes(250, 240, 230));
            // the seconds (a small block whose colour changes) and a half-transparent card that moves
            // down, in turns, so each frame repaints one small place
            int tick = (step + 1) / 2, move = step / 2;
            var secondsColour = fading >= FadeSteps / 2 ? Color.FromBytes(40, 200, 240) : Color.FromBytes((byte)(tick * 40), (byte)(255 - tick * 30), 90);
            renderer.DrawQuad(null, Rect(500, 1000, 620, 1100), secondsColour);
            float y = 800 - move * 60;
            renderer.DrawQuad(null, Rect(100, y, 340, y + 160), Color.FromBytes(220, 40, 90).WithAlpha(0.75f));
            if (fading > 0) renderer.DrawQuad(null, Rect(0, 0, 720, 1280), Color.White.WithAlpha(0.9f - fading * 0.05f));
            renderer.EndFrame();
            var r = renderer.LastRepaint;
            say("repaint", $"{r.X0},{r.Y0},{r.X1},{r.Y1}");
            if (fading > 0 && frame == Changes + fading) say("fade_kept", renderer.LastFadeFromKeptScene ? "1" : "0");
            if (frame == last) say("settled", "1");
            frame++;
            return new FrameOutcome(true, TimeSpan.FromMilliseconds(frame <= last ? 60 : 250));
        });
        DesktopLoop.Run(driver, window, audio, rest: renderer.Rest);
        return 0;
    }

    static byte[] Stripes()
    {
        var data = new byte[4 * 4 * 4];
        for (int i = 0; i < 16; i++)
        {
            bool dark = (i / 4) % 2 == 0;
            data[i * 4] = (byte)(dark ? 90 : 200); data[i * 4 + 1] = (byte)(dark ? 140 : 210); data[i * 4 + 2] = 100; data[i * 4 + 3] = 255;
        }
        return data;
    }

    static Quad Rect(float x0, float y0, float x1, float y1) => new(
        new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1),
        new(0, 1), new(1, 1), new(1, 0), new(0, 0));
}
