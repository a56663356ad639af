/*
 * Paints the brand pictures as vector shapes on a canvas the caller supplies. The methods keep no
 * state, and those that move, scale or clip the canvas restore it before they return. `Title`
 * reuses `AppIcon` at a smaller size; the others stand alone. Shapes are painted back to front, so
 * the order of the drawing calls decides what covers what.
 */
using SkiaSharp;
using static CharaAlarm.ArtGen.Ink;
using static CharaAlarm.ArtGen.Shapes;

namespace CharaAlarm.ArtGen;

/// App icon, start-up title, the touch sparkle, the AR floor target and the AR title card.
public static class BrandPainter
{
    /// <summary>
    /// All coordinates are for a 512 unit square and the canvas is scaled to fit: at size 180 the
    /// factor is about 0.35, so line widths shrink along with the shapes.
    /// </summary>
    public static void AppIcon(SKCanvas c, int size)
    {
        c.Save();
        c.Scale(size / 512f);
        using var tile = RoundBox(16, 16, 480, 480, 110);
        using (var bg = Vertical(16, 496, Hex(0xFFB3C8), Hex(0xFF7FA0))) c.DrawPath(tile, bg);
        using (var dots = Fill(Alpha(SKColors.White, 0.25f)))
        {
            // The clip keeps dots at the edge inside the rounded tile; the restore lifts it again,
            // since the sparkle and clock come next.
            c.Save();
            c.ClipPath(tile, antialias: true);
            // The integer division numbers the rows, and odd rows shift by half a step: y = 40
            // starts at x = 30, y = 96 at x = 58.
            for (var y = 40; y < 500; y += 56)
                for (var x = (y / 56) % 2 * 28 + 30; x < 500; x += 56)
                    c.DrawCircle(x, y, 6, dots);
            c.Restore();
        }
        // An alarm clock with a face of its own.
        foreach (var s in new[] { -1f, 1f })
        {
            // `s` mirrors the part about x = 256: the bells sit at 138 and 374, each turned 35
            // degrees outwards about its own centre. Bells and legs come before the body, which
            // covers their inner ends.
            using var bell = Oval(256 + s * 118, 150, 58, 50);
            var turn = SKMatrix.CreateRotationDegrees(s * 35, 256 + s * 118, 150);
            bell.Transform(in turn);
            Ink.Part(c, bell, Hex(0xFFE27A), 8, 0.18f, 10, Hex(0xC8842E));
            using var leg = Stroke(Hex(0xC8842E), 18);
            c.DrawLine(256 + s * 100, 400, 256 + s * 132, 452, leg);
        }
        using var body = Oval(256, 290, 150, 150);
        Ink.Part(c, body, SKColors.White, 10, 0.12f, 14, Hex(0xE0587F));
        using var ticks = Stroke(Hex(0xFFB3C8), 10);
        // Twelve marks 30 degrees apart, each running from 118 to 130 units from the clock's
        // centre.
        for (var i = 0; i < 12; i++)
        {
            var a = i * MathF.PI / 6;
            c.DrawLine(256 + MathF.Cos(a) * 118, 290 + MathF.Sin(a) * 118, 256 + MathF.Cos(a) * 130, 290 + MathF.Sin(a) * 130, ticks);
        }
        using var eye = Fill(Hex(0x5A3A50));
        c.DrawOval(new SKRect(196, 250, 222, 290), eye);
        c.DrawOval(new SKRect(290, 250, 316, 290), eye);
        using var hl = Fill(SKColors.White);
        c.DrawCircle(205, 262, 6, hl);
        c.DrawCircle(299, 262, 6, hl);
        using var blush = Soft(Alpha(Hex(0xFF7F8E), 0.6f), 6);
        c.DrawOval(new SKRect(160, 300, 204, 320), blush);
        c.DrawOval(new SKRect(308, 300, 352, 320), blush);
        using var smile = new SKPath();
        smile.MoveTo(232, 318);
        smile.QuadTo(256, 342, 280, 318);
        Ink.Line(c, smile, Hex(0x5A3A50), 9);
        // The hands go over the face, and the pin after them hides where they meet.
        using var hand = Stroke(Hex(0xE0587F), 12);
        c.DrawLine(256, 290, 256, 190, hand);
        c.DrawLine(256, 290, 330, 240, hand);
        using var pin = Fill(Hex(0xE0587F));
        c.DrawCircle(256, 290, 12, pin);
        using var knob = Fill(Hex(0xFFE27A));
        c.DrawRoundRect(new SKRect(236, 118, 276, 146), 8, 8, knob);
        using var sp = Sparkle(410, 400, 34);
        using var spf = Fill(SKColors.White);
        c.DrawPath(sp, spf);
        c.Restore();
    }

    public static void Title(SKCanvas c, Lettering letters)
    {
        // 640 × 400: the logo over a soft glow, for the white start-up screen.
        c.Save();
        // Stretches only x, about the centre: the glow of radius 196 becomes about 314 wide to
        // each side, which still fits the 640 by 400 picture.
        c.Scale(1.6f, 1f, 320, 200);
        Scenery.Glow(c, 320, 200, 196, Alpha(Hex(0xFFD6E2), 0.8f));
        c.Restore();
        c.Save();
        // Centres the 180 unit icon: it spans 230 to 410 across and 8 to 188 down, clear of the
        // lettering.
        c.Translate(320 - 90, 8);
        AppIcon(c, 180);
        c.Restore();
        letters.Draw(c, "キャラアラーム", 320, 280, 72, SKColors.White, Hex(0xFF7FA0), 10, 0, Alpha(Hex(0xC04A70), 0.35f));
        letters.Draw(c, "CHARA ALARM", 320, 350, 36, Hex(0x6FB8F0), SKColors.White, 6);
        foreach (var (x, y, r) in new[] { (70f, 90f, 20f), (580f, 120f, 16f), (600f, 300f, 12f), (40f, 320f, 14f) })
            using (var s = Sparkle(x, y, r))
            using (var f = Fill(Hex(0xFFD34D)))
                c.DrawPath(s, f);
    }

    /// <summary>
    /// The star reaches 0.9 of the half size, so its points stay inside the picture.
    /// </summary>
    public static void TapParticle(SKCanvas c, int size)
    {
        var m = size / 2f;
        Scenery.Glow(c, m, m, m, Alpha(SKColors.White, 0.8f));
        using var s = Sparkle(m, m, m * 0.9f);
        using var f = Fill(SKColors.White);
        c.DrawPath(s, f);
    }

    /// <summary>
    /// Every measure is a share of `size`, so the target looks the same at any resolution. The glow
    /// fades to nothing at the rim, leaving no hard edge.
    /// </summary>
    public static void ArGround(SKCanvas c, int size)
    {
        var m = size / 2f;
        using var glow = Radial(new SKPoint(m, m), m, Alpha(Hex(0x8FE0FF), 0.35f), Alpha(Hex(0x8FE0FF), 0.2f), Alpha(Hex(0x8FE0FF), 0));
        c.DrawCircle(m, m, m, glow);
        using var ring = Stroke(SKColors.White, size * 0.035f);
        c.DrawCircle(m, m, m * 0.72f, ring);
        using var dash = Stroke(Alpha(SKColors.White, 0.8f), size * 0.02f);
        dash.PathEffect = SKPathEffect.CreateDash(new[] { size * 0.05f, size * 0.04f }, 0);
        c.DrawCircle(m, m, m * 0.5f, dash);
        using var f = Fill(SKColors.White);
        for (var i = 0; i < 4; i++)
        {
            // Save and restore keep the turns apart; without them the angles would add up to 0,
            // 90, 270 and 540 degrees.
            c.Save();
            c.RotateDegrees(i * 90, m, m);
            // Points outwards, between ring and rim: at size 100 the tip is at y = 3 and the base
            // at y = 10, while the ring's outer edge is near 12.
            using var arrow = Polygon(P(m, m * 0.06f), P(m + m * 0.1f, m * 0.2f), P(m - m * 0.1f, m * 0.2f));
            c.DrawPath(arrow, f);
            c.Restore();
        }
        c.DrawCircle(m, m, size * 0.03f, f);
    }

    public static void ArTitle(SKCanvas c, Lettering letters)
    {
        // 560 × 160: frame corners and "AR CAMERA", faded in over the live picture.
        using var corner = Stroke(SKColors.White, 8);
        // The signs point each corner's arms inwards: from (544, 16) they run to (500, 16) and
        // (544, 60).
        foreach (var (x, y, sx, sy) in new[] { (16f, 16f, 1f, 1f), (544f, 16f, -1f, 1f), (16f, 144f, 1f, -1f), (544f, 144f, -1f, -1f) })
        {
            c.DrawLine(x, y, x + sx * 44, y, corner);
            c.DrawLine(x, y, x, y + sy * 44, corner);
        }
        letters.Draw(c, "AR CAMERA", 280, 100, 60, SKColors.White, Hex(0xFF7FA0), 7);
        using var s = Sparkle(472, 46, 16);
        using var f = Fill(Hex(0xFFD34D));
        c.DrawPath(s, f);
    }
}
