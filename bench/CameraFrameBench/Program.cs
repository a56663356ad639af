using System.Diagnostics;
using System.Numerics;
using CharaAlarm.App.App;
using CharaAlarm.App.Ar;
using CharaAlarm.App.Content;
using CharaAlarm.App.Scenes;
using CharaAlarm.Bench;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Headless;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.World;

// The camera screen's frame with a 1280 × 720 feed and three placed characters.
//   headless (default): the real frame loop with the null renderers; CPU time and managed bytes
//     per frame for a frame with a new camera picture, one without, and one turning the view.
//   --window SECONDS: the same screen in a real window (needs DISPLAY), interleaved with a bare
//     Raylib window doing the same work its own way; upload cost, CPU per drawn frame, medians.
var root = ContentLocator.Find() ?? throw new InvalidOperationException("content/ not found");
var content = ContentCatalogue.Load(root);
if (args.Length >= 2 && args[0] == "--window")
{
    WindowBench.Run(content, double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture));
    return;
}

var host = new HeadlessHost(new DateTime(2024, 5, 1, 7, 0, 0));
host.Services.Add<ISystemBars>(new NoSystemBars());
host.Cameras.List.Add(new CameraDeviceInfo("bench", "bench"));
AppScenes.Register(host.Game, content);
host.Game.Scenes.Boot(SceneNames.Camera);
host.Run(1.2);
var feed = host.Cameras.Opened.Single();
var raycast = host.Scene.FindObjectOfType<RaycastAR>()!;
var cam = Camera.Main(host.Scene)!;
foreach (var (i, spot) in new[] { (0, new Vector3(-0.9f, 0, 3)), (1, new Vector3(0.9f, 0, 2.6f)), (2, new Vector3(0.1f, 0, 4.5f)) })
{
    raycast.ARChara!.select = i;
    raycast.AddCharatest();
    var origin = cam.Transform.Position;
    if (!raycast.TryPlace(new Ray(origin, spot - origin), cam)) throw new InvalidOperationException("placement failed");
    host.Frames(2);
}
host.WorldRenderer.RecordQuads = false;   // the fake keeps copies of what was drawn otherwise
feed.Push(1280, 720);
host.Frames(30);

const int Frames = 3000;
host.FrameTime = TimeSpan.FromSeconds(1.0 / 30);
Measure("new camera picture every frame", Frames, () => feed.Push(1280, 720));
Measure("no new picture (nothing to draw)", Frames, () => { });
bool right = false;
Measure("turning the view (arrow key held)", Frames, () =>
{
    // the attitude moves a little every frame
    host.Attitude.Heading += right ? 0.2f : -0.2f;
    right = !right;
});
Console.WriteLine($"world draws {host.Game.World.CameraDraws}, texture updates {host.Renderer.TextureUpdates}");

void Measure(string label, int n, Action before)
{
    for (int i = 0; i < 100; i++) { before(); Step(); }
    var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
    var sw = Stopwatch.StartNew();
    long bytes0 = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < n; i++) { before(); Step(); }
    long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
    sw.Stop();
    var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpu0;
    Console.WriteLine($"{label,-36} wall {sw.Elapsed.TotalMilliseconds * 1000 / n,8:F2} µs  cpu {cpu.TotalMilliseconds * 1000 / n,8:F2} µs  alloc {bytes / (double)n,9:F1} B/frame");
}

void Step()
{
    host.Time.Advance(host.FrameTime);
    host.Game.Step();
}
