/*
 * Lays out and paints one PNG of the panel, tooltip and menu from values the caller has already
 * read over the bus. Save first measures the texts to size the picture, then paints from back to
 * front in unscaled units, which the canvas scale turns into pixels. DrawText renders each string
 * to its own bitmap and places that on the canvas. The height sum and the drawing loop use the
 * same row heights, so the two must change together.
 */
using System.Runtime.InteropServices;
using CharaAlarm.Desktop.Text;
using CharaAlarm.Desktop.Tests.Text;
using CharaAlarm.Engine.Platform;
using SkiaSharp;

namespace CharaAlarm.Desktop.Tests.Tray;

/// Draws what a tray host shows of our item, from what it read over the bus: the panel with the
/// app's icon, the tooltip under it as on hover, and the menu as on a click (disabled entries
/// grey, separators as lines). Drawn at twice the size, as on a HiDPI panel, so it reads well.
public static class TrayMenuPicture
{
    const float Scale = 2, Font = 15, Pad = 14, EntryHeight = 34, Bar = 36;

    public static void Save(string file, string iconFile, (string Title, string Text) toolTip, IReadOnlyList<(int Id, string Label, bool Enabled)> entries)
    {
        using var text = new SkiaTextRasterizer(BundledFonts.Directory);
        var ink = new Color(0.13f, 0.13f, 0.15f);
        var grey = new Color(0.55f, 0.55f, 0.58f);
        var white = Color.White;

        // The extra 24 is the indent left of every label, added again where the labels are drawn.
        // The list must hold at least one entry, because Max throws on an empty one.
        float menuWidth = Math.Max(240, entries.Max(e => text.Measure(e.Label, new TextStyle(Font, ink, default, 0, false)).Width) + 2 * Pad + 24);
        float tipWidth = Math.Max(text.Measure(toolTip.Title, new TextStyle(Font, white, default, 0, true)).Width,
            text.Measure(toolTip.Text, new TextStyle(Font, white, default, 0, false)).Width) + 2 * Pad;
        float width = Math.Max(menuWidth, tipWidth) + 60;
        float tipHeight = 2 * EntryHeight - 6;
        float menuTop = Bar + 8 + tipHeight + 16;
        // A label row takes 34 and a separator 12, with 6 of padding above and below the rows and
        // 20 of margin under the menu. Five labels and one separator: 122 + 170 + 12 + 12 + 20 =
        // 336 units, or 672 pixels.
        float height = menuTop + entries.Count(e => e.Label.Length > 0) * EntryHeight + entries.Count(e => e.Label.Length == 0) * 12 + 2 * 6 + 20;

        var info = new SKImageInfo((int)(width * Scale), (int)(height * Scale), SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var c = surface.Canvas;
        // Set once before any drawing, so the coordinates below stay in the units used for
        // measuring.
        c.Scale(Scale);
        c.Clear(new SKColor(0xE9, 0xEC, 0xF0));

        // the panel, the item's icon at its right end
        using (var bar = new SKPaint { Color = new SKColor(0x2B, 0x2E, 0x35) }) c.DrawRect(0, 0, width, Bar, bar);
        float iconX = width - 40;
        // Decode returns null for an image it cannot read; the picture is then drawn without the
        // icon.
        using (var icon = SKBitmap.Decode(iconFile))
            if (icon != null) c.DrawBitmap(icon, new SKRect(iconX, 6, iconX + 24, 30));
        using (var hover = new SKPaint { Color = new SKColor(255, 255, 255, 60), IsAntialias = true })
            c.DrawRoundRect(iconX - 4, 3, 32, 30, 6, 6, hover);

        // the tooltip, right-aligned under the icon
        float tipLeft = width - 12 - tipWidth, tipTop = Bar + 8;
        using (var tip = new SKPaint { Color = new SKColor(0x33, 0x36, 0x3D), IsAntialias = true })
            c.DrawRoundRect(tipLeft, tipTop, tipWidth, tipHeight, 6, 6, tip);
        // The style carries Scale so the letters are rendered at the doubled size instead of being
        // enlarged afterwards.
        DrawText(c, text, toolTip.Title, tipLeft + Pad, tipTop + 6, new TextStyle(Font, white, default, 0, true, Scale));
        DrawText(c, text, toolTip.Text, tipLeft + Pad, tipTop + 6 + EntryHeight - 8, new TextStyle(Font, white, default, 0, false, Scale));

        // the menu, right-aligned under the tooltip, with a soft shadow
        float left = width - 12 - menuWidth, top = menuTop, menuHeight = height - menuTop - 20;
        using (var shadow = new SKPaint { Color = new SKColor(0, 0, 0, 50), IsAntialias = true, ImageFilter = SKImageFilter.CreateBlur(6, 6) })
            c.DrawRoundRect(left, top + 3, menuWidth, menuHeight, 8, 8, shadow);
        using (var paper = new SKPaint { Color = SKColors.White, IsAntialias = true })
            c.DrawRoundRect(left, top, menuWidth, menuHeight, 8, 8, paper);
        float y = top + 6;
        using var rule = new SKPaint { Color = new SKColor(0xD8, 0xDA, 0xDE), StrokeWidth = 1 };
        foreach (var e in entries)
        {
            if (e.Label.Length == 0)
            {
                // The line sits in the middle of the separator's 12 units.
                c.DrawLine(left + 8, y + 6, left + menuWidth - 8, y + 6, rule);
                y += 12;
                continue;
            }
            var style = new TextStyle(Font, e.Enabled ? ink : grey, default, 0, false, Scale);
            var (_, h) = text.Measure(e.Label, style);
            DrawText(c, text, e.Label, left + Pad + 24, y + (EntryHeight - h) / 2, style);
            y += EntryHeight;
        }

        using var png = surface.Snapshot().Encode(SKEncodedImageFormat.Png, 100);
        // GetFullPath comes first because a bare file name has no folder part, and CreateDirectory
        // rejects an empty path.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        File.WriteAllBytes(file, png.ToArray());
    }

    static void DrawText(SKCanvas c, SkiaTextRasterizer text, string s, float x, float y, in TextStyle style)
    {
        var t = text.Render(s, style);
        // A bitmap of at most one pixel each way is taken as having nothing to draw, as for an
        // empty string.
        if (t.Width <= 1 && t.Height <= 1) return;
        // The rendered bytes are declared as straight alpha, unlike the premultiplied surface;
        // Skia converts them while drawing.
        var info = new SKImageInfo(t.Width, t.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        // One block copy works because four-byte pixels in a bitmap made from this info leave no
        // padding between rows.
        Marshal.Copy(t.Rgba, 0, bitmap.GetPixels(), t.Rgba.Length);
        c.DrawBitmap(bitmap, new SKRect(x, y, x + t.CanvasWidth, y + t.CanvasHeight));
    }
}
