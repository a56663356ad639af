using SkiaSharp;

namespace CharaAlarm.ArtGen;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length >= 2 && args[0] == "sheet")
        {
            PreviewSheet(args[1]);
            return 0;
        }
        return 0;
    }

    static void PreviewSheet(string file)
    {
        const float s = 0.5f;
        var cols = 6;
        using var surface = SKSurface.Create(new SKImageInfo((int)(Figure.Width * s * cols), (int)(Figure.Height * s * 2)));
        var c = surface.Canvas;
        c.Clear(new SKColor(0xFFEFF3F8));
        var i = 0;
        foreach (var (ch, b, p, f) in new[] { (0, 0, 0, 0), (1, 0, 1, 1), (2, 0, 2, 2), (3, 0, 0, 3), (0, 1, 1, 4), (1, 1, 0, 5),
                     (2, 1, 1, 6), (3, 1, 2, 0), (0, 3, 0, 1), (1, 2, 1, 3), (2, 3, 2, 4), (3, 3, 1, 6) })
        {
            c.Save();
            c.Translate(i % cols * Figure.Width * s, i / cols * Figure.Height * s);
            c.Scale(s);
            var look = Cast.Characters[ch];
            CharacterPainter.Composite(c, look, look.Costumes[b], Cast.Poses[p], (Expression)f);
            c.Restore();
            i++;
        }
        using var img = surface.Snapshot();
        using var data = img.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(file, data.ToArray());
    }
}
