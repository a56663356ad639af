using System.Diagnostics;
using CharaAlarm.App.Content;
using CharaAlarm.App.Scenes;
using CharaAlarm.Bench;
using CharaAlarm.Desktop.Text;
using CharaAlarm.Engine.Headless;

// The clock screen's frames on the headless host with the real text rasteriser and the real picture
// decoding (drawing itself goes nowhere): update, sequences, tweens, GUI pass, draw walk. Prints CPU
// time and managed bytes per frame for frames inside one second (nothing changes), for the frame in
// which the seconds text changes, for the settings menu sliding up, and the longest frame when a
// dress-up panel opens for the first time (budget: one 60 Hz frame, 16.7 ms).
var root = args.Length > 0 ? args[0] : ContentLocator.Find() ?? throw new InvalidOperationException("content/ not found");
var content = ContentCatalogue.Load(root);
var renderer = new DecodingRenderer();
using var text = new SkiaTextRasterizer(Path.Combine(content.ContentRoot, "fonts"));
var host = new HeadlessHost(new DateTime(2024, 5, 1, 7, 0, 0, 100), renderer: renderer, text: text);
AppScenes.Start(host.Game, content);
host.RunUntil(() => host.Scene.Name == "Main");
host.Run(3);                                     // past the fade-in
renderer.Settle();
host.Run(0.1);
Console.WriteLine($"clock screen shown: {renderer.Decodes} pictures decoded, {renderer.DecodedBytes / 1e6:F1} MB");

const int Frames = 20_000;
host.FrameTime = TimeSpan.FromSeconds(0.5 / Frames); // all of them inside one wall-clock second
Measure("steady frame (no text changes)", Frames, Step);

host.FrameTime = TimeSpan.FromSeconds(1);        // every frame a new second: the seconds text re-renders
Measure("frame with a new second", 2_000, Step);

// The date line drawn anew (it changes once a day) in a culture whose weekday is kanji and in
// cultures whose weekday needs shaping (joined, reordered or with marks placed by the font).
foreach (var culture in new[] { "ja-JP", "ar-SA", "he-IL", "hi-IN", "th-TH" })
{
    var line = new DateTime(2024, 5, 1).ToString("yyyy年MM月dd日(ddd)", new System.Globalization.CultureInfo(culture));
    var style = new CharaAlarm.Engine.Platform.TextStyle(40, CharaAlarm.Engine.Platform.Color.White, CharaAlarm.Engine.Platform.Color.Black, 4, true, 1, null);
    Measure($"date line render ({culture})", 400, () => text.Render(line, style));
}

// The settings menu slides up and back down again, at 60 fps.
host.FrameTime = TimeSpan.FromSeconds(1.0 / 60);
var slide = new List<double>();
for (int round = 0; round < 20; round++)
{
    host.Click("SettingsButton");
    slide.AddRange(Frame(24));
    host.PressKey(CharaAlarm.Engine.Platform.Key.Escape);
    Frame(24);
}
Report("menu slide (per frame, 60 fps)", slide);

// First opening of each dress-up panel: the longest frame from the click until it stands.
FirstOpen("background grid", ["SettingsButton", "BackGroundMenuButton"]);
for (int i = 0; i < 4; i++) { host.PressKey(CharaAlarm.Engine.Platform.Key.Escape); host.Run(0.5); }
FirstOpen("character panel", ["SettingsButton", "CharaMenuButton"]);
FirstOpen("body panel", ["CharaItem1"]);
FirstOpen("pose panel", ["BodyItem1"]);
FirstOpen("face panel", ["PoseItem1"]);

void FirstOpen(string label, string[] taps)
{
    var frames = new List<double>();
    foreach (var name in taps)
    {
        if (host.Scene.Find(name) is not { ActiveInHierarchy: true }) { Console.WriteLine($"{label,-34} skipped: no {name} on screen"); return; }
        int decodes = renderer.Decodes;
        frames.Clear();
        var c = new System.Numerics.Vector2[4];
        host.Find(name).RectTransform.GetWorldCorners(c);
        host.Input.Press((c[0] + c[2]) / 2);
        frames.AddRange(Frame(1));
        host.Input.Release();
        frames.AddRange(Frame(24));
        renderer.Settle();
        host.Run(0.5);
        if (name == taps[^1])
            Console.WriteLine($"{label + " first open",-34} longest frame {frames.Max() / 1000,8:F2} ms  ({renderer.Decodes - decodes} pictures decoded)");
    }
}

// Runs n frames and returns each frame's CPU time in µs.
List<double> Frame(int n)
{
    var result = new List<double>(n);
    var process = Process.GetCurrentProcess();
    for (int i = 0; i < n; i++)
    {
        var sw = Stopwatch.StartNew();
        Step();
        result.Add(sw.Elapsed.TotalMilliseconds * 1000);
    }
    return result;
}

void Report(string label, List<double> us)
{
    us.Sort();
    Console.WriteLine($"{label,-34} median {us[us.Count / 2],8:F1} µs  p95 {us[(int)(us.Count * 0.95)],8:F1} µs  max {us[^1],8:F1} µs");
}

void Measure(string label, int n, Action step)
{
    for (int i = 0; i < 200; i++) step();
    var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
    var sw = Stopwatch.StartNew();
    long bytes0 = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < n; i++) step();
    long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
    sw.Stop();
    var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpu0;
    Console.WriteLine($"{label,-34} wall {sw.Elapsed.TotalMilliseconds * 1000 / n,8:F2} µs  cpu {cpu.TotalMilliseconds * 1000 / n,8:F2} µs  alloc {bytes / (double)n,9:F1} B/frame");
}

void Step()
{
    host.Time.Advance(host.FrameTime);
    host.Game.Step();
}
