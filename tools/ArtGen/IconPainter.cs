/*
 * Pairs icon names with small drawing routines, so a caller can walk the table and hand each
 * routine a canvas and a colour. A routine draws with fixed coordinates in the canvas's current
 * frame, and any scaling or placing has to be done before the call. Solid areas use a fill and
 * open lines use Pen, with overlaps hidden because both have the same colour. Holes are made in
 * two ways: Gear and Palette cut them out of the path, while Photo and Cake erase pixels already
 * drawn. The erasing icons therefore need a layer of their own, or they would also remove what
 * lies beneath.
 */
using SkiaSharp;
using static CharaAlarm.ArtGen.Shapes;

namespace CharaAlarm.ArtGen;

/// Line icons on a 128 × 128 box, drawn in one colour (white by default) so the scenes can tint
/// them. Strokes are 10 px with round ends, the house style of every control.
public static class IconPainter
{
    /// <summary>
    /// The side of the box that the coordinates below are written for. They are literal numbers, so
    /// changing this value does not rescale the drawings.
    /// </summary>
    public const int Size = 128;

    /// <summary>
    /// The string is the icon's public name and often differs from the method, as with "background"
    /// and Landscape or "post" and Plane. A new routine is reachable from outside only once it is
    /// listed here.
    /// </summary>
    public static readonly (string Name, Action<SKCanvas, SKColor> Draw)[] Icons =
    {
        ("settings", Gear), ("camera", Camera), ("share", Share), ("stamp", StampIcon), ("speak", Speak),
        ("bell", Bell), ("back", Back), ("close", Close), ("check", Check), ("palette", Palette),
        ("background", Landscape), ("photo", Photo), ("character", Person), ("face", Smiley), ("voice", Note),
        ("announce", Announce), ("birthday", Cake), ("reset", Reset), ("swap", Swap), ("trash", Trash),
        ("edit", Pencil), ("rotate", Rotate), ("post", Plane), ("plus", Plus), ("dropdown", Chevron),
        ("alarm", AlarmClock), ("stop", StopSquare), ("next", Next),
    };

    /// <summary>
    /// Makes a new paint on each call. Widths in use run from 8 to 13, with the heavier ones for
    /// simple marks such as the tick and the plus.
    /// </summary>
    static SKPaint Pen(SKColor c, float w = 10) => Ink.Stroke(c, w);

    static void Gear(SKCanvas c, SKColor col)
    {
        using var gear = new SKPath();
        for (var i = 0; i < 8; i++)
        {
            // Each tooth starts at the top, spanning y 14 to 40, and is turned about the centre in
            // steps of 45 degrees. At i = 2 its middle moves from (64, 27) to (101, 64). The disc
            // reaches up to y 26, so 12 px of the tooth stand out and the rest overlaps.
            using var tooth = RoundBox(55, 14, 18, 26, 5);
            var turn = SKMatrix.CreateRotationDegrees(i * 45f, 64, 64);
            tooth.Transform(in turn);
            gear.AddPath(tooth);
        }
        gear.AddCircle(64, 64, 38);
        // Merges the teeth and disc into one outline before the hole is cut, and falls back to a
        // plain copy if that fails. The hole is part of the path, so whatever is behind the icon
        // shows through untouched.
        using var solid = gear.Simplify() ?? new SKPath(gear);
        using var hole = Oval(64, 64, 15, 15);
        using var ring = solid.Op(hole, SKPathOp.Difference);
        using var f = Ink.Fill(col);
        if (ring != null) c.DrawPath(ring, f);
    }

    static void Camera(SKCanvas c, SKColor col)
    {
        using var p = Pen(col);
        using var body = RoundBox(16, 38, 96, 66, 14);
        c.DrawPath(body, p);
        using var top = Polygon(P(44, 38), P(52, 24), P(76, 24), P(84, 38));
        c.DrawPath(top, p);
        c.DrawCircle(64, 71, 18, p);
        using var f = Ink.Fill(col);
        c.DrawCircle(96, 52, 5, f);
    }

    static void Share(SKCanvas c, SKColor col)
    {
        using var p = Pen(col);
        using var f = Ink.Fill(col);
        // The lines end inside the dots, whose fill in the same colour hides the round caps.
        c.DrawLine(40, 64, 88, 36, p);
        c.DrawLine(40, 64, 88, 92, p);
        c.DrawCircle(36, 64, 15, f);
        c.DrawCircle(92, 34, 15, f);
        c.DrawCircle(92, 94, 15, f);
    }

    static void StampIcon(SKCanvas c, SKColor col)
    {
        using var p = Pen(col);
        using var box = RoundBox(18, 18, 92, 92, 20);
        c.DrawPath(box, p);
        using var fold = new SKPath();
        // Runs from the right edge of the box to its bottom edge, both at 110, to suggest a turned
        // corner.
        fold.MoveTo(110, 74);
        fold.LineTo(74, 110);
        c.DrawPath(fold, p);
        using var f = Ink.Fill(col);
        c.DrawCircle(48, 54, 7, f);
        c.DrawCircle(80, 54, 7, f);
        using var smile = new SKPath();
        smile.MoveTo(44, 76);
        smile.QuadTo(64, 92, 80, 78);
        c.DrawPath(smile, Pen(col, 8));
    }

    static void Speak(SKCanvas c, SKColor col)
    {
        using var f = Ink.Fill(col);
        using var cone = Polygon(P(18, 50), P(40, 50), P(66, 26), P(66, 102), P(40, 78), P(18, 78));
        c.DrawPath(cone, f);
        using var p = Pen(col, 9);
        using var w1 = new SKPath();
        // Angle 0 points right, so -50 with a sweep of 100 is a wave centred on y 64, the middle
        // line of the cone.
        w1.AddArc(new SKRect(58, 40, 98, 88), -50, 100);
        c.DrawPath(w1, p);
        using var w2 = new SKPath();
        w2.AddArc(new SKRect(56, 22, 116, 106), -50, 100);
        c.DrawPath(w2, p);
    }

    static void Bell(SKCanvas c, SKColor col)
    {
        using var f = Ink.Fill(col);
        using var bell = new SKPath();
        bell.MoveTo(24, 94);
        bell.CubicTo(36, 84, 34, 70, 36, 56);
        bell.CubicTo(38, 34, 50, 24, 64, 24);
        bell.CubicTo(78, 24, 90, 34, 92, 56);
        bell.CubicTo(94, 70, 92, 84, 104, 94);
        bell.Close();
        c.DrawPath(bell, f);
        // The clapper's top at y 93 just touches the bell's rim at 94, so most of it hangs below.
        c.DrawCircle(64, 104, 11, f);
        c.DrawCircle(64, 20, 8, f);
    }

    static void Back(SKCanvas c, SKColor col)
    {
        using var p = Pen(col, 12);
        using var a = new SKPath();
        a.MoveTo(74, 26);
        a.LineTo(36, 64);
        a.LineTo(74, 102);
        c.DrawPath(a, p);
    }

    /// <summary>
    /// Back mirrored about x 64: the point at 36 becomes 92 and the ends at 74 become 54. Keep the
    /// two in step.
    /// </summary>
    static void Next(SKCanvas c, SKColor col)
    {
        using var p = Pen(col, 12);
        using var a = new SKPath();
        a.MoveTo(54, 26);
        a.LineTo(92, 64);
        a.LineTo(54, 102);
        c.DrawPath(a, p);
    }

    static void Close(SKCanvas c, SKColor col)
    {
        using var p = Pen(col, 12);
        c.DrawLine(32, 32, 96, 96, p);
        c.DrawLine(96, 32, 32, 96, p);
    }

    static void Check(SKCanvas c, SKColor col)
    {
        using var p = Pen(col, 13);
        using var a = new SKPath();
        a.MoveTo(24, 66);
        a.LineTo(52, 94);
        a.LineTo(104, 36);
        c.DrawPath(a, p);
    }

    static void Palette(SKCanvas c, SKColor col)
    {
        using var pal = new SKPath();
        pal.MoveTo(64, 14);
        pal.CubicTo(118, 14, 124, 70, 104, 84);
        pal.CubicTo(90, 94, 78, 80, 70, 92);
        pal.CubicTo(62, 104, 80, 114, 62, 114);
        pal.CubicTo(30, 114, 12, 90, 12, 64);
        pal.CubicTo(12, 36, 34, 14, 64, 14);
        pal.Close();
        foreach (var (x, y) in new[] { (40f, 52f), (62f, 36f), (88f, 46f), (36f, 80f) })
        {
            using var hole = Oval(x, y, 9, 9);
            // Each cut works on the result of the one before, so the path is emptied and refilled
            // with it. A failed cut leaves the shape as it was and loses only that hole.
            using var cut = pal.Op(hole, SKPathOp.Difference);
            if (cut != null) { pal.Reset(); pal.AddPath(cut); }
        }
        using var f = Ink.Fill(col);
        c.DrawPath(pal, f);
    }

    static void Landscape(SKCanvas c, SKColor col)
    {
        using var p = Pen(col);
        using var frame = RoundBox(14, 22, 100, 84, 14);
        c.DrawPath(frame, p);
        using var f = Ink.Fill(col);
        // The hills stay 1 px inside the frame's stroke: its inner edge is at x 19 and 109 and at
        // y 101, against 20, 108 and 100 here.
        using var hills = Polygon(P(20, 100), P(50, 62), P(70, 84), P(84, 70), P(108, 100));
        c.DrawPath(hills, f);
        c.DrawCircle(86, 46, 9, f);
    }

    static void Photo(SKCanvas c, SKColor col)
    {
        using var p = Pen(col, 9);
        using var back = RoundBox(30, 14, 84, 74, 10);
        c.DrawPath(back, p);
        using var frontFill = Ink.Fill(col);
        using var front = RoundBox(12, 40, 84, 74, 10);
        // The front card is filled after the back one is outlined, so it covers the part of that
        // outline it overlaps.
        c.DrawPath(front, frontFill);
        // Clear makes pixels transparent whatever the paint's colour. It has to come after the
        // front card, as the hill and sun are holes punched through it.
        using var clear = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear };
        using var mount = Polygon(P(22, 104), P(44, 74), P(58, 90), P(68, 80), P(86, 104));
        c.DrawPath(mount, clear);
        c.DrawCircle(72, 60, 7, clear);
    }

    static void Person(SKCanvas c, SKColor col)
    {
        using var f = Ink.Fill(col);
        // The head ends at y 66 and the shoulders begin at 72, and that gap keeps two solid shapes
        // of one colour apart.
        c.DrawCircle(64, 42, 24, f);
        using var body = new SKPath();
        body.MoveTo(18, 114);
        body.CubicTo(18, 82, 40, 72, 64, 72);
        body.CubicTo(88, 72, 110, 82, 110, 114);
        body.Close();
        c.DrawPath(body, f);
    }

    static void Smiley(SKCanvas c, SKColor col)
    {
        using var p = Pen(col);
        c.DrawCircle(64, 64, 46, p);
        using var f = Ink.Fill(col);
        c.DrawOval(new SKRect(42, 42, 54, 60), f);
        c.DrawOval(new SKRect(74, 42, 86, 60), f);
        using var smile = new SKPath();
        smile.MoveTo(42, 76);
        smile.QuadTo(64, 98, 86, 76);
        c.DrawPath(smile, p);
    }

    static void Note(SKCanvas c, SKColor col)
    {
        using var f = Ink.Fill(col);
        c.DrawOval(new SKRect(18, 80, 54, 108), f);
        c.DrawOval(new SKRect(70, 70, 106, 98), f);
        using var p = Pen(col, 9);
        // The stems start inside the note heads and stop inside the beam, so their round caps do
        // not show.
        c.DrawLine(50, 92, 50, 24, p);
        c.DrawLine(102, 82, 102, 16, p);
        using var beam = Polygon(P(46, 18), P(106, 8), P(106, 30), P(46, 40));
        c.DrawPath(beam, f);
    }

    static void Announce(SKCanvas c, SKColor col)
    {
        using var p = Pen(col);
        using var bubble = new SKPath();
        bubble.AddRoundRect(new SKRect(12, 16, 116, 92), 26, 26);
        c.DrawPath(bubble, p);
        using var tail = new SKPath();
        // The tail is left open at the top, where it meets the bubble's lower line at y 92.
        tail.MoveTo(40, 92);
        tail.LineTo(32, 114);
        tail.LineTo(60, 92);
        c.DrawPath(tail, p);
        // The two strokes share the point (64, 54), one going straight up and the other down to
        // the right, like clock hands.
        c.DrawLine(64, 54, 64, 34, Pen(col, 8));
        c.DrawLine(64, 54, 82, 62, Pen(col, 8));
    }

    static void Cake(SKCanvas c, SKColor col)
    {
        using var f = Ink.Fill(col);
        using var p = Pen(col, 9);
        c.DrawRoundRect(new SKRect(18, 62, 110, 112), 10, 10, f);
        using var clear = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear, Style = SKPaintStyle.Stroke, StrokeWidth = 7 };
        using var cream = new SKPath();
        cream.MoveTo(18, 80);
        // Steps of 23 from 18 give four scallops ending exactly at 110, the cake's right edge.
        // Each dips to y 87, halfway between the ends at 80 and the control point at 94. A changed
        // cake width needs a matching step.
        for (var x = 18; x < 110; x += 23) cream.QuadTo(x + 11.5f, 94, x + 23, 80);
        c.DrawPath(cream, clear);
        foreach (var x in new[] { 40f, 64f, 88f })
        {
            c.DrawLine(x, 58, x, 40, p);
            using var flame = Shapes.Oval(x, 26, 6, 10);
            c.DrawPath(flame, f);
        }
    }

    static void Reset(SKCanvas c, SKColor col)
    {
        using var p = Pen(col, 11);
        using var arc = new SKPath();
        // Starts at the upper right and runs clockwise for 300 degrees, leaving a 60 degree gap at
        // the top. The arrowhead covers the start of the arc, near (85, 28), so the arrow reads as
        // anticlockwise.
        arc.AddArc(new SKRect(22, 22, 106, 106), -60, 300);
        c.DrawPath(arc, p);
        using var f = Ink.Fill(col);
        using var head = Polygon(P(104, 8), P(108, 50), P(70, 38));
        c.DrawPath(head, f);
    }

    static void Swap(SKCanvas c, SKColor col)
    {
        using var p = Pen(col, 10);
        using var f = Ink.Fill(col);
        // The shaft stops at x 96, short of the tip at 112, because its round cap would stick out
        // of the narrow end. The lower arrow is this one given a half turn about (64, 65).
        c.DrawLine(20, 44, 96, 44, p);
        using var h1 = Polygon(P(86, 22), P(112, 44), P(86, 66));
        c.DrawPath(h1, f);
        c.DrawLine(108, 86, 32, 86, p);
        using var h2 = Polygon(P(42, 64), P(16, 86), P(42, 108));
        c.DrawPath(h2, f);
    }

    static void Trash(SKCanvas c, SKColor col)
    {
        using var p = Pen(col, 9);
        c.DrawLine(18, 32, 110, 32, p);
        using var lid = new SKPath();
        // The handle's ends at y 30 run into the lid's line at 32, so the two strokes join without
        // a gap.
        lid.MoveTo(48, 30);
        lid.LineTo(50, 16);
        lid.LineTo(78, 16);
        lid.LineTo(80, 30);
        c.DrawPath(lid, p);
        using var can = Polygon(P(28, 40), P(100, 40), P(92, 114), P(36, 114));
        c.DrawPath(can, p);
        c.DrawLine(54, 56, 54, 98, p);
        c.DrawLine(74, 56, 74, 98, p);
    }

    static void Pencil(SKCanvas c, SKColor col)
    {
        using var f = Ink.Fill(col);
        c.Save();
        // The pencil is laid out upright and the canvas turned 45 degrees clockwise, which takes
        // the point from (64, 126) to about (20, 108). Save and Restore keep the turn from leaking
        // into the caller's later drawing.
        c.RotateDegrees(45, 64, 64);
        c.DrawRoundRect(new SKRect(50, 0, 78, 92), 6, 6, f);
        using var tip = Polygon(P(50, 98), P(78, 98), P(64, 126));
        c.DrawPath(tip, f);
        c.Restore();
    }

    static void Rotate(SKCanvas c, SKColor col)
    {
        using var p = Pen(col, 10);
        using var f = Ink.Fill(col);
        using var a1 = new SKPath();
        // Two arcs of 130 degrees on one circle start half a turn apart, at 200 and 20, leaving
        // gaps of 50. Each arrowhead sits at its arc's clockwise end, and the second is the first
        // turned about the centre, so (100, 18) becomes (28, 110).
        a1.AddArc(new SKRect(20, 20, 108, 108), 200, 130);
        c.DrawPath(a1, p);
        using var h1 = Polygon(P(100, 18), P(104, 56), P(70, 44));
        c.DrawPath(h1, f);
        using var a2 = new SKPath();
        a2.AddArc(new SKRect(20, 20, 108, 108), 20, 130);
        c.DrawPath(a2, p);
        using var h2 = Polygon(P(28, 110), P(24, 72), P(58, 84));
        c.DrawPath(h2, f);
    }

    static void Plane(SKCanvas c, SKColor col)
    {
        using var f = Ink.Fill(col);
        // The outline doubles back through (100, 28), leaving a thin unfilled wedge that reads as
        // the crease between the wings. The fold below starts from the same two inner corners,
        // (48, 74) and (58, 80), so the pieces meet.
        using var plane = Polygon(P(10, 60), P(116, 14), P(86, 112), P(58, 80), P(100, 28), P(48, 74));
        c.DrawPath(plane, f);
        using var fold = Polygon(P(48, 74), P(58, 80), P(52, 106));
        c.DrawPath(fold, f);
    }

    static void Plus(SKCanvas c, SKColor col)
    {
        using var p = Pen(col, 13);
        c.DrawLine(64, 24, 64, 104, p);
        c.DrawLine(24, 64, 104, 64, p);
    }

    static void Chevron(SKCanvas c, SKColor col)
    {
        using var p = Pen(col, 12);
        using var a = new SKPath();
        a.MoveTo(28, 48);
        a.LineTo(64, 84);
        a.LineTo(100, 48);
        c.DrawPath(a, p);
    }

    static void AlarmClock(SKCanvas c, SKColor col)
    {
        using var p = Pen(col, 10);
        c.DrawCircle(64, 70, 40, p);
        using var f = Ink.Fill(col);
        using var b1 = new SKPath();
        // A quarter arc joined to its circle's centre makes a wedge. This one faces up and left,
        // and the second, from 270, faces up and right.
        b1.AddArc(new SKRect(8, 8, 52, 52), 180, 90);
        b1.LineTo(30, 30);
        b1.Close();
        c.DrawPath(b1, f);
        using var b2 = new SKPath();
        b2.AddArc(new SKRect(76, 8, 120, 52), 270, 90);
        b2.LineTo(98, 30);
        b2.Close();
        c.DrawPath(b2, f);
        // The hands meet at the dial's centre and are thinner than its 10 px rim, so they stay
        // distinct when the icon is small.
        c.DrawLine(64, 70, 64, 48, Pen(col, 8));
        c.DrawLine(64, 70, 80, 80, Pen(col, 8));
        c.DrawLine(36, 108, 28, 118, p);
        c.DrawLine(92, 108, 100, 118, p);
    }

    static void StopSquare(SKCanvas c, SKColor col)
    {
        using var f = Ink.Fill(col);
        c.DrawRoundRect(new SKRect(30, 30, 98, 98), 12, 12, f);
    }
}
