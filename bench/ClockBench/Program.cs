using System.Diagnostics;
using CharaAlarm.App.Content;
using CharaAlarm.App.Scenes;
using CharaAlarm.Engine.Headless;

// The clock screen's steady frame on the headless host: update, sequences, tweens, GUI pass and
// the draw walk (into a null renderer). Prints CPU time and managed bytes per frame, for frames
// inside one second (nothing changes) and for the frame in which the seconds text changes.
var root = args.Length > 0 ? args[0] : ContentLocator.Find() ?? throw new InvalidOperationException("content/ not found");
var content = ContentCatalogue.Load(root);
var host = new HeadlessHost(new DateTime(2024, 5, 1, 7, 0, 0, 100));
AppScenes.Start(host.Game, content);
host.RunUntil(() => host.Scene.Name == "Main");
host.Run(3);                                     // past the fade-in

const int Frames = 20_000;
host.FrameTime = TimeSpan.FromSeconds(0.5 / Frames); // all of them inside one wall-clock second
Measure("steady frame (no text changes)", Frames);

host.FrameTime = TimeSpan.FromSeconds(1);        // every frame a new second: the seconds text re-renders
Measure("frame with a new second", 2_000);

void Measure(string label, int n)
{
    for (int i = 0; i < 200; i++) Step();
    var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
    var sw = Stopwatch.StartNew();
    long bytes0 = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < n; i++) Step();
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
