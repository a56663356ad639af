using System.Diagnostics;
using CharaAlarm.Desktop.Imaging;
using SkiaSharp;

namespace CharaAlarm.Bench;

/// What importing a phone photo costs, ours beside the plain way (decode at full size, stretch,
/// default PNG): time per import (median) and how far the process's peak resident memory rose.
static class ImportFigures
{
    /// Runs each way in a fresh process of this program, so each peak is its own.
    public static void Run(string folder)
    {
        // phone photos, and a 25 MP PNG (no smaller decode of its own: read in bands)
        foreach (var (w, h, ext) in new[] { (4032, 3024, "jpg"), (8064, 6048, "jpg"), (5000, 5000, "png") })
        {
            var photo = Path.Combine(folder, $"phone{w}x{h}.{ext}");
            File.WriteAllBytes(photo, Photo(w, h, ext == "png" ? SKEncodedImageFormat.Png : SKEncodedImageFormat.Jpeg));
            foreach (var way in new[] { "ours", "plain" })
            {
                var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
                foreach (var a in new[] { "--import", way, photo }) psi.ArgumentList.Add(a);
                using var p = Process.Start(psi)!;
                Console.WriteLine(p.StandardOutput.ReadToEnd().TrimEnd());
                p.WaitForExit();
            }
        }
    }

    /// One way, in this process: the rise of the peak resident memory in one import, and the median time of five more.
    public static void Child(string way, string photo)
    {
        var slot = Path.ChangeExtension(photo, "." + way + ".png");
        var files = new SkiaPictureFiles();
        // the libraries loaded and warm before the baseline
        using (var tiny = new SKBitmap(8, 8)) using (tiny.Encode(SKEncodedImageFormat.Png, 100)) { }
        files.Probe(photo);
        long peak0 = PeakRss();
        Action import = way == "ours"
            ? () => files.SavePng(files.LoadCovering(photo, 720, 1280), slot)
            : () =>
            {
                // the plain way: full-size decode, stretched to the frame, default PNG settings
                using var full = SKBitmap.Decode(photo);
                using var scaled = full.Resize(new SKImageInfo(720, 1280), new SKSamplingOptions(SKFilterMode.Linear));
                using var png = scaled.Encode(SKEncodedImageFormat.Png, 100);
                File.WriteAllBytes(slot, png.ToArray());
            };
        // the peak of one import; then the time of five more
        import();
        long peak = PeakRss() - peak0;
        var ms = Time(5, import);
        var size = files.Probe(photo);
        var kind = photo.EndsWith(".png", StringComparison.Ordinal) ? "PNG " : "JPEG";
        Console.WriteLine($"photo import {size.Width}×{size.Height} {kind} → 720×1280 PNG, {(way == "ours" ? "ours (1/8-step decode or box reduction, cover, zlib 1)" : "full decode + stretch + default PNG"),-42} " +
            $"{ms,6:F0} ms  peak RSS +{peak / 1024} MB");
    }

    static double Time(int n, Action a)
    {
        var t = new List<double>();
        for (int i = 0; i < n; i++)
        {
            var sw = Stopwatch.StartNew();
            a();
            t.Add(sw.Elapsed.TotalMilliseconds);
        }
        t.Sort();
        return t[n / 2];
    }

    /// VmHWM in kB.
    static long PeakRss()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);
        return 0;
    }

    static byte[] Photo(int w, int h, SKEncodedImageFormat format)
    {
        using var bitmap = new SKBitmap(w, h);
        using (var canvas = new SKCanvas(bitmap))
        {
            using var paint = new SKPaint
            {
                Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w, h),
                [SKColors.SkyBlue, SKColors.Orange], SKShaderTileMode.Clamp)
            };
            canvas.DrawRect(0, 0, w, h, paint);
        }
        using var data = bitmap.Encode(format, 90);
        return data.ToArray();
    }
}
