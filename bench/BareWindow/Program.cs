using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

// The yardstick for bench/desktop.sh: a bare Raylib-cs window as a careful app would run it
// (450 × 800, resizable, drawn again only when resized, events read every 16 ms with Thread.Sleep
// between, as our loop does). --audio also opens the sound device, as an app that keeps it open
// all day would. --redraw draws a full-window picture every frame at 60 fps (what a full redraw
// costs while something moves). Prints first_frame_ms (process start to the first frame on screen), then runs
// until killed or --quit-after SECONDS.
var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
double quitAfter = double.MaxValue;
bool audio = false, always = false;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--audio") audio = true;
    else if (args[i] == "--redraw") always = true;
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

bool first = true, redraw = true;
var clock = Stopwatch.StartNew();
while (!RL.WindowShouldClose() && clock.Elapsed.TotalSeconds < quitAfter)
{
    if (redraw)
    {
        RL.BeginDrawing();
        RL.ClearBackground(new Color(250, 230, 235, 255));
        RL.DrawTexture(picture, 0, 0, Color.White);
        RL.DrawRectangle(40, 300, 370, 200, new Color(240, 120, 150, 255));
        RL.EndDrawing();
        redraw = always;
        if (first)
        {
            first = false;
            Console.WriteLine($"first_frame_ms={(DateTime.UtcNow - started).TotalMilliseconds:0}");
            Console.Out.Flush();
        }
    }
    else RL.PollInputEvents();
    if (RL.IsWindowResized()) redraw = true;
    Thread.Sleep(16);
}
if (audio) RL.CloseAudioDevice();
RL.CloseWindow();
