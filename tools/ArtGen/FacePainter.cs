/*
 * Draws the face of one expression in three separate passes, because other parts of the head come
 * between them. Features lays down blush, nose, eyes and mouth; Brows follows once the fringe is
 * drawn; Extras comes last, and CharacterPainter calls it after masking the overlay so its marks
 * may leave the face. Each pass chooses its shapes by Expression, so a new member needs cases in
 * Features and Mouth, and in the others if it should differ from the resting look. Coordinates
 * have x = 0 in the middle of the face and y growing downwards, and a side or sign of -1 or 1
 * selects the half.
 */
using SkiaSharp;
using static CharaAlarm.ArtGen.Shapes;

namespace CharaAlarm.ArtGen;

/// Eyes, mouth, blush and brows for each expression, in the head's own frame. Everything here
/// stays inside the face outline below the fringe, so a face overlay can replace it cleanly.
public static class FacePainter
{
    /// <summary>
    /// Centre and half-size of a resting eye. The right one is centred on (41, 20), between x 18
    /// and 64, with its lowest point at y 48. Closed eyes use only the centre.
    /// </summary>
    const float EyeX = 41f, EyeY = 20f, EyeRx = 23f, EyeRy = 28f;

    public static void Features(SKCanvas canvas, CharacterLook look, Tones t, Expression e)
    {
        // Blush and nose go first so that eyes and mouth lie over them. Shy gets the strongest
        // blush and is the one expression with lines on the cheeks.
        Blush(canvas, t, e == Expression.Shy ? 0.75f : e is Expression.Joy or Expression.Wink ? 0.5f : 0.34f, e == Expression.Shy);
        Nose(canvas, t);
        switch (e)
        {
            case Expression.Smile:
                OpenEye(canvas, look, t, -1, 0, 0, 1f, 1f);
                OpenEye(canvas, look, t, 1, 0, 0, 1f, 1f);
                Mouth(canvas, t, e);
                break;
            case Expression.Joy:
                HappyEye(canvas, t, -1);
                HappyEye(canvas, t, 1);
                Mouth(canvas, t, e);
                break;
            case Expression.Surprise:
                // The eye grows while the iris shrinks, which leaves white all round it: the iris
                // half-width is 23 * 1.08 * 0.8 * 0.66, about 13, against 18 at rest.
                OpenEye(canvas, look, t, -1, 0, 0, 1.08f, 0.66f);
                OpenEye(canvas, look, t, 1, 0, 0, 1.08f, 0.66f);
                Mouth(canvas, t, e);
                break;
            case Expression.Wink:
                OpenEye(canvas, look, t, -1, 0, 0, 1f, 1f);
                HappyEye(canvas, t, 1);
                Mouth(canvas, t, e);
                break;
            case Expression.Shy:
                // The iris shift is not mirrored by side, so the same -6 turns both eyes towards
                // the left of the canvas.
                OpenEye(canvas, look, t, -1, -6, 0, 0.96f, 0.92f);
                OpenEye(canvas, look, t, 1, -6, 0, 0.96f, 0.92f);
                Mouth(canvas, t, e);
                break;
            case Expression.Pout:
                // Opposite shifts turn both eyes slightly inwards, and the lid of 13 cuts the top
                // of the eye at y 5 instead of -8, for a glare.
                OpenEye(canvas, look, t, -1, 2, 13, 1f, 0.95f);
                OpenEye(canvas, look, t, 1, -2, 13, 1f, 0.95f);
                Mouth(canvas, t, e);
                break;
            case Expression.Teary:
                OpenEye(canvas, look, t, -1, 0, 5, 1f, 1f, tears: true);
                OpenEye(canvas, look, t, 1, 0, 5, 1f, 1f, tears: true);
                Mouth(canvas, t, e);
                break;
            case Expression.Sleepy:
                DozingEye(canvas, t, -1);
                DozingEye(canvas, t, 1);
                Mouth(canvas, t, e);
                break;
        }
    }

    /// Brows are drawn after the fringe so they show through it, as is usual for this style.
    public static void Brows(SKCanvas canvas, CharacterLook look, Tones t, Expression e)
    {
        // (inner y, outer y) offsets from the resting brow line; positive is lower.
        var (inner, outer) = e switch
        {
            Expression.Surprise => (-9f, -8f),
            Expression.Pout => (7f, -6f),
            Expression.Teary => (-7f, 5f),
            Expression.Shy => (-4f, 3f),
            Expression.Joy => (-4f, -3f),
            Expression.Sleepy => (-5f, -1f),
            _ => (0f, 0f),
        };
        var width = look.Boy ? 5.5f : 4.2f;
        // The path below is mirrored by s, running from x 22 at the inner end to x 60 at the outer
        // end.
        using var p = Ink.Stroke(Ink.Alpha(t.Brow, 0.92f), width);
        foreach (var s in new[] { -1f, 1f })
        {
            using var brow = new SKPath();
            brow.MoveTo(s * 22, -22 + inner);
            // The middle of the brow moves by the average of both offsets, so the arch follows its
            // ends. Pout puts the inner end at -22 + 7 = -15 and the outer at -24 - 6 = -30, a
            // frown; Teary gives -29 and -19, a worried slant.
            brow.QuadTo(s * 42, -32 + (inner + outer) / 2, s * 60, -24 + outer);
            canvas.DrawPath(brow, p);
        }
    }

    /// Sweat drops, tears, anger marks and sparkles: drawn on top, and allowed outside the face.
    public static void Extras(SKCanvas canvas, Tones t, Expression e)
    {
        // Smile has no case and adds nothing.
        switch (e)
        {
            case Expression.Joy:
                using (var s1 = Sparkle(-124, -70, 14)) Glint(canvas, s1, Ink.Hex(0xFFD34D));
                using (var s2 = Sparkle(126, -30, 10)) Glint(canvas, s2, Ink.Hex(0xFFD34D));
                break;
            case Expression.Wink:
                // The star sits beside the eye that Features closes for a wink, the one on side 1;
                // the two have to move together.
                using (var star = Star(96, -8, 15, 6.5f)) Glint(canvas, star, Ink.Hex(0xFFC83D));
                break;
            case Expression.Shy:
                Drop(canvas, 104, -44, 1.2f);
                break;
            case Expression.Surprise:
                using (var p = Ink.Stroke(Ink.Hex(0x5A4860), 4))
                {
                    canvas.DrawLine(-112, -96, -126, -118, p);
                    canvas.DrawLine(-100, -108, -104, -132, p);
                    canvas.DrawLine(112, -96, 126, -118, p);
                    canvas.DrawLine(100, -108, 104, -132, p);
                }
                break;
            case Expression.Pout:
                AngerMark(canvas, 92, -98);
                break;
            case Expression.Teary:
                // The tears differ in size and height so that the cheeks don't look mirrored.
                Drop(canvas, -58, 66, 0.8f);
                Drop(canvas, 60, 70, 0.7f);
                break;
            case Expression.Sleepy:
                Bubble(canvas, 21, 57, 12);
                // The three letters grow from 12 to 20 as they rise to the right, away from the
                // head.
                Snooze(canvas, 124, -72, 12);
                Snooze(canvas, 150, -98, 16);
                Snooze(canvas, 178, -128, 20);
                break;
        }
    }

    /// <summary>
    /// Fills first and outlines after, so the darker line stays whole on the edge. The path belongs
    /// to the caller, who disposes it.
    /// </summary>
    static void Glint(SKCanvas canvas, SKPath path, SKColor color)
    {
        using (var f = Ink.Fill(color)) canvas.DrawPath(path, f);
        Ink.Line(canvas, path, Ink.Darker(color, 0.45f), 2.4f);
    }

    static void Drop(SKCanvas canvas, float x, float y, float s)
    {
        using var d = new SKPath();
        // The tip lies 22 * s above (x, y) and the round bottom 14 * s below, so a drop at scale
        // 1.2 is about 43 pixels high. The second curve mirrors the first back to the tip.
        d.MoveTo(x, y - 22 * s);
        d.CubicTo(x + 14 * s, y - 2 * s, x + 14 * s, y + 14 * s, x, y + 14 * s);
        d.CubicTo(x - 14 * s, y + 14 * s, x - 14 * s, y - 2 * s, x, y - 22 * s);
        d.Close();
        using (var f = Ink.Fill(Ink.Hex(0xBFE6FF))) canvas.DrawPath(d, f);
        Ink.Line(canvas, d, Ink.Hex(0x4D90C8), 2.6f);
        using var hl = Ink.Fill(SKColors.White);
        canvas.DrawCircle(x - 4 * s, y + 4 * s, 3.2f * s, hl);
    }

    /// The bubble that swells from the nose of a dozing character.
    static void Bubble(SKCanvas canvas, float x, float y, float r)
    {
        using (var f = Ink.Fill(Ink.Alpha(Ink.Hex(0xCDEBFF), 0.55f))) canvas.DrawCircle(x, y, r, f);
        using (var rim = Ink.Stroke(Ink.Hex(0x6FA8D8), 2.4f)) canvas.DrawCircle(x, y, r, rim);
        using var hl = Ink.Fill(SKColors.White);
        canvas.DrawOval(new SKRect(x - r * 0.55f, y - r * 0.62f, x - r * 0.1f, y - r * 0.28f), hl);
    }

    /// One "Z", with a white edge so it reads over hair and background alike.
    static void Snooze(SKCanvas canvas, float x, float y, float h)
    {
        using var z = new SKPath();
        z.MoveTo(x - h * 0.45f, y - h * 0.5f);
        z.LineTo(x + h * 0.45f, y - h * 0.5f);
        z.LineTo(x - h * 0.45f, y + h * 0.5f);
        z.LineTo(x + h * 0.45f, y + h * 0.5f);
        // The wider white stroke must come first, or it would cover the letter. Being 5 pixels
        // wider, it shows 2.5 on either side: at height 20 the letter is 4.4 wide on a white
        // stroke of 9.4.
        Ink.Line(canvas, z, SKColors.White, h * 0.22f + 5);
        Ink.Line(canvas, z, Ink.Hex(0x5B6BC8), h * 0.22f);
    }

    static void AngerMark(SKCanvas canvas, float x, float y)
    {
        using var p = Ink.Stroke(Ink.Hex(0xE5364B), 5);
        // One curved corner, bent towards the centre (x, y), is drawn four times, a quarter turn
        // apart. Restore undoes each turn, so i * 90 is measured from the upright position and the
        // canvas is left as it was.
        for (var i = 0; i < 4; i++)
        {
            canvas.Save();
            canvas.RotateDegrees(i * 90, x, y);
            using var arc = new SKPath();
            arc.MoveTo(x + 4, y - 16);
            arc.QuadTo(x + 4, y - 4, x + 16, y - 4);
            canvas.DrawPath(arc, p);
            canvas.Restore();
        }
    }

    static void Blush(SKCanvas canvas, Tones t, float strength, bool lines)
    {
        foreach (var s in new[] { -1f, 1f })
        {
            using var p = Ink.Soft(Ink.Alpha(t.Blush, strength), 6);
            // A flat oval, 40 by 16, centred 58 pixels from the middle of the face.
            canvas.DrawOval(new SKRect(s * 58 - 20, 48, s * 58 + 20, 64), p);
            if (!lines) continue;
            using var l = Ink.Stroke(Ink.Alpha(Ink.Hex(0xE0505E), 0.8f), 2.4f);
            // Three short strokes, 9 pixels apart. Only their position depends on s, so they lean
            // the same way on both cheeks.
            for (var i = -1; i <= 1; i++)
                canvas.DrawLine(s * 58 + i * 9 + 4, 49, s * 58 + i * 9 - 4, 62, l);
        }
    }

    static void Nose(SKCanvas canvas, Tones t)
    {
        using var p = Ink.Stroke(Ink.Alpha(t.SkinLine, 0.6f), 2.4f);
        canvas.DrawLine(3, 46, 0, 50, p);
    }

    /// <summary>
    /// Draws one eye in layers: white, iris, pupil, lid shadow, tears and highlights inside a clip,
    /// then the lashes over its edge. lookX shifts the iris in canvas pixels and lid lowers the
    /// upper edge in pixels. size scales the whole eye, while irisSize scales the iris and pupil
    /// within it. A boy's eye is a little narrower and lower.
    /// </summary>
    static void OpenEye(SKCanvas canvas, CharacterLook look, Tones t, float side, float lookX, float lid,
        float size, float irisSize, bool tears = false)
    {
        var cx = side * EyeX;
        var cy = EyeY;
        var rx = EyeRx * size * (look.Boy ? 0.94f : 1f);
        var ry = EyeRy * size * (look.Boy ? 0.9f : 1f);
        using var white = new SKPath();
        // Flatter on top, rounder below: the usual anime eye outline.
        white.MoveTo(cx - rx, cy - ry * 0.35f);
        white.CubicTo(cx - rx * 0.7f, cy - ry * 1.02f, cx + rx * 0.7f, cy - ry * 1.02f, cx + rx, cy - ry * 0.4f);
        white.CubicTo(cx + rx * 1.04f, cy + ry * 0.5f, cx + rx * 0.5f, cy + ry, cx, cy + ry);
        white.CubicTo(cx - rx * 0.5f, cy + ry, cx - rx * 1.04f, cy + ry * 0.5f, cx - rx, cy - ry * 0.35f);
        white.Close();

        canvas.Save();
        // What follows, up to the matching Restore, may be drawn larger than the eye, because this
        // outline trims it.
        canvas.ClipPath(white, antialias: true);
        // A second clip narrows the first, so a lowered lid hides the top of white and iris alike.
        // The 4 pixel margins keep the other three sides untouched.
        if (lid > 0) canvas.ClipRect(new SKRect(cx - rx - 4, cy - ry + lid, cx + rx + 4, cy + ry + 4));
        using (var w = Ink.Fill(SKColors.White)) canvas.DrawPath(white, w);
        var ix = cx + lookX;
        var irx = rx * 0.8f * irisSize;
        var iry = ry * 0.88f * irisSize;
        // The iris sits 3 pixels below the middle of the eye. At rest it reaches from about y -2
        // to 48, so its lower rim nearly meets the bottom of the eye.
        var icy = cy + 3;
        using (var iris = Ink.Vertical(icy - iry, icy + iry, Ink.Darker(t.Eye, 0.55f), t.Eye, Ink.Lighter(t.Eye, 0.45f)))
            canvas.DrawOval(new SKRect(ix - irx, icy - iry, ix + irx, icy + iry), iris);
        using (var ring = Ink.Stroke(Ink.Darker(t.Eye, 0.6f), 2.4f))
            canvas.DrawOval(new SKRect(ix - irx, icy - iry, ix + irx, icy + iry), ring);
        using (var pupil = Ink.Fill(Ink.Darker(t.Eye, 0.78f)))
            canvas.DrawOval(new SKRect(ix - irx * 0.42f, icy - iry * 0.45f + 3, ix + irx * 0.42f, icy + iry * 0.45f + 3), pupil);
        // A shadow from the upper lid.
        using (var shade = Ink.Fill(Ink.Alpha(Ink.Darker(t.Eye, 0.7f), 0.35f)))
            canvas.DrawOval(new SKRect(cx - rx * 1.2f, cy - ry * 1.4f + lid, cx + rx * 1.2f, cy - ry * 0.45f + lid), shade);
        // The pool is drawn over the iris but under the highlights, which stay bright on the wet
        // eye. It is wider and deeper than the eye, and the clip gives it its lower edge.
        if (tears)
        {
            using var pool = Ink.Fill(Ink.Alpha(Ink.Hex(0xCDEBFF), 0.75f));
            canvas.DrawOval(new SKRect(cx - rx * 1.1f, cy + ry * 0.45f, cx + rx * 1.1f, cy + ry * 1.3f), pool);
        }
        using (var hl = Ink.Fill(SKColors.White))
        {
            // The large highlight is placed to the left in both eyes, not mirrored, so the light
            // seems to come from one side.
            canvas.DrawOval(new SKRect(ix - irx * 0.62f - 6, icy - iry * 0.5f - 6, ix - irx * 0.62f + 6, icy - iry * 0.5f + 7), hl);
            canvas.DrawCircle(ix + irx * 0.4f, icy + iry * 0.48f, 3.4f, hl);
            if (tears) canvas.DrawCircle(ix + irx * 0.1f, icy + iry * 0.7f, 2.8f, hl);
        }
        // The clip has to end here, since the lashes reach beyond the outline of the eye.
        canvas.Restore();

        // Upper lash line: thick, with a flick at the outer corner.
        var top = cy - ry * 0.8f + lid * 0.92f;
        using var lash = new SKPath();
        // The lash line follows the lid, but its middle drops more than its corners: by 0.92 of
        // lid against 0.5 inside and 0.4 outside. With a lid of 13 the middle goes from -2.4 to
        // about 9.6 and the inner corner from 11 to 17.5, so the arch flattens as the eye closes.
        lash.MoveTo(cx - side * rx * 1.02f, cy - ry * 0.32f + lid * 0.5f);
        lash.CubicTo(cx - side * rx * 0.6f, top - 4, cx + side * rx * 0.5f, top - 5, cx + side * rx * 1.08f, cy - ry * 0.44f + lid * 0.4f);
        // The flick ends 9 pixels beyond the eye's half-width. A boy's lash goes straight to the
        // lower outer corner instead.
        if (!look.Boy) lash.LineTo(cx + side * (rx + 9), cy - ry * 0.62f + lid * 0.4f);
        lash.LineTo(cx + side * rx * 1.02f, cy - ry * 0.28f + lid * 0.4f);
        // Returns along a lower curve to the starting point, so the line is thick in the middle
        // and tapers to the inner corner.
        lash.CubicTo(cx + side * rx * 0.5f, top + 3, cx - side * rx * 0.6f, top + 4, cx - side * rx * 1.02f, cy - ry * 0.32f + lid * 0.5f);
        lash.Close();
        using (var lf = Ink.Fill(t.Lash)) canvas.DrawPath(lash, lf);
        Ink.Line(canvas, lash, t.Lash, 2.2f);
        using (var lower = Ink.Stroke(Ink.Alpha(t.Lash, 0.75f), 2.4f))
        {
            using var l = new SKPath();
            // The lower lash covers only the outer half, starting just past the middle of the eye.
            l.MoveTo(cx + side * rx * 0.2f, cy + ry + 1);
            l.QuadTo(cx + side * rx * 0.8f, cy + ry * 0.9f, cx + side * rx * 0.98f, cy + ry * 0.45f);
            canvas.DrawPath(l, lower);
        }
        if (tears)
        {
            using var edge = Ink.Stroke(Ink.Hex(0x7DB8E8), 2.6f);
            // The water's edge is drawn after the clip has ended, so its full width shows along
            // the bottom of the eye.
            canvas.DrawLine(cx - rx * 0.8f, cy + ry * 0.98f, cx + rx * 0.8f, cy + ry * 0.98f, edge);
        }
    }

    /// A closed eye that droops at the outer corner, with two lashes hanging from it.
    static void DozingEye(SKCanvas canvas, Tones t, float side)
    {
        var cx = side * EyeX;
        using var lid = new SKPath();
        lid.MoveTo(cx - side * 20, EyeY + 8);
        // The ends are at y 28 and 30 and the control point at 37, so the lid sags to about 33 in
        // the middle and its outer end is the lower one. Multiplying by side mirrors it.
        lid.QuadTo(cx + side * 2, EyeY + 17, cx + side * 24, EyeY + 10);
        Ink.Line(canvas, lid, t.Lash, 6f);
        using var lash = Ink.Stroke(t.Lash, 3f);
        canvas.DrawLine(cx + side * 14, EyeY + 14, cx + side * 18, EyeY + 22, lash);
        canvas.DrawLine(cx + side * 22, EyeY + 11, cx + side * 28, EyeY + 17, lash);
    }

    static void HappyEye(SKCanvas canvas, Tones t, float side)
    {
        var cx = side * EyeX;
        using var arc = new SKPath();
        // The arc is symmetrical, so side only moves it. Its ends lie at y 30 and its top at 12,
        // the upward bow of laughing eyes.
        arc.MoveTo(cx - 22, EyeY + 10);
        arc.CubicTo(cx - 14, EyeY - 14, cx + 14, EyeY - 14, cx + 22, EyeY + 10);
        Ink.Line(canvas, arc, t.Lash, 6.5f);
    }

    static void Mouth(SKCanvas canvas, Tones t, Expression e)
    {
        // Base height of the mouths. As y grows downwards, corners above the middle make a smile
        // and corners below it a sad mouth.
        const float y = 74;
        switch (e)
        {
            case Expression.Smile:
            {
                using var m = new SKPath();
                m.MoveTo(-13, y - 4);
                // The corners are at y 70 and the middle sinks to about 77.
                m.CubicTo(-8, y + 5, 8, y + 5, 13, y - 4);
                Ink.Line(canvas, m, t.Mouth, 3.6f);
                break;
            }
            case Expression.Joy:
            case Expression.Wink:
            {
                // Joy and Wink share one open mouth. w is half its width and d sets its depth: the
                // lower lip reaches about y 88 for Joy and 84 for Wink.
                var w = e == Expression.Joy ? 22f : 17f;
                var d = e == Expression.Joy ? 28f : 21f;
                using var m = new SKPath();
                m.MoveTo(-w, y - 8);
                m.QuadTo(0, y - 3, w, y - 8);
                m.CubicTo(w * 0.8f, y + d * 0.75f, -w * 0.8f, y + d * 0.75f, -w, y - 8);
                m.Close();
                using (var f = Ink.Fill(Ink.Hex(0x9C3444))) canvas.DrawPath(m, f);
                canvas.Save();
                // The tongue's oval hangs below the lower lip, so the mouth's own shape cuts it
                // off. The outline is drawn after the clip ends and covers the cut.
                canvas.ClipPath(m, antialias: true);
                using (var tongue = Ink.Fill(Ink.Hex(0xF07C8C)))
                    canvas.DrawOval(new SKRect(-w * 0.6f, y + d * 0.25f, w * 0.6f, y + d * 0.95f), tongue);
                canvas.Restore();
                Ink.Line(canvas, m, t.Mouth, 3.2f);
                break;
            }
            case Expression.Surprise:
            {
                using var m = Oval(0, y + 4, 8.5f, 11);
                using (var f = Ink.Fill(Ink.Hex(0x9C3444))) canvas.DrawPath(m, f);
                Ink.Line(canvas, m, t.Mouth, 3.2f);
                break;
            }
            case Expression.Shy:
            {
                using var m = new SKPath();
                m.MoveTo(-14, y);
                // Three joined curves bend up, down and up again, which gives a wavering line.
                m.QuadTo(-9, y - 6, -4, y);
                m.QuadTo(1, y + 6, 6, y);
                m.QuadTo(10, y - 5, 14, y);
                Ink.Line(canvas, m, t.Mouth, 3.4f);
                break;
            }
            case Expression.Pout:
            {
                using var m = new SKPath();
                m.MoveTo(-11, y + 4);
                // The control point lies above both corners, so the mouth arches up in the middle
                // and turns down at the ends.
                m.QuadTo(0, y - 9, 11, y + 4);
                Ink.Line(canvas, m, t.Mouth, 3.6f);
                using var puff = new SKPath();
                // The puffed cheek is drawn on one side only, beyond the blush.
                puff.MoveTo(72, 58);
                puff.QuadTo(86, 66, 80, 80);
                Ink.Line(canvas, puff, Ink.Alpha(t.SkinLine, 0.7f), 2.6f);
                break;
            }
            case Expression.Sleepy:
            {
                // A small yawn.
                using var m = Oval(0, y + 3, 6, 7);
                using (var f = Ink.Fill(Ink.Hex(0x9C3444))) canvas.DrawPath(m, f);
                Ink.Line(canvas, m, t.Mouth, 3f);
                break;
            }
            case Expression.Teary:
            {
                using var m = new SKPath();
                m.MoveTo(-12, y + 5);
                // The smile turned over: corners at y 79 with the middle raised to about 72.
                m.CubicTo(-6, y - 4, 6, y - 4, 12, y + 5);
                Ink.Line(canvas, m, t.Mouth, 3.4f);
                break;
            }
        }
    }
}
