/*
 * Builds each hairstyle from closed paths in head coordinates and paints it in two passes around
 * the rest of the figure. Back runs before the outfit and Front after the face and features, both
 * on a canvas that Figure.EnterHead has already moved and tilted. HairStyle picks the pieces in
 * both passes, so the shape builders must agree on where roots, crown and ornaments meet.
 * BangShadow reuses the fringe outline so that the shadow on the forehead follows the same tips.
 * The builders return new paths that the caller must dispose.
 */
using SkiaSharp;
using static CharaAlarm.ArtGen.Shapes;

namespace CharaAlarm.ArtGen;

/// Hair in the head's own frame (origin between the eyes, y down). The back hair is drawn before
/// the body, the front hair (crown, bangs, side locks, ornaments) after the face.
public static class HairPainter
{
    /// <summary>
    /// Draws the hanging pieces before the rounded back, so ShortBack covers the roots of the
    /// tails. A style without its own case gets the shortest back, with its corners at y 96, above
    /// the chin at 112.
    /// </summary>
    public static void Back(SKCanvas canvas, CharacterLook look, Tones t)
    {
        switch (look.Hair)
        {
            case HairStyle.LongStraight:
                using (var p = LongBack()) HairPart(canvas, p, t);
                break;
            case HairStyle.TwinTails:
                foreach (var side in new[] { -1f, 1f })
                    using (var tail = TwinTail(side)) HairPart(canvas, tail, t);
                using (var p = ShortBack(150)) HairPart(canvas, p, t);
                break;
            case HairStyle.Ponytail:
                using (var tail = Ponytail()) HairPart(canvas, tail, t);
                using (var p = ShortBack(130)) HairPart(canvas, p, t);
                break;
            default:
                using (var p = ShortBack(96)) HairPart(canvas, p, t);
                break;
        }
    }

    /// <summary>
    /// Order matters here: the crown goes down first, the locks cover its lower ends, the fringe
    /// hides its inner edge, and the ornament lies on top of them.
    /// </summary>
    public static void Front(SKCanvas canvas, CharacterLook look, Tones t)
    {
        using var cap = Crown(look.Hair == HairStyle.ShortBoy);
        HairPart(canvas, cap, t);
        Shine(canvas, cap, t);

        if (look.Hair != HairStyle.ShortBoy)
            foreach (var side in new[] { -1f, 1f })
                using (var lockPath = SideLock(side, look.Hair == HairStyle.LongStraight ? 178 : 150))
                    HairPart(canvas, lockPath, t);
        else
            foreach (var side in new[] { -1f, 1f })
                using (var tuft = Sideburn(side)) HairPart(canvas, tuft, t);

        // Both paths belong to this method: the closed one is for filling and clipping, the open
        // one for the lines.
        var (fill, edge) = Bangs(look.Hair);
        using (fill)
        using (edge)
        {
            using (var p = Ink.Fill(t.Hair)) canvas.DrawPath(fill, p);
            using (var shade = new SKPath(edge))
            {
                // Darker strands just above each tip give the bangs depth.
                using var p = Ink.Stroke(Ink.Alpha(t.HairShade, 0.8f), 7);
                // The clip is set before the shift, so it stays on the real fringe while the
                // strokes move up 6. A 7 px stroke then covers about 2.5 to 9.5 px above each tip,
                // clear of the outline drawn next.
                canvas.Save();
                canvas.ClipPath(fill, antialias: true);
                canvas.Translate(0, -6);
                canvas.DrawPath(shade, p);
                canvas.Restore();
            }
            // Only the open edge is outlined. Stroking the closed fill would draw a line across
            // the hair at y -90, where the fringe should melt into the crown.
            Ink.Line(canvas, edge, t.HairLine, 3.2f);
        }
        Ornament(canvas, look, t);
    }

    /// The shadow the bangs cast on the forehead; the head painter clips it to the face.
    public static SKPath BangShadow(HairStyle style)
    {
        // The edge is not needed and is disposed here, while the fill passes to the caller, who
        // must dispose it. The offset moves a twin-tail tip at (28, 20) to (31, 33), so the shadow
        // shows below the hair.
        var (fill, edge) = Bangs(style);
        edge.Dispose();
        fill.Offset(3, 13);
        return fill;
    }

    /// <summary>
    /// Shared by the hair pieces other than the fringe, which Front paints by hand with the same
    /// Hair, HairLine and 3.2. Change both places together or the fringe will stand out.
    /// </summary>
    static void HairPart(SKCanvas canvas, SKPath path, Tones t) =>
        Ink.Part(canvas, path, t.Hair, 3.2f, 0.26f, 12f, t.HairLine);

    static void Shine(SKCanvas canvas, SKPath cap, Tones t)
    {
        canvas.Save();
        canvas.ClipPath(cap, antialias: true);
        using var ring = new SKPath();
        // Angles run clockwise from the right, so 200 to 340 is the upper arc, peaking at y -150.
        // The dashes repeat every 78 px, and the phase of 6 shortens the first one from 34 to 28.
        ring.AddArc(new SKRect(-104, -150, 104, 30), 200, 140);
        using var p = Ink.Stroke(Ink.Alpha(t.HairLight, 0.85f), 11);
        p.PathEffect = SKPathEffect.CreateDash(new[] { 34f, 12f, 18f, 14f }, 6);
        canvas.DrawPath(ring, p);
        canvas.Restore();
    }

    /// <summary>
    /// The outline runs over the top of the head and back along an inner edge, leaving the face
    /// open. The straight inner edge at y -52 is later covered by the fringe, which is filled up to
    /// y -90. For a boy the sides stop at y 10 instead of 44, where the sideburns take over.
    /// </summary>
    static SKPath Crown(bool boy)
    {
        var p = new SKPath();
        var w = boy ? 108f : 114f;
        p.MoveTo(-w, boy ? 10 : 44);
        p.CubicTo(-w - 16, -84, -82, -166, 0, -168);
        p.CubicTo(82, -166, w + 16, -84, w, boy ? 10 : 44);
        p.LineTo(84, boy ? 10 : 40);
        p.CubicTo(84, -12, 76, -40, 58, -52);
        p.LineTo(-58, -52);
        p.CubicTo(-76, -40, -84, -12, -84, boy ? 10 : 40);
        p.Close();
        return p;
    }

    /// <summary>
    /// Here s is -1 or 1 and mirrors the x values. The length is the y of the tip, not a distance
    /// from the root, so 150 ends 38 below the chin.
    /// </summary>
    static SKPath SideLock(float s, float length)
    {
        var p = new SKPath();
        p.MoveTo(s * 104, -44);
        p.CubicTo(s * 110, 30, s * 104, length - 60, s * 86, length);
        p.CubicTo(s * 84, length - 50, s * 76, 50, s * 68, -24);
        p.Close();
        return p;
    }

    static SKPath Sideburn(float s)
    {
        var p = new SKPath();
        p.MoveTo(s * 106, -40);
        p.CubicTo(s * 108, 10, s * 100, 40, s * 90, 62);
        p.CubicTo(s * 86, 30, s * 82, 0, s * 72, -30);
        p.Close();
        return p;
    }

    /// <summary>
    /// The outer corners sit at the given y, and the hem zigzags from 16 above it to 4 below. With
    /// 96 the points between the corners are 80, 100, 86, 100 and 80.
    /// </summary>
    static SKPath ShortBack(float length)
    {
        var p = new SKPath();
        p.MoveTo(-110, -30);
        p.CubicTo(-122, 50, -118, length - 30, -100, length);
        p.LineTo(-70, length - 16);
        p.LineTo(-40, length + 4);
        p.LineTo(0, length - 10);
        p.LineTo(40, length + 4);
        p.LineTo(70, length - 16);
        p.LineTo(100, length);
        p.CubicTo(118, length - 30, 122, 50, 110, -30);
        p.CubicTo(104, -172, -104, -172, -110, -30);
        p.Close();
        return p;
    }

    /// <summary>
    /// The hem reaches y 456 in the head's frame, which is 656 on the figure when the head is
    /// upright. It turns with the head tilt and lies behind the outfit.
    /// </summary>
    static SKPath LongBack()
    {
        var p = new SKPath();
        p.MoveTo(-112, -40);
        p.CubicTo(-140, 100, -150, 300, -140, 440);
        p.LineTo(-112, 424);
        p.LineTo(-86, 452);
        p.LineTo(-58, 430);
        p.LineTo(-26, 456);
        p.LineTo(0, 436);
        p.LineTo(26, 456);
        p.LineTo(58, 430);
        p.LineTo(86, 452);
        p.LineTo(112, 424);
        p.LineTo(140, 440);
        p.CubicTo(150, 300, 140, 100, 112, -40);
        p.CubicTo(104, -176, -104, -176, -112, -40);
        p.Close();
        return p;
    }

    /// <summary>
    /// One tail with two tips, at y 430 and 330, mirrored by s. Its root near (92, -104) must stay
    /// under the ball that Ornament draws at (100, -96).
    /// </summary>
    static SKPath TwinTail(float s)
    {
        var p = new SKPath();
        p.MoveTo(s * 92, -104);
        p.CubicTo(s * 210, -90, s * 214, 90, s * 176, 230);
        p.CubicTo(s * 158, 300, s * 184, 370, s * 150, 430);
        p.CubicTo(s * 146, 380, s * 128, 340, s * 134, 280);
        p.LineTo(s * 118, 330);
        p.CubicTo(s * 110, 270, s * 132, 170, s * 124, 90);
        p.CubicTo(s * 118, 20, s * 106, -30, s * 84, -64);
        p.Close();
        return p;
    }

    /// <summary>
    /// Hangs on the right side only, and its root by x 36 to 40 is hidden by the back hair and
    /// crown.
    /// </summary>
    static SKPath Ponytail()
    {
        var p = new SKPath();
        p.MoveTo(36, -150);
        p.CubicTo(170, -176, 236, -30, 206, 110);
        p.CubicTo(194, 190, 214, 250, 178, 320);
        p.CubicTo(172, 262, 150, 222, 158, 160);
        p.LineTo(136, 214);
        p.CubicTo(130, 130, 150, 40, 118, -40);
        p.CubicTo(100, -90, 70, -112, 40, -116);
        p.Close();
        return p;
    }

    /// <summary>
    /// Each style lists points from left to right, alternating between a high gap and a low tip; 13
    /// points make six tips.
    /// </summary>
    static (SKPath Fill, SKPath Edge) Bangs(HairStyle style)
    {
        (float X, float Y)[] pts = style switch
        {
            HairStyle.TwinTails => new[]
            {
                (-102f, -36f), (-80f, 6f), (-64f, -26f), (-42f, 18f), (-26f, -20f), (-6f, 10f), (10f, -30f),
                (28f, 20f), (46f, -22f), (64f, 10f), (78f, -30f), (94f, 2f), (104f, -36f),
            },
            HairStyle.LongStraight => new[]
            {
                (-102f, -30f), (-84f, 10f), (-70f, -4f), (-52f, 16f), (-36f, -2f), (-18f, 16f), (-2f, -4f),
                (16f, 16f), (32f, -2f), (50f, 16f), (66f, -4f), (84f, 10f), (104f, -30f),
            },
            HairStyle.Ponytail => new[]
            {
                (-104f, -40f), (-82f, -2f), (-70f, -36f), (-40f, 10f), (-30f, -30f), (4f, 14f), (10f, -28f),
                (44f, 18f), (50f, -26f), (80f, 8f), (84f, -30f), (100f, 0f), (106f, -40f),
            },
            _ => new[]
            {
                (-104f, -40f), (-86f, -4f), (-70f, -34f), (-50f, 12f), (-34f, -26f), (-14f, 6f), (0f, -30f),
                (20f, 14f), (34f, -24f), (54f, 4f), (68f, -30f), (88f, -6f), (106f, -40f),
            },
        };
        // Each tip leans a little towards the sweep of the fringe.
        var sweep = style == HairStyle.Ponytail ? 8f : 3f;
        var edge = new SKPath();
        edge.MoveTo(pts[0].X, pts[0].Y);
        for (var i = 1; i < pts.Length; i++)
        {
            var (x0, y0) = pts[i - 1];
            var (x1, y1) = pts[i];
            var down = y1 > y0;
            // The control point lies a quarter of the width from the higher end and 70% of the way
            // down, which makes each lock swell before it narrows. For (-102, -36) to (-80, 6)
            // with a sweep of 3 it is (-99.5, -6.6). The sweep moves it left on both slopes, so
            // the locks lean instead of widening evenly.
            var cx = down ? x0 + (x1 - x0) * 0.25f - sweep : x1 - (x1 - x0) * 0.25f - sweep;
            var cy = down ? y0 + (y1 - y0) * 0.7f : y1 + (y0 - y1) * 0.7f;
            edge.QuadTo(cx, cy, x1, y1);
        }
        // The copy is closed above the fringe while the original stays open for stroking.
        var fill = new SKPath(edge);
        fill.LineTo(100, -90);
        fill.LineTo(-100, -90);
        fill.Close();
        return (fill, edge);
    }

    static void Ornament(SKCanvas canvas, CharacterLook look, Tones t)
    {
        var accent = look.Accent;
        switch (look.Hair)
        {
            case HairStyle.TwinTails:
                foreach (var s in new[] { -1f, 1f })
                {
                    using var ball = Oval(s * 100, -96, 17, 17);
                    Ink.Part(canvas, ball, accent, 3, 0.25f, 6);
                    using var hl = Ink.Fill(Ink.Alpha(SKColors.White, 0.8f));
                    // The highlight keeps the same offset on both balls instead of being mirrored,
                    // so the light falls from one side.
                    canvas.DrawCircle(s * 100 - 5, -102, 5, hl);
                }
                break;
            case HairStyle.LongStraight:
            {
                using var band = new SKPath();
                band.MoveTo(-110, -38);
                band.CubicTo(-116, -150, 116, -150, 110, -38);
                // The same curve is stroked twice, so the darker 19 px line shows as a 3 px rim on
                // each side of the 13 px band.
                Ink.Line(canvas, band, Ink.Darker(accent, 0.6f), 19);
                Ink.Line(canvas, band, accent, 13);
                using var bow1 = Polygon(P(-66, -118), P(-100, -140), P(-96, -100));
                using var bow2 = Polygon(P(-66, -118), P(-36, -146), P(-30, -106));
                Ink.Part(canvas, bow1, accent, 3, 0.2f, 5);
                Ink.Part(canvas, bow2, accent, 3, 0.2f, 5);
                // Both loops of the bow meet at (-66, -118), so the knot is drawn last to cover
                // the joint.
                using var knot = Oval(-66, -118, 9, 9);
                Ink.Part(canvas, knot, Ink.Darker(accent, 0.1f), 3, 0, 0);
                break;
            }
            case HairStyle.Ponytail:
                for (var i = 0; i < 2; i++)
                {
                    using var clip = RoundBox(46 + i * 4, -86 + i * 16, 44, 9, 4.5f);
                    using var m = new SKPath(clip);
                    // Both clips turn about one fixed point, not their own centres, which keeps
                    // them parallel.
                    var turn = SKMatrix.CreateRotationDegrees(-22, 68, -80);
                    m.Transform(in turn);
                    Ink.Part(canvas, m, accent, 2.6f, 0, 0);
                }
                break;
            default:
            {
                // The strand starts at y -162, just inside the crown's top at -168, so no gap
                // opens between them. It takes the hair colour, not the accent.
                using var ahoge = new SKPath();
                ahoge.MoveTo(-6, -162);
                ahoge.CubicTo(-8, -196, 36, -206, 44, -184);
                ahoge.CubicTo(20, -194, 12, -180, 12, -162);
                ahoge.Close();
                HairPart(canvas, ahoge, t);
                break;
            }
        }
    }
}
