using System.Globalization;
using System.Text;
using CharaAlarm.Engine.Platform;
using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace CharaAlarm.Desktop.Text;

/// Rasterises text with SkiaSharp. Each character is drawn with the bundled font when it has the
/// glyph, otherwise with the system font fontconfig offers for it; the string is cut into runs of
/// characters one typeface covers. Kana, CJK and Latin glyphs come straight from each font's
/// character map; runs in a script that needs shaping (Arabic, Hebrew, the Indic scripts, Thai)
/// and every right-to-left run are shaped by HarfBuzz, and right-to-left runs are put in reading
/// order (BidiRuns).
///
/// The bitmap is the layout box of the text (widest line × stacked line heights) plus a margin for
/// the outline, so that the same string always gives the same size whatever its glyphs' ink.
/// Safe to call from several threads; calls are serialised.
/// It runs past 300 lines because splitting into runs, shaping and drawing share the typeface
/// cache and the one lock that serialises them.
public sealed class SkiaTextRasterizer : ITextRasterizer, IDisposable
{
    public const string BundledFamily = "CharaAlarm Sans";
    public const string RegularFileName = "CharaSans-Regular.otf";
    public const string BoldFileName = "CharaSans-Bold.otf";

    // Hints for fontconfig when the bundled font lacks a character: the app's texts are Japanese
    // first, Chinese second.
    static readonly string[] FallbackLanguages = ["ja", "zh-Hans"];

    readonly object gate = new();
    readonly ILog? log;
    readonly SKTypeface? bundledRegular;
    readonly SKTypeface? bundledBold;
    readonly SKTypeface systemDefault;
    readonly Dictionary<(int CodePoint, bool Bold), SKTypeface?> fallbackByChar = new();
    readonly Dictionary<(string Family, int Weight, SKFontStyleSlant Slant), SKTypeface> fallbackFaces = new();
    readonly Dictionary<(string Family, bool Bold), SKTypeface?> namedFamilies = new();
    readonly Dictionary<SKTypeface, SKFont> fonts = new(ReferenceEqualityComparer.Instance);
    readonly SKPaint fillPaint = new() { IsAntialias = true, Style = SKPaintStyle.Fill };
    readonly SKPaint strokePaint = new()
    {
        IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
    };

    // Scratch layout of the last call, reused so that a warm call allocates only its bitmap.
    readonly List<(int Start, int Length, SKTypeface Face, float Width, ShapedGlyphs? Shaped)> runs = new();
    readonly List<BidiRuns.Run> directions = new();
    readonly List<(int Start, int Length, SKTypeface Face)> faceRuns = new();
    // HarfBuzz's copy of a typeface, made the first time a run in it needs shaping
    readonly Dictionary<SKTypeface, SKShaper> shapers = new(ReferenceEqualityComparer.Instance);

    /// The glyphs and their positions (from the run's origin) HarfBuzz chose for a run.
    sealed record ShapedGlyphs(ushort[] Glyphs, SKPoint[] Points);
    readonly List<(int FirstRun, int RunCount, float Width, float Ascent, float Descent)> lines = new();
    bool disposed;

    /// Loads CharaSans-Regular.otf and CharaSans-Bold.otf from fontsDirectory. A missing file is
    /// logged once and replaced by the system's fonts (a missing bold by an emboldened regular).
    public SkiaTextRasterizer(string fontsDirectory, ILog? log = null)
    {
        this.log = log;
        bundledRegular = LoadBundled(Path.Combine(fontsDirectory, RegularFileName));
        bundledBold = LoadBundled(Path.Combine(fontsDirectory, BoldFileName));
        systemDefault = SKTypeface.Default;
    }

    /// True when both bundled weights were found and loaded.
    public bool HasBundledFonts => bundledRegular is not null && bundledBold is not null;

    public TextBitmap Render(string text, in TextStyle style)
    {
        ArgumentNullException.ThrowIfNull(text);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (!TryLayout(text, style, out var l))
                return new TextBitmap(1, 1, new byte[4], 0, 0);

            var rgba = new byte[l.PixelWidth * l.PixelHeight * 4];
            Draw(rgba, l, style);
            Unpremultiply(rgba);
            return new TextBitmap(l.PixelWidth, l.PixelHeight, rgba, l.PixelWidth / l.Scale, l.PixelHeight / l.Scale);
        }
    }

    public (float Width, float Height) Measure(string text, in TextStyle style)
    {
        ArgumentNullException.ThrowIfNull(text);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return TryLayout(text, style, out var l) ? (l.PixelWidth / l.Scale, l.PixelHeight / l.Scale) : (0f, 0f);
        }
    }

    /// How the text would be cut into typeface runs; for diagnostics and tests.
    public IReadOnlyList<TextRun> Runs(string text, bool bold = false, string? fontFamily = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            var result = new List<TextRun>();
            if (!TryLayout(text, new TextStyle(16, Color.White, Color.Clear, 0, bold, 1, fontFamily), out _))
                return result;
            for (int li = 0; li < lines.Count; li++)
            {
                var line = lines[li];
                for (int r = line.FirstRun; r < line.FirstRun + line.RunCount; r++)
                {
                    var run = runs[r];
                    bool bundled = ReferenceEquals(run.Face, bundledRegular) || ReferenceEquals(run.Face, bundledBold);
                    result.Add(new TextRun(li, run.Start, run.Length, run.Face.FamilyName, bundled));
                }
            }
            return result;
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            foreach (var shaper in shapers.Values) shaper.Dispose();
            foreach (var font in fonts.Values) font.Dispose();
            foreach (var face in fallbackFaces.Values) face.Dispose();
            foreach (var face in namedFamilies.Values) face?.Dispose();
            bundledRegular?.Dispose();
            bundledBold?.Dispose();
            fillPaint.Dispose();
            strokePaint.Dispose();
        }
    }

    readonly record struct Layout(string Text, float Scale, float FontPixels, bool Bold, float Pad, float StrokeWidth,
        float Leading, float ContentWidth, int PixelWidth, int PixelHeight);

    bool TryLayout(string text, in TextStyle style, out Layout layout)
    {
        layout = default;
        runs.Clear();
        lines.Clear();
        float scale = float.IsFinite(style.Scale) && style.Scale > 0 ? style.Scale : 1f;
        float px = style.FontSize * scale;
        if (text.Length == 0 || !float.IsFinite(px) || px <= 0)
            return false;

        bool bold = style.Bold;
        var primary = Primary(style.FontFamily, bold);
        float contentWidth = 0, contentHeight = 0;
        float leading = Font(primary, bold, px).Metrics.Leading;
        int lineStart = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            int end = i > lineStart && text[i - 1] == '\r' ? i - 1 : i;
            var line = LayoutLine(text, lineStart, end, primary, bold, px);
            if (lines.Count > 0) contentHeight += leading;
            lines.Add(line);
            contentWidth = MathF.Max(contentWidth, line.Width);
            contentHeight += line.Ascent + line.Descent;
            lineStart = i + 1;
        }

        float stroke = float.IsFinite(style.OutlineWidth) && style.OutlineWidth > 0 ? style.OutlineWidth * scale : 0f;
        // The stroke reaches half its width outside the glyph; one more pixel keeps antialiased
        // edges and small side-bearing overhangs inside the bitmap.
        float pad = stroke / 2 + 1;
        int w = Math.Max(1, (int)MathF.Ceiling(contentWidth + 2 * pad));
        int h = Math.Max(1, (int)MathF.Ceiling(contentHeight + 2 * pad));
        layout = new Layout(text, scale, px, bold, pad, stroke, leading, contentWidth, w, h);
        return true;
    }

    (int FirstRun, int RunCount, float Width, float Ascent, float Descent) LayoutLine(
        string text, int start, int end, SKTypeface primary, bool bold, float px)
    {
        var metrics = Font(primary, bold, px).Metrics;
        float ascent = -metrics.Ascent, descent = metrics.Descent, width = 0;
        int firstRun = runs.Count;
        BidiRuns.Split(text, start, end, directions);
        foreach (var direction in directions)
        {
            int segmentEnd = direction.Start + direction.Length;
            CutByFace(text, direction.Start, segmentEnd, primary, bold);
            bool shape = direction.RightToLeft || BidiRuns.NeedsShaping(text.AsSpan(direction.Start, direction.Length));
            // a right-to-left segment in two typefaces: the later run is drawn first
            if (direction.RightToLeft) faceRuns.Reverse();
            foreach (var (runStart, length, face) in faceRuns)
            {
                if (shape) AddShapedRun(text, runStart, length, face, bold, px, direction.RightToLeft, ref width, ref ascent, ref descent);
                else AddRun(text, runStart, length, face, bold, px, ref width, ref ascent, ref descent);
            }
        }
        return (firstRun, runs.Count - firstRun, width, ascent, descent);
    }

    // text[start..end] as runs of one typeface each, in logical order
    void CutByFace(string text, int start, int end, SKTypeface primary, bool bold)
    {
        faceRuns.Clear();
        SKTypeface? current = null;
        int runStart = start;
        for (int i = start; i < end;)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i, end - i), out var rune, out int consumed);
            var face = FaceFor(rune, current, primary, bold);
            if (current is not null && !ReferenceEquals(face, current))
            {
                if (i > runStart) faceRuns.Add((runStart, i - runStart, current));
                runStart = i;
            }
            current = face;
            i += consumed;
            if (face is null)
                runStart = i;  // an invisible character no font draws: left out rather than drawn as a box
        }
        if (current is not null && end > runStart)
            faceRuns.Add((runStart, end - runStart, current));
    }

    void AddShapedRun(string text, int start, int length, SKTypeface face, bool bold, float px, bool rightToLeft,
        ref float width, ref float ascent, ref float descent)
    {
        var font = Font(face, bold, px);
        if (!shapers.TryGetValue(face, out var shaper))
            shapers[face] = shaper = new SKShaper(face);
        using var buffer = new HarfBuzzSharp.Buffer();
        buffer.AddUtf16(text.AsSpan(start, length));
        buffer.Direction = rightToLeft ? HarfBuzzSharp.Direction.RightToLeft : HarfBuzzSharp.Direction.LeftToRight;
        buffer.GuessSegmentProperties();
        var shaped = shaper.Shape(buffer, 0, 0, font);
        var glyphs = new ushort[shaped.Codepoints.Length];
        for (int i = 0; i < glyphs.Length; i++) glyphs[i] = (ushort)shaped.Codepoints[i];
        runs.Add((start, length, face, shaped.Width, new ShapedGlyphs(glyphs, shaped.Points)));
        width += shaped.Width;
        var m = font.Metrics;
        ascent = MathF.Max(ascent, -m.Ascent);
        descent = MathF.Max(descent, m.Descent);
    }

    void AddRun(string text, int start, int length, SKTypeface face, bool bold, float px,
        ref float width, ref float ascent, ref float descent)
    {
        var font = Font(face, bold, px);
        float advance = font.MeasureText(text.AsSpan(start, length));
        runs.Add((start, length, face, advance, null));
        width += advance;
        // A taller fallback face makes its line taller rather than being clipped.
        var m = font.Metrics;
        ascent = MathF.Max(ascent, -m.Ascent);
        descent = MathF.Max(descent, m.Descent);
    }

    /// The typeface that draws the character, or null for an invisible one (control, format or
    /// combining character) that no font has, which is then left out.
    SKTypeface? FaceFor(Rune rune, SKTypeface? current, SKTypeface primary, bool bold)
    {
        int cp = rune.Value;
        var category = Rune.GetUnicodeCategory(rune);
        if (category is UnicodeCategory.Control)
            return null;
        bool invisible = category is UnicodeCategory.Format or UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark;
        // Joiners, variation selectors and combining marks stay with the character before them.
        if (invisible && current is not null && current.ContainsGlyph(cp))
            return current;
        if (primary.ContainsGlyph(cp))
            return primary;
        var bundled = bold ? bundledBold ?? bundledRegular : bundledRegular;
        if (bundled is not null && !ReferenceEquals(bundled, primary) && bundled.ContainsGlyph(cp))
            return bundled;
        // A visible character no font has is drawn as the primary font's missing-glyph box.
        return Fallback(cp, bold) ?? (invisible ? null : primary);
    }

    SKTypeface Primary(string? family, bool bold)
    {
        var bundled = bold ? bundledBold ?? bundledRegular : bundledRegular;
        if (!string.IsNullOrEmpty(family) && !family.Equals(BundledFamily, StringComparison.OrdinalIgnoreCase))
        {
            if (!namedFamilies.TryGetValue((family, bold), out var named))
            {
                named = SKFontManager.Default.MatchFamily(family, bold ? SKFontStyle.Bold : SKFontStyle.Normal);
                if (named is not null && !named.FamilyName.Equals(family, StringComparison.OrdinalIgnoreCase))
                {
                    named.Dispose();
                    named = null;
                }
                if (named is null && !namedFamilies.ContainsKey((family, !bold)))
                    log?.Write($"Text: font family \"{family}\" not found; using the bundled font");
                namedFamilies[(family, bold)] = named;
            }
            if (named is not null) return named;
        }
        return bundled ?? systemDefault;
    }

    SKTypeface? Fallback(int codePoint, bool bold)
    {
        if (fallbackByChar.TryGetValue((codePoint, bold), out var cached))
            return cached;
        var found = SKFontManager.Default.MatchCharacter(null, bold ? SKFontStyle.Bold : SKFontStyle.Normal,
            FallbackLanguages, codePoint);
        SKTypeface? face = null;
        if (found is not null && found.ContainsGlyph(codePoint))
        {
            // fontconfig hands out a new object per call; keep one per face so runs compare by reference.
            var key = (found.FamilyName, found.FontWeight, found.FontSlant);
            if (fallbackFaces.TryGetValue(key, out var known))
            {
                found.Dispose();
                face = known;
            }
            else
            {
                fallbackFaces[key] = found;
                face = found;
            }
        }
        else
        {
            found?.Dispose();
        }
        fallbackByChar[(codePoint, bold)] = face;
        return face;
    }

    SKFont Font(SKTypeface face, bool bold, float px)
    {
        if (!fonts.TryGetValue(face, out var font))
        {
            font = new SKFont(face)
            {
                Edging = SKFontEdging.Antialias,
                Subpixel = true,
                Hinting = SKFontHinting.Slight,
            };
            fonts[face] = font;
        }
        font.Size = px;
        // A face without a real bold (a fallback, or a missing bundled bold) is emboldened instead.
        font.Embolden = bold && face.FontWeight < (int)SKFontStyleWeight.SemiBold;
        return font;
    }

    unsafe void Draw(byte[] rgba, in Layout l, in TextStyle style)
    {
        fixed (byte* pixels = rgba)
        {
            var info = new SKImageInfo(l.PixelWidth, l.PixelHeight, SKColorType.Rgba8888, SKAlphaType.Premul);
            using var surface = SKSurface.Create(info, (IntPtr)pixels, info.RowBytes)
                ?? throw new InvalidOperationException($"cannot draw text into {l.PixelWidth} × {l.PixelHeight} pixels");
            var canvas = surface.Canvas;
            // Outline first for the whole text, then every fill on top, so a neighbour's outline
            // never covers a glyph's fill.
            if (l.StrokeWidth > 0 && style.OutlineColor.A > 0)
            {
                strokePaint.Color = ToSk(style.OutlineColor);
                strokePaint.StrokeWidth = l.StrokeWidth;
                DrawRuns(canvas, l, strokePaint);
            }
            if (style.Color.A > 0)
            {
                fillPaint.Color = ToSk(style.Color);
                DrawRuns(canvas, l, fillPaint);
            }
            canvas.Flush();
        }
    }

    void DrawRuns(SKCanvas canvas, in Layout l, SKPaint paint)
    {
        float top = l.Pad;
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            // Whole-pixel line origins keep glyph stems crisp.
            float x = MathF.Round(l.Pad + (l.ContentWidth - line.Width) / 2);
            float baseline = MathF.Round(top + line.Ascent);
            for (int r = line.FirstRun; r < line.FirstRun + line.RunCount; r++)
            {
                var run = runs[r];
                var font = Font(run.Face, l.Bold, l.FontPixels);
                using (var blob = run.Shaped is { } shaped ? Positioned(font, shaped)
                    : SKTextBlob.Create(l.Text.AsSpan(run.Start, run.Length), font, SKPoint.Empty))
                {
                    if (blob is not null) canvas.DrawText(blob, x, baseline, paint);
                }
                x += run.Width;
            }
            top += line.Ascent + line.Descent + l.Leading;
        }
    }

    static SKTextBlob? Positioned(SKFont font, ShapedGlyphs shaped)
    {
        if (shaped.Glyphs.Length == 0) return null;
        using var builder = new SKTextBlobBuilder();
        var run = builder.AllocatePositionedRun(font, shaped.Glyphs.Length);
        shaped.Glyphs.CopyTo(run.Glyphs);
        shaped.Points.CopyTo(run.Positions);
        return builder.Build();
    }

    static SKColor ToSk(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new SKColor(r, g, b, a);
    }

    /// Skia draws premultiplied; the texture wants straight alpha.
    static void Unpremultiply(Span<byte> rgba)
    {
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a is 0 or 255) continue;
            int half = a / 2;
            rgba[i] = (byte)Math.Min(255, (rgba[i] * 255 + half) / a);
            rgba[i + 1] = (byte)Math.Min(255, (rgba[i + 1] * 255 + half) / a);
            rgba[i + 2] = (byte)Math.Min(255, (rgba[i + 2] * 255 + half) / a);
        }
    }

    SKTypeface? LoadBundled(string path)
    {
        // Read through a file stream, not mapped: FreeType then copies the few parts it needs,
        // where a mapping kept most of each 1.7 MB font resident after the first texts.
        var face = File.Exists(path) ? SKTypeface.FromStream(new SKFileStream(path)) : null;
        if (face is null)
            log?.Write($"Text: bundled font {path} could not be loaded; using the system's fonts");
        return face;
    }
}
