using System.Diagnostics;
using System.Numerics;
using CharaAlarm.App.Background;
using CharaAlarm.App.Content;
using CharaAlarm.App.Scenes;
using CharaAlarm.App.Settings;
using CharaAlarm.Desktop.Imaging;
using CharaAlarm.Desktop.Storage;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Headless;
using CharaAlarm.Engine.Platform;

// The photo background's frame during a swipe on the headless host, with the real settings
// store (SQLite, so the per-frame "ScrollPos" write is a real one) and the real slot pictures:
// a drag across the four pages (item reuse and page updates at the reuse boundary), then the
// release and the snap. Beside it, in the same run and interleaved, the same screen's steady
// frame with nothing moving. Prints CPU and wall time and managed bytes per frame (medians of
// the rounds) and how many slot files were decoded during the swipes (should be 0). Before that,
// one photo import (ours beside a plain full decode) with its time and peak memory.
if (args is ["--import", var way, var photoPath])
{
    CharaAlarm.Bench.ImportFigures.Child(way, photoPath);
    return;
}
var root = args.Length > 0 ? args[0] : ContentLocator.Find() ?? throw new InvalidOperationException("content/ not found");
var content = ContentCatalogue.Load(root);
var data = Directory.CreateTempSubdirectory("swipe-bench-");
// first, while the process is small: what one photo import costs (off the UI thread in the app)
CharaAlarm.Bench.ImportFigures.Run(data.FullName);
var sample = File.ReadAllBytes(content.Path(content.Photos.Sample));
for (int n = 0; n < 4; n++) File.WriteAllBytes(Path.Combine(data.FullName, PhotoSlots.FileName(n)), sample);
var log = new RecordingLog();
using var store = new SqliteSettingsStore(Path.Combine(data.FullName, "settings.db"), log);
store.SetInt(SettingsKeys.BgSwitchKey, 1);
store.SetInt(SettingsKeys.Syokai, 1);

var host = new HeadlessHost(new DateTime(2024, 5, 1, 7, 0, 0, 100), store: store);
host.Services.Add<ISystemBars>(new NoSystemBars());
host.Services.Add<IDataFiles>(new DataFiles(data.FullName));
host.Services.Add<IPictureFiles>(new SkiaPictureFiles());
AppScenes.Start(host.Game, content);
host.RunUntil(() => host.Scene.Name == "Main");
host.Run(3);
var slots = host.Find("Background").GetComponent<PhotoSlots>()!;
var list = host.Find("PhotoList").GetComponent<InfiniteScroll>()!;

const int Rounds = 7;
var steady = new List<(double Cpu, double Wall, double Bytes)>();
var swipe = new List<(double Cpu, double Wall, double Bytes)>();
var snap = new List<(double Cpu, double Wall, double Bytes)>();
int decodesBefore = slots.Decodes;
long storeCommits0 = store.Commits;
int swipeFrames = 0;
for (int r = 0; r < Rounds + 1; r++)
{
    var a = Measure(600, () => Step(host.FrameTime));
    var b = Measure(1, Swipe);
    var c = Measure(1, () => { for (int i = 0; i < 90; i++) Step(host.FrameTime); });
    if (r == 0) continue;    // warm-up
    steady.Add(a);
    swipe.Add((b.Cpu / swipeFrames, b.Wall / swipeFrames, b.Bytes / swipeFrames));
    snap.Add((c.Cpu / 90, c.Wall / 90, c.Bytes / 90));
}
Report("steady frame, photo background", steady);
Report("swipe frame (drag across 4 pages)", swipe);
Report("snap frame (after the release)", snap);
Console.WriteLine($"slot decodes during the swipes: {slots.Decodes - decodesBefore}; store commits: {store.Commits - storeCommits0} " +
    $"over {Rounds + 1} rounds of {swipeFrames} drag + 90 snap frames; final page {Math.Round(list.Position / 720)}");
data.Delete(true);

// Drags from page 0 to page 3 and back, 4 px per frame at 60 Hz, crossing the reuse boundary twice.
void Swipe()
{
    swipeFrames = 0;
    var y = 640f;
    foreach (var (from, to) in new[] { (700f, 20f), (20f, 700f), (700f, 20f), (20f, 700f) })
    {
        host.Input.Press(new Vector2(from, y));
        Step(host.FrameTime);
        swipeFrames++;
        float step = Math.Sign(to - from) * 12f;
        for (float x = from; Math.Abs(to - x) > 12; x += step)
        {
            host.Input.DragTo(new Vector2(x + step, y));
            Step(host.FrameTime);
            swipeFrames++;
        }
        host.Input.Release();
        Step(host.FrameTime);
        swipeFrames++;
        for (int i = 0; i < 40; i++) { Step(host.FrameTime); swipeFrames++; }    // glide and snap between drags
    }
}

(double Cpu, double Wall, double Bytes) Measure(int n, Action frame)
{
    var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
    var sw = Stopwatch.StartNew();
    long bytes0 = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < n; i++) frame();
    long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
    sw.Stop();
    var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpu0;
    return (cpu.TotalMilliseconds * 1000 / n, sw.Elapsed.TotalMilliseconds * 1000 / n, bytes / (double)n);
}

void Report(string label, List<(double Cpu, double Wall, double Bytes)> rounds)
{
    double Median(IEnumerable<double> v) { var s = v.Order().ToArray(); return s[s.Length / 2]; }
    Console.WriteLine($"{label,-36} cpu {Median(rounds.Select(x => x.Cpu)),8:F1} µs  wall {Median(rounds.Select(x => x.Wall)),8:F1} µs  " +
        $"alloc {Median(rounds.Select(x => x.Bytes)),9:F0} B/frame  (median of {rounds.Count})");
}

void Step(TimeSpan dt)
{
    host.Time.Advance(dt);
    host.Game.Step();
}
