using CharaAlarm.Desktop.Audio;
using System.Diagnostics;

// How soon a ring starts now that the sound device is closed between sounds: the time a play
// takes from a closed device (opening it, decoding the clip, starting it), beside a play on the
// device while it is still open. Run where a sound server runs (bench/desktop.sh does, with SOUND=1).
// Usage: RingBench [CLIP (content/voices/c0/c0_alarm_1.ogg)] [ROUNDS (7)]
var path = args.Length > 0 ? args[0] : Path.Combine("content", "voices", "c0", "c0_alarm_1.ogg");
int rounds = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 7;

using var audio = new RaylibAudio(closeAfter: TimeSpan.FromMilliseconds(200));
var clip = audio.LoadClip(path);
if (clip == null) { Console.Error.WriteLine($"RingBench: cannot load {path}"); return 1; }
if (!audio.IsLive) { Console.Error.WriteLine("RingBench: no sound device opens here"); return 1; }

var cold = new List<double>();
var warm = new List<double>();
for (int r = 0; r < rounds; r++)
{
    var wait = Stopwatch.StartNew();
    while (audio.DeviceOpen && wait.Elapsed < TimeSpan.FromSeconds(5)) { audio.Update(); Thread.Sleep(10); }
    var first = audio.Play(clip, loop: false);
    cold.Add(audio.LastStartLatency.TotalMilliseconds);
    Thread.Sleep(150);
    var second = audio.Play(clip, loop: false);
    warm.Add(audio.LastStartLatency.TotalMilliseconds);
    Thread.Sleep(50);
    first.Stop();
    second.Stop();
    audio.Update();
}

static double Median(List<double> v) { var s = v.Order().ToList(); return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2; }
Console.WriteLine($"ring start from a closed device: median {Median(cold):0.0} ms, max {cold.Max():0.0} ms");
Console.WriteLine($"play on the open device:         median {Median(warm):0.0} ms, max {warm.Max():0.0} ms");
Console.WriteLine($"  per round (closed | open): {string.Join(" ", cold.Select(c => c.ToString("0.0")))} | {string.Join(" ", warm.Select(c => c.ToString("0.0")))}");
return 0;
