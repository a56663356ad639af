/*
 * Paints complete 720 × 1280 pictures from back to front: a sky first, then shapes, then soft
 * lights or detail on top. Sample adds lettering and so needs a Lettering, while the substitutes
 * need only a canvas and are reached through the Substitutes table. Scenery supplies skies and
 * lights, Shapes the outlines and Ink the paints. Random details come from fixed seeds, so the
 * order of the random draws is part of each picture.
 */
using SkiaSharp;
using static CharaAlarm.ArtGen.Ink;
using static CharaAlarm.ArtGen.Shapes;

namespace CharaAlarm.ArtGen;

/// The photo slots' sample picture and the four pictures that stand in for gallery photos where
/// no file chooser is available. All portrait 720 × 1280, soft and photo-like.
public static class PhotoPainter
{
    /// <summary>
    /// Many coordinates below are plain numbers chosen for this size, so changing these constants
    /// alone does not scale the pictures.
    /// </summary>
    public const int W = 720, H = 1280;

    public static void Sample(SKCanvas c, Lettering letters)
    {
        Scenery.Sky(c, W, H, Hex(0xFFE3EC), Hex(0xFFF4E6), Hex(0xE3F1FF));
        // Integer division picks the row: y = 40 gives row 0 and starts at x = 20, y = 120 gives
        // row 1 and starts at x = 60, which staggers the dots.
        using (var dots = Fill(Alpha(SKColors.White, 0.7f)))
            for (var y = 40; y < H; y += 80)
                for (var x = (y / 80) % 2 * 40 + 20; x < W; x += 80)
                    c.DrawCircle(x, y, 7, dots);
        // A stack of instant photos with a heart.
        foreach (var (dx, a, tint) in new[] { (-60f, -12f, 0xBFE0FFu), (60f, 10f, 0xFFE3A8u), (0f, -2f, 0xFFC2D2u) })
        {
            c.Save();
            // Turns about the card's own centre, since 380 + 360 / 2 = 560. The middle card comes
            // last in the list and so lies on top.
            c.RotateDegrees(a, W / 2f + dx, 560);
            using var frame = RoundBox(W / 2f + dx - 150, 380, 300, 360, 14);
            using (var s = Soft(Alpha(Hex(0x6A4A60), 0.25f), 8))
            {
                // Offset moves a path in place, so the shadow works on a copy and the frame stays
                // where it is.
                using var sh = new SKPath(frame);
                sh.Offset(0, 10);
                c.DrawPath(sh, s);
            }
            using (var f = Fill(SKColors.White)) c.DrawPath(frame, f);
            // The picture leaves a 24 border at the top and sides and 76 below, the deep lower
            // edge of an instant photo.
            using (var pic = Vertical(404, 664, Lighter(Hex(tint), 0.4f), Hex(tint))) c.DrawRect(W / 2f + dx - 126, 404, 252, 260, pic);
            // The outer points sit on the picture's lower corners, so the hills stay inside it
            // without a clip.
            using (var hills = Polygon(P(W / 2f + dx - 126, 664), P(W / 2f + dx - 50, 560), P(W / 2f + dx, 610), P(W / 2f + dx + 50, 570), P(W / 2f + dx + 126, 664)))
            using (var hf = Fill(Alpha(SKColors.White, 0.6f))) c.DrawPath(hills, hf);
            c.Restore();
        }
        using (var heart = Heart(W / 2f + 110, 410, 90)) Ink.Part(c, heart, Hex(0xFF7FA0), 4, 0.15f, 8);
        letters.Draw(c, "すきな写真を", W / 2f, 880, 58, Hex(0xFF7FA0), SKColors.White, 9);
        letters.Draw(c, "えらんでね", W / 2f, 960, 58, Hex(0xFF7FA0), SKColors.White, 9);
        letters.Draw(c, "タップしてギャラリーから設定できるよ", W / 2f, 1050, 28, Hex(0x8A7090), SKColors.White, 6);
    }

    /// <summary>
    /// The painters are private, so this table is how callers reach them; a new picture needs a row
    /// here. Flowers means the method below, not PatternPainter.Flowers.
    /// </summary>
    public static readonly (string Name, Action<SKCanvas> Draw)[] Substitutes =
    {
        ("flowers", Flowers),
        ("lake", Lake),
        ("night_city", NightCity),
        ("autumn", Autumn),
    };

    static void Flowers(SKCanvas c)
    {
        Scenery.Sky(c, W, H, Hex(0x9ED6FF), Hex(0xE8F6FF), Hex(0xFFF4D8));
        Scenery.Bokeh(c, W, 700, 26, 2, Hex(0xFFFFFF), Hex(0xFFF0B0));
        // Painted after the lights, so the field hides those that spill below the horizon at 700.
        using (var field = Vertical(700, H, Hex(0x9CD67E), Hex(0x4E9A4A))) c.DrawRect(0, 700, W, H - 700, field);
        var rng = new Random(8);
        for (var i = 0; i < 220; i++)
        {
            // The exponent below 1 pushes flowers towards the viewer: a draw of 0.5 becomes about
            // 0.62, so y is about 1069 and the size below about 22. Sizes run from 4 at the
            // horizon to 34 at the bottom.
            var y = 700 + (float)Math.Pow(rng.NextDouble(), 0.7) * 600;
            var x = (float)rng.NextDouble() * W;
            var s = 4 + (y - 700) / 600 * 30;
            PatternPainter.Flower(c, x, y, s, (float)rng.NextDouble() * 72,
                rng.Next(3) switch { 0 => Hex(0xFFF8F0), 1 => Hex(0xFFE27A), _ => Hex(0xFFB3C8) }, Hex(0xFFB03D));
        }
        Scenery.Bokeh(c, W, H, 10, 3, Hex(0xFFFFFF));
    }

    static void Lake(SKCanvas c)
    {
        Scenery.Sky(c, W, H, Hex(0x6EA8E8), Hex(0xBFDDF8), Hex(0xFCE8D0));
        using (var far = Fill(Hex(0x8CA4C8)))
        using (var m = Polygon(P(-20, 720), P(140, 470), P(260, 600), P(400, 420), P(560, 610), P(740, 500), P(740, 720)))
            c.DrawPath(m, far);
        using (var snow = Fill(Alpha(SKColors.White, 0.85f)))
        {
            // The first point of each cap repeats a peak of the far range, so a moved peak needs
            // its cap moved too.
            using var cap1 = Polygon(P(400, 420), P(440, 470), P(410, 462), P(385, 480), P(365, 465));
            c.DrawPath(cap1, snow);
            using var cap2 = Polygon(P(140, 470), P(170, 515), P(145, 505), P(120, 510));
            c.DrawPath(cap2, snow);
        }
        using (var near = Fill(Hex(0x4E7A6A)))
        using (var m2 = Polygon(P(-20, 760), P(120, 650), P(260, 720), P(420, 640), P(600, 720), P(740, 660), P(740, 760)))
            c.DrawPath(m2, near);
        // The near hills reach down to 760, so water starting at 740 overlaps their base and
        // leaves no gap at the shore.
        using (var water = Vertical(740, H, Hex(0x7FB0D8), Hex(0x3E6E98))) c.DrawRect(0, 740, W, H - 740, water);
        // Reflection: the mountains mirrored and blurred.
        c.Save();
        // Together with the flip this maps y to 1500 - y: the hills' base at 760 lands on the
        // waterline at 740, and their highest point at 640 lands at 860.
        c.Translate(0, 1500);
        c.Scale(1, -1);
        // Only the near hills are mirrored, from the same points as above; edit both lists
        // together.
        using (var refl = Soft(Alpha(Hex(0x4E7A6A), 0.45f), 6))
        using (var m2 = Polygon(P(-20, 760), P(120, 650), P(260, 720), P(420, 640), P(600, 720), P(740, 660), P(740, 760)))
            c.DrawPath(m2, refl);
        c.Restore();
        using var ripple = Stroke(Alpha(SKColors.White, 0.35f), 2);
        var rng = new Random(4);
        for (var i = 0; i < 50; i++)
        {
            var y = 760 + (float)rng.NextDouble() * 500;
            var x = (float)rng.NextDouble() * W;
            // Ripples lengthen towards the viewer, from 22 at y = 760 to 72 at y = 1260.
            c.DrawLine(x, y, x + 20 + (y - 740) * 0.1f, y, ripple);
        }
    }

    static void NightCity(SKCanvas c)
    {
        Scenery.Sky(c, W, H, Hex(0x141838), Hex(0x2E2A5E), Hex(0x6A4A8E));
        Scenery.Bokeh(c, W, H, 70, 6, Hex(0xFFD27A), Hex(0xFF8FB0), Hex(0x8FD0FF), Hex(0xFFFFFF));
        using var tower = Fill(Hex(0x0E1028));
        var rng = new Random(3);
        // Towers are 56 wide and the step is 60 to 100, so gaps of 4 to 44 show the lights behind.
        // The step is drawn after the windows, so a change to the windows also moves later towers.
        for (var x = -20f; x < W; x += 60 + (float)rng.NextDouble() * 40)
        {
            var h = 200 + (float)rng.NextDouble() * 420;
            c.DrawRect(x, H - h, 56, h, tower);
            using var lit = Fill(Alpha(Hex(0xFFE3A0), 0.8f));
            for (var y = H - h + 20; y < H; y += 24)
                for (var wx = x + 8; wx < x + 48; wx += 14)
                    if (rng.NextDouble() < 0.35) c.DrawRect(wx, y, 7, 10, lit);
        }
        // A second set of lights, with its own seed, falls in front of the towers and adds depth.
        Scenery.Bokeh(c, W, H, 18, 11, Hex(0xFFD27A), Hex(0xFF8FB0));
    }

    static void Autumn(SKCanvas c)
    {
        Scenery.Sky(c, W, H, Hex(0xFFD9A0), Hex(0xFFB870), Hex(0xE8804A));
        Scenery.Bokeh(c, W, H, 40, 5, Hex(0xFFE0A0), Hex(0xFF9A50), Hex(0xE85A3A));
        var rng = new Random(9);
        for (var i = 0; i < 46; i++)
        {
            var x = (float)rng.NextDouble() * W;
            var y = (float)rng.NextDouble() * H;
            var s = 22 + (float)rng.NextDouble() * 34;
            var color = rng.Next(3) switch { 0 => Hex(0xE8503A), 1 => Hex(0xF5A030), _ => Hex(0xD8342A) };
            // One leaf in five, starting with the first, is enlarged, blurred and left without
            // veins, as if close to the lens.
            var near = i % 5 == 0;
            c.Save();
            // MapleLeaf builds an upright leaf, so the canvas is turned instead, and the veins
            // turn with it.
            c.RotateDegrees((float)rng.NextDouble() * 360, x, y);
            using var leaf = MapleLeaf(x, y, near ? s * 1.8f : s);
            using var f = near ? Soft(Alpha(color, 0.8f), 6) : Fill(color);
            c.DrawPath(leaf, f);
            if (!near)
            {
                using var vein = Stroke(Darker(color, 0.3f), 2);
                for (var k = 0; k < 5; k++)
                {
                    // These angles match the lobes in MapleLeaf. A length of 0.7 s stays inside
                    // even the two short lobes, which reach 0.75 s.
                    var a = (-90 + k * 72) * MathF.PI / 180f;
                    c.DrawLine(x, y, x + MathF.Cos(a) * s * 0.7f, y + MathF.Sin(a) * s * 0.7f, vein);
                }
                c.DrawLine(x, y, x, y + s * 0.9f, vein);
            }
            c.Restore();
        }
    }

    /// Five pointed lobes with notched edges, and a short stem.
    static SKPath MapleLeaf(float x, float y, float s)
    {
        // The caller owns the returned path and must dispose it.
        var p = new SKPath();
        for (var k = 0; k < 5; k++)
        {
            var a = (-90 + k * 72) * MathF.PI / 180f;
            // Angles grow clockwise from the top, so lobes 2 and 3, at 54 and 126 degrees, point
            // downwards and are the shorter ones. With s = 40, the tip of lobe 2 lies about 17.6
            // right of and 24.3 below the centre.
            var l = k is 2 or 3 ? 0.75f : 1f;
            var tip = new SKPoint(x + MathF.Cos(a) * s * l, y + MathF.Sin(a) * s * l);
            var a1 = a - 0.32f;
            var a2 = a + 0.32f;
            var side1 = new SKPoint(x + MathF.Cos(a1) * s * 0.62f * l, y + MathF.Sin(a1) * s * 0.62f * l);
            var side2 = new SKPoint(x + MathF.Cos(a2) * s * 0.62f * l, y + MathF.Sin(a2) * s * 0.62f * l);
            var valley = (-90 + k * 72 + 36) * MathF.PI / 180f;
            var v = new SKPoint(x + MathF.Cos(valley) * s * 0.32f, y + MathF.Sin(valley) * s * 0.32f);
            if (k == 0) p.MoveTo(side1); else p.LineTo(side1);
            p.LineTo(tip);
            p.LineTo(side2);
            p.LineTo(v);
        }
        p.Close();
        // The stem winds clockwise like the lobes, so their overlap stays filled.
        p.AddRect(new SKRect(x - 1.5f, y, x + 1.5f, y + s * 0.95f));
        return p;
    }
}
