using SkiaSharp;

namespace CharaAlarm.ArtGen;

/// Outlined display text in the bundled bold face (content/fonts), so the pictures do not depend
/// on the fonts of the machine that regenerates them.
public sealed class Lettering : IDisposable
{
    readonly SKTypeface _face;

    public Lettering(string contentRoot)
    {
        var file = Path.Combine(contentRoot, "fonts", "CharaSans-Bold.otf");
        _face = SKTypeface.FromFile(file) ?? throw new FileNotFoundException("bundled font missing", file);
    }

    /// Text centred on (x, baseline) with an outer outline and an optional drop shadow.
    public void Draw(SKCanvas canvas, string text, float x, float baseline, float size, SKColor fill, SKColor outline,
        float outlineWidth, float rotate = 0, SKColor? shadow = null)
    {
        using var font = new SKFont(_face, size) { Embolden = false, Subpixel = true };
        var width = font.MeasureText(text);
        using var path = font.GetTextPath(text, new SKPoint(x - width / 2, baseline));
        canvas.Save();
        if (rotate != 0) canvas.RotateDegrees(rotate, x, baseline - size / 3);
        if (shadow is { } sh)
        {
            using var s = new SKPath(path);
            s.Offset(0, outlineWidth * 0.5f + 3);
            using var sp = Ink.Stroke(sh, outlineWidth * 2);
            canvas.DrawPath(s, sp);
            using var sf = Ink.Fill(sh);
            canvas.DrawPath(s, sf);
        }
        using (var o = Ink.Stroke(outline, outlineWidth * 2)) canvas.DrawPath(path, o);
        using (var f = Ink.Fill(fill)) canvas.DrawPath(path, f);
        canvas.Restore();
    }

    public void Dispose() => _face.Dispose();
}
