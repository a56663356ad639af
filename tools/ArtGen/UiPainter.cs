/*
 * Paints the interface's control pictures from one table, Sprites, whose entries pair a name and
 * pixel size with stretch margins and a delegate. Building the table draws nothing: a caller picks
 * an entry and runs its delegate with a canvas, width and height, and the delegate calls a private
 * painter with the colours of that variant. Painters with a shadow put it down before the shape
 * that casts it, since later drawing covers earlier. Shapes are inset to leave room for rim and
 * blur, so size, inset and border have to be changed together.
 */
using SkiaSharp;
using static CharaAlarm.ArtGen.Ink;
using static CharaAlarm.ArtGen.Shapes;

namespace CharaAlarm.ArtGen;

/// Control pictures: button faces, panels, cards, switches, sliders, dots. Stretchable ones are
/// drawn so that their corners fit inside the 9-slice border listed with them.
public static class UiPainter
{
    /// <summary>
    /// Pink and PinkDeep work as a pair: face and rim of the pink buttons, and the two ends of the
    /// header's gradient. Changing one alone alters the contrast in those places.
    /// </summary>
    public static readonly SKColor Pink = Hex(0xFF7FA0);
    public static readonly SKColor PinkDeep = Hex(0xF0587F);
    public static readonly SKColor Sky = Hex(0x6FB8F0);
    public static readonly SKColor Cream = Hex(0xFFF8F2);
    public static readonly SKColor Text = Hex(0x5A4660);

    /// Name, size, 9-slice border [left, bottom, right, top], painter.
    public static readonly (string Name, int W, int H, int[] Border, Action<SKCanvas, int, int> Draw)[] Sprites =
    {
        ("button_round", 144, 144, Zero, (c, w, h) => RoundButton(c, w, Pink, PinkDeep)),
        ("button_round_white", 144, 144, Zero, (c, w, h) => RoundButton(c, w, SKColors.White, Hex(0xFFD6E0))),
        ("button_round_blue", 144, 144, Zero, (c, w, h) => RoundButton(c, w, Sky, Hex(0x4A94D8))),
        ("button_pill", 240, 96, Slice(46), (c, w, h) => Pill(c, w, h, Pink, PinkDeep)),
        ("button_pill_blue", 240, 96, Slice(46), (c, w, h) => Pill(c, w, h, Sky, Hex(0x4A94D8))),
        ("button_pill_white", 240, 96, Slice(46), (c, w, h) => Pill(c, w, h, SKColors.White, Hex(0xF2C6D2))),
        ("button_pill_grey", 240, 96, Slice(46), (c, w, h) => Pill(c, w, h, Hex(0xC9C2CE), Hex(0xA89EB0))),
        ("button_stop", 260, 260, Zero, (c, w, h) => StopButton(c, w)),
        ("button_shutter", 168, 168, Zero, (c, w, h) => Shutter(c, w)),
        ("panel", 192, 192, Slice(64), (c, w, h) => Panel(c, w, h, Cream, Hex(0xFFC2D2))),
        ("panel_header", 192, 96, Slice(44), (c, w, h) => Header(c, w, h)),
        ("dialog", 192, 192, Slice(64), (c, w, h) => Panel(c, w, h, SKColors.White, Hex(0xBFDDF5))),
        ("card", 128, 128, Slice(40), (c, w, h) => Card(c, w, h, SKColors.White, Hex(0xFFD0DC))),
        ("card_selected", 128, 128, Slice(40), (c, w, h) => Card(c, w, h, Hex(0xFFF0F4), Pink)),
        ("photo_frame", 128, 160, new[] { 24, 48, 24, 24 }, (c, w, h) => PhotoFrame(c, w, h)),
        ("balloon", 192, 128, new[] { 56, 56, 56, 48 }, (c, w, h) => Balloon(c, w, h)),
        ("label_dark", 128, 64, Slice(30), (c, w, h) => Label(c, w, h)),
        ("toggle_on", 128, 68, Zero, (c, w, h) => Toggle(c, w, h, true)),
        ("toggle_off", 128, 68, Zero, (c, w, h) => Toggle(c, w, h, false)),
        ("slider_track", 96, 28, new[] { 14, 0, 14, 0 }, (c, w, h) => Track(c, w, h, Hex(0xE9E1EC))),
        ("slider_fill", 96, 28, new[] { 14, 0, 14, 0 }, (c, w, h) => Track(c, w, h, Pink)),
        ("slider_knob", 64, 64, Zero, (c, w, h) => Knob(c, w)),
        ("dropdown", 192, 80, new[] { 30, 30, 72, 30 }, (c, w, h) => Dropdown(c, w, h)),
        ("page_dot", 32, 32, Zero, (c, w, h) => Dot(c, w)),
        ("swatch", 96, 96, Zero, (c, w, h) => Swatch(c, w)),
        ("icon_back_glow", 160, 160, Zero, (c, w, h) => IconGlow(c, w)),
        ("gradient_top", 16, 256, Zero, (c, w, h) => Fade(c, w, h, true)),
        ("gradient_bottom", 16, 256, Zero, (c, w, h) => Fade(c, w, h, false)),
        ("white", 8, 8, Zero, (c, w, h) => { using var p = Fill(SKColors.White); c.DrawRect(0, 0, w, h, p); }),
    };

    /// <summary>
    /// Builds a new array on each read, so table entries never share one that a caller could
    /// modify.
    /// </summary>
    static int[] Zero => new[] { 0, 0, 0, 0 };

    /// <summary>
    /// Same margin on all four sides. Slice(46) on a 240 × 96 pill leaves a stretchable middle of
    /// 240 - 92 = 148 by 96 - 92 = 4 pixels.
    /// </summary>
    static int[] Slice(int n) => new[] { n, n, n, n };

    /// <summary>
    /// Has to run before the caller paints the shape itself, or the shadow would lie on top of it.
    /// dy moves the shadow down, sigma sets its blur and alpha its strength.
    /// </summary>
    static void Shadowed(SKCanvas c, SKPath shape, float dy, float sigma, float alpha)
    {
        // Offset moves a path in place, so a copy is shifted; otherwise the caller's face and rim
        // would be drawn dy too low.
        using var s = new SKPath(shape);
        s.Offset(0, dy);
        using var p = Soft(Alpha(Hex(0x6A4A60), alpha), sigma);
        c.DrawPath(s, p);
    }

    static void RoundButton(SKCanvas c, int size, SKColor face, SKColor rim)
    {
        // At size 144 the radius is 62 and the centre sits 3 above the middle, so the disc spans 7
        // to 131 vertically. The 13 pixels left below take the shadow, which is moved down by 5
        // and blurred.
        var r = size / 2f - 10;
        using var circle = Oval(size / 2f, size / 2f - 3, r, r);
        Shadowed(c, circle, 5, 4, 0.35f);
        using (var f = Vertical(size / 2f - r, size / 2f + r, Lighter(face, 0.25f), face)) c.DrawPath(circle, f);
        using (var ring = Stroke(rim, 4)) c.DrawPath(circle, ring);
        using var shine = Fill(Alpha(SKColors.White, 0.35f));
        // The shine stays in the upper half: its bottom edge is 0.2 r above the middle of the
        // picture.
        c.DrawOval(new SKRect(size / 2f - r * 0.6f, size / 2f - r * 0.9f, size / 2f + r * 0.6f, size / 2f - r * 0.2f), shine);
    }

    static void Pill(SKCanvas c, int w, int h, SKColor face, SKColor rim)
    {
        // The radius is half the height, which makes the ends full semicircles: at h = 96 the box
        // is 82 high and the radius 41.
        using var shape = RoundBox(6, 4, w - 12, h - 14, (h - 14) / 2f);
        Shadowed(c, shape, 5, 3, 0.3f);
        using (var f = Vertical(4, h - 10, Lighter(face, 0.2f), face)) c.DrawPath(shape, f);
        using (var ring = Stroke(rim, 3)) c.DrawPath(shape, ring);
        using var shine = Fill(Alpha(SKColors.White, 0.3f));
        c.DrawRoundRect(new SKRect(24, 10, w - 24, h / 2f - 4), 10, 10, shine);
    }

    static void StopButton(SKCanvas c, int size)
    {
        RoundButton(c, size, Hex(0xFF6B6B), Hex(0xE04A55));
        using var inner = Stroke(Alpha(SKColors.White, 0.8f), 6);
        // Follows the button's raised centre, 3 above the middle, so the ring is concentric with
        // the face: radius 100 inside 120 at size 260.
        c.DrawCircle(size / 2f, size / 2f - 3, size / 2f - 30, inner);
        c.Save();
        // Places a 112-pixel icon: at size 260 it starts at x = 74 and ends at 186, centred on
        // 130. The scale assumes icons drawn on a 128-unit square.
        c.Translate(size / 2f - 56, size / 2f - 62);
        c.Scale(112 / 128f);
        // First throws if no icon has this name, so renaming the icon breaks this button when it
        // is painted.
        IconPainter.Icons.First(i => i.Name == "alarm").Draw(c, SKColors.White);
        c.Restore();
    }

    static void Shutter(SKCanvas c, int size)
    {
        var m = size / 2f;
        // At size 168, m is 84: the 10-wide ring runs from radius 71 to 81, and the disc of radius
        // 60 leaves a gap inside it.
        using var ringShape = Oval(m, m, m - 8, m - 8);
        Shadowed(c, ringShape, 4, 4, 0.35f);
        using (var ring = Stroke(SKColors.White, 10)) c.DrawPath(ringShape, ring);
        using var f = Vertical(m - 50, m + 50, SKColors.White, Hex(0xFFE4EC));
        c.DrawCircle(m, m, m - 24, f);
        using var rim = Stroke(Hex(0xFFB8CA), 3);
        c.DrawCircle(m, m, m - 24, rim);
    }

    static void Panel(SKCanvas c, int w, int h, SKColor face, SKColor rim)
    {
        using var shape = RoundBox(12, 10, w - 24, h - 24, 40);
        Shadowed(c, shape, 6, 6, 0.3f);
        using (var f = Fill(face)) c.DrawPath(shape, f);
        using (var ring = Stroke(rim, 5)) c.DrawPath(shape, ring);
        using var dash = Stroke(Alpha(rim, 0.7f), 2.5f);
        dash.PathEffect = SKPathEffect.CreateDash(new[] { 8f, 7f }, 0);
        // Insets by 10 more than the outer box and takes 10 off the radius, so both corners curve
        // round the same centre (12 + 40 = 22 + 30 = 52) and the dashes keep an even distance from
        // the rim. That 52 also fits within the 64 border.
        using var inner = RoundBox(22, 20, w - 44, h - 44, 30);
        c.DrawPath(inner, dash);
    }

    static void Header(SKCanvas c, int w, int h)
    {
        using var shape = RoundBox(6, 6, w - 12, h - 18, (h - 18) / 2f);
        Shadowed(c, shape, 4, 3, 0.3f);
        using (var f = Vertical(6, h - 12, Lighter(Pink, 0.15f), PinkDeep)) c.DrawPath(shape, f);
        using var dots = Fill(Alpha(SKColors.White, 0.35f));
        // At w = 192 this gives seven dots, at x = 30, 52 and so on to 162; the bound keeps them
        // off the right end.
        for (var x = 30; x < w - 20; x += 22) c.DrawCircle(x, h / 2f - 6, 3, dots);
    }

    static void Card(SKCanvas c, int w, int h, SKColor face, SKColor rim)
    {
        // A corner ends 6 + 24 = 30 pixels in, within the 40 border, so stretching leaves the
        // curve alone.
        using var shape = RoundBox(6, 5, w - 12, h - 14, 24);
        Shadowed(c, shape, 4, 3, 0.22f);
        using (var f = Fill(face)) c.DrawPath(shape, f);
        using (var ring = Stroke(rim, 4)) c.DrawPath(shape, ring);
    }

    static void PhotoFrame(SKCanvas c, int w, int h)
    {
        using var shape = RoundBox(6, 5, w - 12, h - 14, 10);
        Shadowed(c, shape, 4, 4, 0.3f);
        using (var f = Fill(SKColors.White)) c.DrawPath(shape, f);
        using var inner = Fill(Hex(0xF2ECF4));
        // At 128 × 160 the picture area ends at y = 115 and the frame at 151, leaving a white
        // strip of 36 below against 12 at the sides and top. The larger bottom border of 48 keeps
        // that strip from stretching in height.
        c.DrawRect(18, 17, w - 36, h - 62, inner);
        using var tape = Fill(Alpha(Hex(0xFFC2D2), 0.85f));
        c.Save();
        // Turns about the tape's own centre, 8 being half its height, so it tilts without shifting
        // sideways.
        c.RotateDegrees(-8, w / 2f, 8);
        c.DrawRect(w / 2f - 26, 0, 52, 16, tape);
        c.Restore();
    }

    static void Balloon(SKCanvas c, int w, int h)
    {
        using var b = RoundBox(8, 6, w - 16, h - 38, 40);
        // The tail starts 2 pixels inside the body, which ends at h - 32. The overlap lets Union
        // merge them into one outline, so no rim line crosses the joint.
        using var tail = Polygon(P(w / 2f - 16, h - 34), P(w / 2f + 16, h - 34), P(w / 2f, h - 8));
        using var shape = Union(b, tail);
        Shadowed(c, shape, 4, 4, 0.25f);
        using (var f = Fill(SKColors.White)) c.DrawPath(shape, f);
        using (var ring = Stroke(Pink, 5)) c.DrawPath(shape, ring);
    }

    static void Label(SKCanvas c, int w, int h)
    {
        using var p = Fill(Alpha(Hex(0x3A2A48), 0.45f));
        // The corner ends at 2 + 28 = 30, exactly the border listed for this picture.
        c.DrawRoundRect(new SKRect(2, 2, w - 2, h - 2), 28, 28, p);
    }

    static void Toggle(SKCanvas c, int w, int h, bool on)
    {
        using var track = RoundBox(4, 6, w - 8, h - 12, (h - 12) / 2f);
        using (var f = Fill(on ? Hex(0x7ED6A0) : Hex(0xD6CFDA))) c.DrawPath(track, f);
        using (var ring = Stroke(on ? Hex(0x4DBA7A) : Hex(0xB8AEBE), 3)) c.DrawPath(track, ring);
        // The knob's centre is half the height from either end: at 128 × 68, x = 94 when on and 34
        // when off.
        var kx = on ? w - h / 2f : h / 2f;
        using var knob = Oval(kx, h / 2f, h / 2f - 10, h / 2f - 10);
        // Cast after the track is painted, so the knob's shadow falls on the track.
        Shadowed(c, knob, 2, 2, 0.35f);
        using (var k = Fill(SKColors.White)) c.DrawPath(knob, k);
    }

    static void Track(SKCanvas c, int w, int h, SKColor color)
    {
        // Rounded ends reach 2 + 10 = 12 pixels in, inside the side borders of 14. Top and bottom
        // have no border, so the height scales as a whole.
        using var t = RoundBox(2, 4, w - 4, h - 8, (h - 8) / 2f);
        using var f = Fill(color);
        c.DrawPath(t, f);
    }

    static void Knob(SKCanvas c, int size)
    {
        // Centre raised by 2 to make room for the shadow; the dot below repeats that offset to
        // stay in the middle.
        using var k = Oval(size / 2f, size / 2f - 2, size / 2f - 8, size / 2f - 8);
        Shadowed(c, k, 3, 3, 0.35f);
        using (var f = Fill(SKColors.White)) c.DrawPath(k, f);
        using (var ring = Stroke(Pink, 5)) c.DrawPath(k, ring);
        using var dot = Fill(Pink);
        c.DrawCircle(size / 2f, size / 2f - 2, 7, dot);
    }

    static void Dropdown(SKCanvas c, int w, int h)
    {
        using var box = RoundBox(4, 4, w - 8, h - 10, 22);
        Shadowed(c, box, 3, 3, 0.2f);
        using (var f = Fill(SKColors.White)) c.DrawPath(box, f);
        using (var ring = Stroke(Hex(0xFFC2D2), 3.5f)) c.DrawPath(box, ring);
        c.Save();
        // The arrow covers x = 136 to 174 at w = 192, inside the right border of 72 that begins at
        // 120, so it keeps its shape when the box is widened.
        c.Translate(w - 56, h / 2f - 21);
        c.Scale(38 / 128f);
        IconPainter.Icons.First(i => i.Name == "dropdown").Draw(c, Pink);
        c.Restore();
    }

    static void Dot(SKCanvas c, int size)
    {
        using var f = Fill(SKColors.White);
        // Leaves a clear margin of 3, so the smoothed edge is not cut off by the picture's bounds.
        c.DrawCircle(size / 2f, size / 2f, size / 2f - 3, f);
    }

    static void Swatch(SKCanvas c, int size)
    {
        // Radius 40 at size 96, spanning y = 6 to 86, with 10 pixels below for the shadow.
        using var circle = Oval(size / 2f, size / 2f - 2, size / 2f - 8, size / 2f - 8);
        Shadowed(c, circle, 3, 3, 0.3f);
        using (var f = Fill(SKColors.White)) c.DrawPath(circle, f);
        using (var ring = Stroke(Hex(0xBDB3C3), 3)) c.DrawPath(circle, ring);
        using var shine = Fill(Alpha(SKColors.White, 0.5f));
        c.DrawOval(new SKRect(size * 0.28f, size * 0.2f, size * 0.52f, size * 0.36f), shine);
    }

    static void IconGlow(SKCanvas c, int size)
    {
        // Opacity reaches zero at the same radius where the circle ends, so the glow has no
        // visible edge.
        using var p = Radial(new SKPoint(size / 2f, size / 2f), size / 2f, SKColors.White, Alpha(SKColors.White, 0.9f), Alpha(SKColors.White, 0));
        c.DrawCircle(size / 2f, size / 2f, size / 2f, p);
    }

    static void Fade(SKCanvas c, int w, int h, bool top)
    {
        var dark = Alpha(Hex(0x2A1A30), 0.5f);
        // Same colour with zero alpha, so only the opacity changes along the fade and the hue does
        // not drift.
        var clear = Alpha(Hex(0x2A1A30), 0);
        using var p = top ? Vertical(0, h, dark, clear) : Vertical(0, h, clear, dark);
        c.DrawRect(0, 0, w, h, p);
    }
}
