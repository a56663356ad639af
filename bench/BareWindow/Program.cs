using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

// The yardstick for bench/desktop.sh: a bare Raylib-cs window as a careful app would run it
// (450 × 800, resizable, events read every 16 ms with Thread.Sleep between, as our loop does).
// Modes, each drawing the whole window when it draws:
//   (none)     once, then again only when resized
//   --clock    once a second (what a clock that redraws in full costs)
//   --redraw   every frame at 60 fps (what a full redraw costs while something moves)
//   --camera   the camera screen's picture: a 1280 × 720 picture uploaded 30 times a second,
//              cover-fitted to the window as the first fill (no clear under it), and over it the
//              app's two characters as it places them close up on the floor: for each a body and a
//              face quad (content/characters/c0, 640 × 1024 with alpha, blended), 448 × 640 and
//              468 × 664 window pixels, each reaching past the window's edge; all bilinear, as
//              the app samples them. --content DIR says where content/ is (default: ./content).
// --audio also opens the sound device, as an app that keeps it open all day would.
// --frame-count PATH keeps the frames drawn so far at the start of that file, as the app does with
// CHARA_ALARM_FRAME_COUNT, so a benchmark can tell how many frames a span of CPU paid for.
// Prints first_frame_ms (process start to the first frame on screen), then runs until killed or
// --quit-after SECONDS. Run it with the app's LP_NUM_THREADS (bench/desktop.sh does).
var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
double quitAfter = double.MaxValue;
bool audio = false;
string mode = "once";
string content = "content";
string? frameCountPath = null;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--audio") audio = true;
    else if (args[i] is "--redraw" or "--clock" or "--camera") mode = args[i][2..];
    else if (args[i] == "--content" && i + 1 < args.Length) content = args[++i];
    else if (args[i] == "--frame-count" && i + 1 < args.Length) frameCountPath = args[++i];
    else if (args[i] == "--quit-after" && i + 1 < args.Length) quitAfter = double.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
}

RL.SetTraceLogLevel(TraceLogLevel.Warning);
RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
RL.InitWindow(450, 800, "BareWindow");
RL.SetTargetFPS(0);
if (audio) RL.InitAudioDevice();
var gradient = RL.GenImageGradientLinear(450, 800, 0, new Color(250, 230, 235, 255), new Color(120, 160, 240, 255));
var picture = RL.LoadTextureFromImage(gradient);
RL.UnloadImage(gradient);

Texture2D feed = default, body = default, face = default;
byte[] feedPixels = [];
if (mode == "camera")
{
    var f = RL.GenImageChecked(1280, 720, 80, 80, new Color(90, 110, 130, 255), new Color(160, 170, 150, 255));
    feed = RL.LoadTextureFromImage(f);
    RL.UnloadImage(f);
    RL.SetTextureFilter(feed, TextureFilter.Bilinear);
    feedPixels = new byte[1280 * 720 * 4];
    body = Figure(Path.Combine(content, "characters/c0/b0/pose0.png"));
    face = Figure(Path.Combine(content, "characters/c0/faces/pose0_face0.png"));
}

static Texture2D Figure(string path)
{
    Texture2D t;
    if (File.Exists(path)) t = RL.LoadTexture(path);
    else
    {
        Console.Error.WriteLine($"{path} not found (--content DIR); a gradient of the same size stands in");
        var g = RL.GenImageGradientRadial(640, 1024, 0.3f, new Color(240, 150, 170, 255), new Color(0, 0, 0, 0));
        t = RL.LoadTextureFromImage(g);
        RL.UnloadImage(g);
    }
    RL.SetTextureFilter(t, TextureFilter.Bilinear);
    return t;
}

bool first = true, redraw = true;
long framesDrawn = 0;
using var frameFile = frameCountPath == null ? null : File.OpenHandle(frameCountPath, FileMode.Create, FileAccess.Write);
void CountFrame(long n)
{
    // the frames drawn so far at the start of the file, as the app writes them
    Span<byte> line = stackalloc byte[21];
    line.Fill((byte)' ');
    n.TryFormat(line, out _, provider: System.Globalization.CultureInfo.InvariantCulture);
    line[^1] = (byte)'\n';
    RandomAccess.Write(frameFile!, line, 0);
}
var clock = Stopwatch.StartNew();
long lastSecond = -1, frames = 0;
var frameEvery = mode switch { "redraw" => 1.0 / 60, "camera" => 1.0 / 30, _ => double.MaxValue };
double nextFrame = 0;
while (!RL.WindowShouldClose() && clock.Elapsed.TotalSeconds < quitAfter)
{
    double now = clock.Elapsed.TotalSeconds;
    if (mode == "clock" && (long)now != lastSecond) { lastSecond = (long)now; redraw = true; }
    if (now >= nextFrame) { redraw = true; nextFrame = now + frameEvery; }
    if (redraw)
    {
        RL.BeginDrawing();
        if (mode == "camera") DrawCamera(frames++);
        else
        {
            RL.ClearBackground(new Color(250, 230, 235, 255));
            RL.DrawTexture(picture, 0, 0, Color.White);
            RL.DrawRectangle(40, 300, 370, 200, new Color(240, 120, 150, 255));
        }
        RL.EndDrawing();
        redraw = false;
        if (frameFile != null) CountFrame(++framesDrawn);
        if (first)
        {
            first = false;
            Console.WriteLine($"first_frame_ms={(DateTime.UtcNow - started).TotalMilliseconds:0}");
            Console.Out.Flush();
        }
    }
    else RL.PollInputEvents();
    if (RL.IsWindowResized()) redraw = true;
    double wait = Math.Min(0.016, Math.Max(0, nextFrame - clock.Elapsed.TotalSeconds));
    Thread.Sleep(TimeSpan.FromSeconds(mode is "redraw" or "camera" ? wait : 0.016));
}
if (audio) RL.CloseAudioDevice();
RL.CloseWindow();

unsafe void DrawCamera(long n)
{
    // a new camera picture: a band moves, as a feed changes everywhere a little
    int band = (int)(n * 8 % 720);
    for (int y = 0; y < 720; y++)
    {
        byte v = (byte)(y >= band && y < band + 40 ? 220 : 60 + y / 6);
        feedPixels.AsSpan(y * 1280 * 4, 1280 * 4).Fill(v);
    }
    fixed (byte* p = feedPixels) RL.UpdateTexture(feed, p);
    int w = RL.GetRenderWidth(), h = RL.GetRenderHeight();
    float scale = MathF.Max(w / 1280f, h / 720f);
    float sw = w / scale, sh = h / scale;
    RL.DrawTexturePro(feed, new Rectangle((1280 - sw) / 2, (720 - sh) / 2, sw, sh), new Rectangle(0, 0, w, h), default, 0, Color.White);
    // where the app puts its two characters in a 450 × 800 window, the farther one first
    foreach (var (x0, y0, x1, y1) in new[] { (-108f, -12f, 340f, 628f), (103f, -17f, 571f, 649f) })
    {
        var dst = new Rectangle(x0 / 450 * w, y0 / 800 * h, (x1 - x0) / 450 * w, (y1 - y0) / 800 * h);
        RL.DrawTexturePro(body, new Rectangle(0, 0, body.Width, body.Height), dst, default, 0, Color.White);
        RL.DrawTexturePro(face, new Rectangle(0, 0, face.Width, face.Height), dst, default, 0, Color.White);
    }
}
