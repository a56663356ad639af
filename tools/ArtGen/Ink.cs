/*
 * Builds SkiaSharp paints, does simple colour arithmetic and draws shaded, outlined shapes from
 * the two. The paint factories hand a new SKPaint to the caller, who owns it and disposes it, as
 * Part and Line do with using. Darker and Lighter both go through Mix, and Part uses Darker to
 * derive its shadow and outline tones from a single fill colour.
 */
using SkiaSharp;

namespace CharaAlarm.ArtGen;

/// Paint and colour helpers shared by every painter. Paints are cheap; each call makes a fresh one
/// so a painter never inherits a shader or filter left behind by another.
public static class Ink
{
    public static SKPaint Fill(SKColor color) =>
        new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = color };

    public static SKPaint Stroke(SKColor color, float width) =>
        new()
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, Color = color, StrokeWidth = width,
            StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
        };

    /// <summary>
    /// Null positions spread the colours evenly from top to bottom, and Clamp carries the end
    /// colours on beyond that span.
    /// </summary>
    public static SKPaint Vertical(float top, float bottom, params SKColor[] colors) =>
        new()
        {
            IsAntialias = true, Style = SKPaintStyle.Fill,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), colors, null, SKShaderTileMode.Clamp),
        };

    public static SKPaint Radial(SKPoint center, float radius, params SKColor[] colors) =>
        new()
        {
            IsAntialias = true, Style = SKPaintStyle.Fill,
            Shader = SKShader.CreateRadialGradient(center, radius, colors, null, SKShaderTileMode.Clamp),
        };

    public static SKPaint Soft(SKColor color, float sigma) =>
        new()
        {
            IsAntialias = true, Style = SKPaintStyle.Fill, Color = color,
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma),
        };

    public static SKColor Hex(uint rgb, byte alpha = 255) =>
        new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    /// <summary>
    /// Expects t from 0 (gives a) to 1 (gives b). The byte casts truncate; 200 mixed half way to 40
    /// gives 120.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) =>
        new((byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
            (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    /// <summary>
    /// Pulls towards a dark plum instead of black, so a channel already below its target rises.
    /// Alpha is kept.
    /// </summary>
    public static SKColor Darker(SKColor c, float t) => Mix(c, new SKColor(40, 20, 40, c.Alpha), t);

    public static SKColor Lighter(SKColor c, float t) => Mix(c, new SKColor(255, 255, 255, c.Alpha), t);

    /// <summary>
    /// Replaces the colour's alpha instead of scaling it: 0.5 gives 127.
    /// </summary>
    public static SKColor Alpha(SKColor c, float a) => c.WithAlpha((byte)Math.Clamp(a * 255f, 0f, 255f));

    /// A cel-shaded part: flat fill, a shadow band on the side away from the light (upper left),
    /// and a line-art outline in a darker tone of the fill.
    public static void Part(SKCanvas canvas, SKPath path, SKColor fill, float line = 3.2f, float shadeDepth = 0.22f,
        float shadeShift = 9f, SKColor? lineColor = null)
    {
        using (var p = Fill(fill)) canvas.DrawPath(path, p);
        if (shadeDepth > 0)
        {
            using var lit = new SKPath(path);
            // The copy moves up and left, by 9 and 10.8 at the default shift, so the part it
            // leaves uncovered is the lower-right band.
            lit.Offset(-shadeShift, -shadeShift * 1.2f);
            using var shade = path.Op(lit, SKPathOp.Difference);
            if (shade != null)
            {
                using var p = Fill(Darker(fill, shadeDepth));
                canvas.DrawPath(shade, p);
            }
        }
        if (line > 0)
        {
            using var p = Stroke(lineColor ?? Darker(fill, 0.62f), line);
            canvas.DrawPath(path, p);
        }
    }

    public static void Line(SKCanvas canvas, SKPath path, SKColor color, float width)
    {
        using var p = Stroke(color, width);
        canvas.DrawPath(path, p);
    }
}
