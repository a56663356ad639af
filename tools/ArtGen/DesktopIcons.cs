using SkiaSharp;

namespace CharaAlarm.ArtGen;

/// The app icon for the desktop's icon theme: hicolor PNGs at the sizes docks, menus and
/// notifications ask for, and a scalable SVG, all from the same drawing as the window's icon.
public static class DesktopIcons
{
    /// The app ID the icon files are named after (the desktop file's Icon=).
    public const string AppId = "io.github.charaalarm.CharaAlarm";

    public static readonly int[] Sizes = [16, 22, 24, 32, 36, 48, 64, 72, 96, 128, 192, 256, 512];

    /// Writes hicolor/<size>x<size>/apps/<id>.png and hicolor/scalable/apps/<id>.svg below root.
    public static IReadOnlyList<string> Generate(string root)
    {
        var w = new AssetWriter(root);
        foreach (var size in Sizes)
        {
            var relative = $"hicolor/{size}x{size}/apps/{AppId}.png";
            // small sizes are cut from the full drawing so the outlines stay smooth
            if (size < 512) w.PngScaled(relative, size, size, 512f / size, c => BrandPainter.AppIcon(c, 512));
            else w.Png(relative, size, size, c => BrandPainter.AppIcon(c, size));
        }
        var svg = Path.Combine(root, "hicolor", "scalable", "apps", AppId + ".svg");
        Directory.CreateDirectory(Path.GetDirectoryName(svg)!);
        using (var file = File.Create(svg))
        using (var canvas = SKSvgCanvas.Create(new SKRect(0, 0, 512, 512), file))
            BrandPainter.AppIcon(canvas, 512);
        return [.. w.Written, $"hicolor/scalable/apps/{AppId}.svg"];
    }
}
