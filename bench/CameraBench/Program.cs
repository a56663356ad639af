using System.Diagnostics;

// CPU of the whole app process, per second of wall time, in a real window under Xvfb (Mesa in
// software), for: the clock screen at rest; the camera screen with two characters standing and
// no new camera frame; the same with a 30 fps camera feed. The runs interleave (clock, idle, feed,
// clock, …) so the machine's load hits all of them alike; medians are printed.
// Usage: dotnet run -c Release --project bench/CameraBench [-- ROUNDS SECONDS]
int rounds = args.Length > 0 ? int.Parse(args[0]) : 3;
double seconds = args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10;
var app = Path.Combine(AppContext.BaseDirectory, "chara-alarm.dll");
var results = new Dictionary<string, List<double>>();
var kinds = new[] { "clock screen", "camera, 2 characters, no frames", "camera, 2 characters, 30 fps feed" };
for (int r = 0; r < rounds; r++)
    foreach (var kind in kinds)
    {
        var cpu = Run(kind);
        Console.WriteLine($"round {r + 1}  {kind,-36} {cpu,6:F1} % of a core");
        (results.TryGetValue(kind, out var l) ? l : results[kind] = new()).Add(cpu);
    }
Console.WriteLine();
foreach (var kind in kinds)
{
    var l = results[kind].OrderBy(x => x).ToList();
    Console.WriteLine($"median  {kind,-36} {l[l.Count / 2],6:F1} % of a core   (runs: {string.Join(", ", l.Select(x => x.ToString("F1")))})");
}

double Run(string kind)
{
    var data = Directory.CreateTempSubdirectory("camera-bench-");
    using var x = Xvfb.Start();
    try
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { app, "--data-dir", data.FullName, "--window-size", "450x800" }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = x.Display;
        psi.Environment["HOME"] = data.FullName;
        // the synthetic camera: 0 fps = a camera that delivers no new frame
        psi.Environment["CHARA_ALARM_SYNTHETIC_CAMERA"] = kind.Contains("30 fps") ? "30" : "0";
        using var p = Process.Start(psi)!;
        _ = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        Thread.Sleep(6000);                          // start-up and the clock's fade-in
        if (kind.StartsWith("camera"))
        {
            var w = Window(x.Display, p.Id);
            Click(x.Display, w, 136, 136, 3000);                       // the clock's camera button
            foreach (var (fx, fy) in new[] { (220, 330), (500, 300) })
            {
                Click(x.Display, w, 150, 150);                          // character button
                Click(x.Display, w, 360, 88);                           // confirm
                Click(x.Display, w, fx, fy);                            // the floor
            }
            Click(x.Display, w, 570, 150, 1200);                       // open the edit window once (the hint stops)
            Click(x.Display, w, 490, 62, 1200);                        // and close it
            Thread.Sleep(3000);
        }
        // CAMERA_BENCH_SHOTS=DIR keeps a picture of what was measured
        if (Environment.GetEnvironmentVariable("CAMERA_BENCH_SHOTS") is { Length: > 0 } shots)
            Tool(x.Display, "import", "-window", "root", Path.Combine(shots, kind.Replace(' ', '_').Replace(",", "") + ".png"));
        var t0 = Ticks(p.Id);
        var sw = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        var t1 = Ticks(p.Id);
        var wall = sw.Elapsed.TotalSeconds;
        p.Kill();
        p.WaitForExit(5000);
        return (t1 - t0) / 100.0 / wall * 100;       // clock ticks are 1/100 s here
    }
    finally { try { data.Delete(true); } catch (IOException) { } }
}

static long Ticks(int pid)
{
    var stat = File.ReadAllText($"/proc/{pid}/stat");
    var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
    return long.Parse(f[11]) + long.Parse(f[12]);    // utime + stime
}

static string Window(string display, int pid)
{
    for (int i = 0; i < 50; i++)
    {
        var id = Tool(display, "xdotool", "search", "--pid", pid.ToString()).Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        if (id != null) return id;
        Thread.Sleep(200);
    }
    throw new InvalidOperationException("the app's window did not appear");
}

// a click at a canvas point (the 720 × 1280 canvas fills the 450 × 800 window)
static void Click(string display, string window, float cx, float cy, int waitMs = 800)
{
    int x = (int)MathF.Round(cx * 0.625f), y = (int)MathF.Round(800 - cy * 0.625f);
    Tool(display, "xdotool", "mousemove", "--window", window, x.ToString(), y.ToString(), "click", "1");
    Thread.Sleep(waitMs);
}

static string Tool(string display, string file, params string[] args)
{
    var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
    foreach (var a in args) psi.ArgumentList.Add(a);
    psi.Environment["DISPLAY"] = display;
    using var p = Process.Start(psi)!;
    var output = p.StandardOutput.ReadToEnd();
    p.WaitForExit();
    return output;
}

sealed class Xvfb : IDisposable
{
    readonly Process process;
    Xvfb(Process p, string display) { process = p; Display = display; }
    public string Display { get; }

    public static Xvfb Start()
    {
        var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "600x900x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        _ = p.StandardError.ReadToEndAsync();
        var n = p.StandardOutput.ReadLine();
        return new Xvfb(p, ":" + n);
    }

    public void Dispose()
    {
        try { process.Kill(); process.WaitForExit(3000); } catch (InvalidOperationException) { }
        process.Dispose();
    }
}
