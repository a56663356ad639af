using SkiaSharp;

namespace CharaAlarm.ArtGen;

/// Renders pictures into PNG files below the content folder and remembers what it wrote.
public sealed class AssetWriter
{
    readonly string _root;
    readonly List<string> _written = new();

    public AssetWriter(string contentRoot) => _root = contentRoot;

    public IReadOnlyList<string> Written => _written;

    /// Draws a transparent picture of the given size and saves it at the content-relative path.
    public string Png(string relative, int width, int height, Action<SKCanvas> draw)
    {
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new InvalidOperationException($"cannot make a {width}×{height} surface");
        surface.Canvas.Clear(SKColors.Transparent);
        draw(surface.Canvas);
        surface.Canvas.Flush();
        using var image = surface.Snapshot();
        return Save(relative, image);
    }

    /// Draws a picture at `scale` times the size, then scales it down: small icons cut from big
    /// drawings keep their line weights smooth.
    public string PngScaled(string relative, int width, int height, float scale, Action<SKCanvas> draw)
    {
        var w = (int)MathF.Ceiling(width * scale);
        var h = (int)MathF.Ceiling(height * scale);
        using var big = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul))!;
        big.Canvas.Clear(SKColors.Transparent);
        draw(big.Canvas);
        using var bigImage = big.Snapshot();
        return Png(relative, width, height, c =>
        {
            using var paint = new SKPaint { IsAntialias = true };
            c.DrawImage(bigImage, new SKRect(0, 0, w, h), new SKRect(0, 0, width, height),
                new SKSamplingOptions(SKCubicResampler.Mitchell), paint);
        });
    }

    string Save(string relative, SKImage image)
    {
        var full = Path.Combine(_root, relative.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(full, data.ToArray());
        _written.Add(relative);
        return relative;
    }
}
