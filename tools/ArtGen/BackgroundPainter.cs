/*
 * Paints eight portrait scenes, each as a method that draws on a canvas of W × H pixels. A scene
 * works from back to front, since whatever is drawn later covers what is there already; the order
 * of calls is therefore the depth of the picture. BackgroundSheet walks through Scenes and has
 * each one drawn into a PNG. Scattered details come from Random objects with fixed seeds, so a
 * scene looks the same on each run. Skyline is shared by the two rows of houses in SunsetTown.
 */
using SkiaSharp;
using static CharaAlarm.ArtGen.Ink;
using static CharaAlarm.ArtGen.Shapes;

namespace CharaAlarm.ArtGen;

/// The built-in backgrounds, portrait 720 × 1280. The upper third stays calm because the clock
/// texts sit there; the character stands over the middle and lower part.
public static class BackgroundPainter
{
    /// <summary>
    /// These set the size of the PNG, but many coordinates below are plain numbers made for 720 ×
    /// 1280, so changing the constants does not rescale the scenes.
    /// </summary>
    public const int W = 720, H = 1280;

    /// <summary>
    /// The position in this array becomes the id and the file number in BackgroundSheet: SnowField
    /// at index 6 is id 6 and bg6.png. Inserting or moving an entry renumbers those after it, while
    /// adding one at the end leaves them alone.
    /// </summary>
    public static readonly (string Name, Action<SKCanvas> Draw)[] Scenes =
    {
        ("あさのへや", MorningRoom),
        ("あおぞら", BlueSky),
        ("さくらなみき", Sakura),
        ("ゆうやけのまち", SunsetTown),
        ("ほしぞら", StarryNight),
        ("なつのうみ", SummerSea),
        ("ゆきげしき", SnowField),
        ("ほうかごのきょうしつ", Classroom),
    };

    static void MorningRoom(SKCanvas c)
    {
        // The sky gradient serves as the wall here; the real sky is painted into the window
        // further down.
        Scenery.Sky(c, W, H, Hex(0xFFF4E4), Hex(0xFCE6D2));
        // Wallpaper stripes.
        using (var s = Fill(Alpha(Hex(0xF6D9C2), 0.5f)))
            for (var x = 0; x < W; x += 60) c.DrawRect(x, 0, 26, H, s);
        // Window with the morning sky.
        var win = new SKRect(120, 150, 600, 760);
        using (var sky = Vertical(win.Top, win.Bottom, Hex(0x8FD0FF), Hex(0xCDEBFF), Hex(0xFFF1D6))) c.DrawRect(win, sky);
        // The clip keeps glow, clouds and hill inside the glass; the hill is drawn down to 780,
        // below the window's edge at 760. It has to be lifted before the frame is drawn, or the
        // outer half of the frame's stroke would be cut off.
        c.Save();
        c.ClipRect(win);
        Scenery.Glow(c, 470, 600, 220, Alpha(Hex(0xFFF6C8), 0.9f));
        Scenery.Cloud(c, 240, 320, 0.9f, SKColors.White, Hex(0xD6E6FA));
        Scenery.Cloud(c, 520, 460, 0.6f, SKColors.White, Hex(0xD6E6FA));
        Scenery.Hill(c, W, 780, Hex(0x9ED99A), Hex(0x6FBF7A), P(200, 690), P(420, 660), P(640, 700));
        c.Restore();
        using (var frame = Stroke(Hex(0xFFFFFF), 22)) c.DrawRect(win, frame);
        // A stroke lies half on each side of its path, so the 22 wide frame reaches 11 pixels
        // outwards and this thin line follows its outer border.
        using (var edge = Stroke(Hex(0xD9B89C), 3)) c.DrawRect(new SKRect(win.Left - 11, win.Top - 11, win.Right + 11, win.Bottom + 11), edge);
        using (var bar = Fill(SKColors.White))
        {
            c.DrawRect(win.MidX - 7, win.Top, 14, win.Height, bar);
            c.DrawRect(win.Left, win.MidY - 7, win.Width, 14, bar);
        }
        using (var sill = Fill(Hex(0xFFFFFF))) c.DrawRoundRect(new SKRect(96, 770, 624, 796), 8, 8, sill);
        // Curtains gathered at the sides.
        foreach (var s in new[] { -1f, 1f })
        {
            // s is −1 for the left curtain and +1 for the right one. Offsets multiplied by s
            // mirror the shape, so both sides share one set of numbers.
            var x0 = s < 0 ? 70f : 650f;
            using var cur = new SKPath();
            cur.MoveTo(x0 - s * -10, 110);
            cur.LineTo(x0 + s * 120, 110);
            // The curved side faces away from the window. The straight side that follows, at x0 −
            // s × 50, falls on the window's edges: 70 + 50 = 120 on the left and 650 − 50 = 600 on
            // the right.
            cur.CubicTo(x0 + s * 90, 360, x0 + s * 20, 520, x0 + s * 60, 860);
            cur.LineTo(x0 - s * 50, 860);
            cur.LineTo(x0 - s * 50, 110);
            cur.Close();
            using (var f = Vertical(110, 860, Hex(0xFFB8C6), Hex(0xFF9FB3))) c.DrawPath(cur, f);
            // The folds draw together downwards: the third starts 72 pixels from x0 at the top and
            // ends 30 from it.
            using (var fold = Stroke(Alpha(Hex(0xE57E96), 0.55f), 4))
                for (var i = 1; i <= 3; i++)
                    c.DrawLine(x0 + s * i * 24, 120, x0 + s * (i * 10), 850, fold);
            using var tie = Fill(Hex(0xFFE08A));
            c.DrawRoundRect(new SKRect(x0 + s * 40 - 26, 540, x0 + s * 40 + 26, 560), 8, 8, tie);
        }
        // Drawn after the curtains, so that the rod, from 98 to 112, covers their top edge at 110.
        using (var rod = Fill(Hex(0xC89A70))) c.DrawRoundRect(new SKRect(30, 98, 690, 112), 7, 7, rod);
        // Wooden floor and a round rug.
        using (var floor = Vertical(930, H, Hex(0xE2B68A), Hex(0xC99468))) c.DrawRect(0, 930, W, H - 930, floor);
        using (var plank = Stroke(Alpha(Hex(0xA8744C), 0.5f), 3))
            for (var y = 980; y < H; y += 70) c.DrawLine(0, y, W, y, plank);
        // Reaches from 910 to 934 and hides the seam where the floor meets the wall at 930, so it
        // must come after the floor.
        using (var skirting = Fill(Hex(0xFFFFFF))) c.DrawRect(0, 910, W, 24, skirting);
        using (var rug = Fill(Hex(0xB9E3F0))) c.DrawOval(new SKRect(90, 1080, 630, 1240), rug);
        using (var rugEdge = Stroke(Hex(0xFFFFFF), 8)) c.DrawOval(new SKRect(120, 1096, 600, 1224), rugEdge);
        // A plant on the right and a shelf of books on the left.
        using (var pot = Polygon(P(590, 1040), P(680, 1040), P(668, 1130), P(602, 1130)))
        using (var f = Fill(Hex(0xF08A5D))) c.DrawPath(pot, f);
        foreach (var (dx, a) in new[] { (-40f, -30f), (0f, 0f), (40f, 30f), (-20f, -12f), (20f, 14f) })
        {
            c.Save();
            // Turning the canvas about the middle of the pot's rim, (635, 1040), fans the leaves
            // out from one point. Save and Restore around each leaf keep the angles from adding
            // up.
            c.RotateDegrees(a, 635, 1040);
            using var leaf = Oval(635 + dx * 0.2f, 960, 22, 70);
            using var f = Fill(Hex(0x5FBF72));
            c.DrawPath(leaf, f);
            c.Restore();
        }
        using (var shelf = Fill(Hex(0xD9A878))) c.DrawRect(30, 1000, 150, 14, shelf);
        var bookColors = new[] { 0xFF8FA3u, 0x8EC3F0u, 0xFFE08Au, 0xA9DFA0u, 0xC9B8F0u };
        // The count must match the five colours above. Odd books are 10 taller but start 10
        // higher, so all stand on the shelf at 1000: 930 + 70 and 920 + 80.
        for (var i = 0; i < 5; i++)
            using (var b = Fill(Hex(bookColors[i]))) c.DrawRect(40 + i * 26, 930 - (i % 2) * 10, 22, 70 + (i % 2) * 10, b);
    }

    static void BlueSky(SKCanvas c)
    {
        Scenery.Sky(c, W, H, Hex(0x4FA8F0), Hex(0x8FD0FF), Hex(0xDDF2FF));
        Scenery.Glow(c, 600, 120, 260, Alpha(Hex(0xFFFBE0), 0.85f));
        Scenery.Cloud(c, 140, 300, 1.1f, SKColors.White, Hex(0xCFE2F6));
        Scenery.Cloud(c, 560, 520, 1.4f, SKColors.White, Hex(0xCFE2F6));
        Scenery.Cloud(c, 200, 700, 0.8f, SKColors.White, Hex(0xCFE2F6));
        Scenery.Hill(c, W, H, Hex(0xA8E08C), Hex(0x7CC46E), P(120, 900), P(420, 860), P(700, 920));
        // The tree comes between the two hills, so the front hill covers whatever reaches down to
        // it.
        Scenery.Tree(c, 600, 900, 0.9f, Hex(0x4FAE5E), Hex(0x8A5A3C));
        Scenery.Hill(c, W, H, Hex(0x8ED47A), Hex(0x5BAE5E), P(200, 1040), P(520, 1000), P(720, 1060));
        // Each flower takes four numbers in turn: x, y, size and angle. One more call in the loop
        // would shift the sequence and move all the flowers after it.
        var rng = new Random(5);
        for (var i = 0; i < 60; i++)
        {
            var x = (float)rng.NextDouble() * W;
            // Keeps the flowers on the front meadow, from 1040 to just under 1270, ten pixels
            // short of the bottom edge.
            var y = 1040 + (float)rng.NextDouble() * 230;
            PatternPainter.Flower(c, x, y, 9 + (float)rng.NextDouble() * 6, (float)rng.NextDouble() * 72,
                i % 3 == 0 ? Hex(0xFFFFFF) : i % 3 == 1 ? Hex(0xFFE27A) : Hex(0xFFB3C8), Hex(0xFFB03D));
        }
    }

    static void Sakura(SKCanvas c)
    {
        Scenery.Sky(c, W, H, Hex(0xBFE4FF), Hex(0xFCE6F0), Hex(0xFFF3F6));
        // A path running into the distance.
        using (var ground = Vertical(820, H, Hex(0xC8E6B0), Hex(0xA5D38E))) c.DrawRect(0, 820, W, H - 820, ground);
        // The path is 60 wide at the horizon and 520 at the bottom, centred on x = 360 at both
        // ends, which gives the depth.
        using (var path = Polygon(P(330, 820), P(390, 820), P(620, H), P(100, H)))
        using (var f = Vertical(820, H, Hex(0xF2DEC4), Hex(0xE6C9A6))) c.DrawPath(path, f);
        // Each entry is the foot of a trunk and a scale. With s = 1.5 the trunk is 260 × 1.5 = 390
        // high, so the first tree rises from 900 to 510.
        foreach (var (x, ground, s) in new[] { (90f, 900f, 1.5f), (640f, 910f, 1.6f), (230f, 840f, 0.8f), (500f, 840f, 0.8f) })
        {
            using (var trunk = Polygon(P(x - 12 * s, ground), P(x - 6 * s, ground - 260 * s), P(x + 6 * s, ground - 260 * s), P(x + 12 * s, ground)))
            using (var f = Fill(Hex(0x7A5048))) c.DrawPath(trunk, f);
            // Seeding with the tree's x gives each tree a crown of its own that stays the same on
            // each run. Moving a tree therefore changes its crown too.
            var rng = new Random((int)x);
            for (var i = 0; i < 14; i++)
            {
                var bx = x + ((float)rng.NextDouble() - 0.5f) * 260 * s;
                // Subtracting 0.6 instead of 0.5 lifts the crown: before scaling, blossoms lie
                // from 96 above the top of the trunk to 64 below it.
                var by = ground - 260 * s + ((float)rng.NextDouble() - 0.6f) * 160 * s;
                var r = (50 + (float)rng.NextDouble() * 40) * s;
                // The centre of the gradient is moved up and to the left by 0.3 r, so each ball
                // looks lit from that side.
                using var blossom = Ink.Radial(new SKPoint(bx - r * 0.3f, by - r * 0.3f), r * 1.3f, Hex(0xFFE4EC), Hex(0xFFB7CB), Hex(0xF59AB4));
                c.DrawCircle(bx, by, r, blossom);
            }
        }
        Scenery.Petals(c, W, H, 90, 3, Hex(0xFFA8C0));
    }

    static void SunsetTown(SKCanvas c)
    {
        Scenery.Sky(c, W, H, Hex(0x5B4A9C), Hex(0xC6669E), Hex(0xFF9A6B), Hex(0xFFD08A));
        Scenery.Glow(c, 360, 860, 360, Alpha(Hex(0xFFE6A0), 0.9f));
        using (var sun = Fill(Hex(0xFFF1C0))) c.DrawCircle(360, 860, 90, sun);
        Scenery.Cloud(c, 150, 380, 0.9f, Alpha(Hex(0xFFC9B0), 0.9f), Alpha(Hex(0xC6669E), 0.9f));
        Scenery.Cloud(c, 580, 560, 0.7f, Alpha(Hex(0xFFC9B0), 0.9f), Alpha(Hex(0xC6669E), 0.9f));
        // The far row is lighter and has no lit windows; the nearer one is drawn over it, darker
        // and with about half of its windows lit. Both come after the sun and cover its lower
        // part.
        Skyline(c, 880, 11, Hex(0x9A5A8C), 0.0f);
        Skyline(c, 960, 23, Hex(0x6C3E78), 0.5f);
        // Covers the feet of the houses, which Skyline draws 200 below the base line, down to 1080
        // and 1160.
        using (var ground = Vertical(1040, H, Hex(0x4A2E5C), Hex(0x2E1E40))) c.DrawRect(0, 1040, W, H - 1040, ground);
        using (var rail = Stroke(Alpha(Hex(0xFFC98A), 0.6f), 4))
        {
            c.DrawLine(0, 1080, W, 1080, rail);
            for (var x = 20; x < W; x += 60) c.DrawLine(x, 1080, x, 1130, rail);
            c.DrawLine(0, 1130, W, 1130, rail);
        }
    }

    /// <summary>
    /// Fills the width with houses from left to right, 50 to 120 wide and 80 to 280 high. `windows`
    /// is the chance from 0 to 1 that a window is lit. Window draws use the same Random as the
    /// house sizes, so going from 0 to a positive value changes the houses after the first, while
    /// going from one positive value to another only changes which windows are lit.
    /// </summary>
    static void Skyline(SKCanvas c, float baseY, int seed, SKColor color, float windows)
    {
        var rng = new Random(seed);
        // Starting left of the canvas lets the edge cut the first house, so the row seems to go
        // on.
        var x = -10f;
        using var f = Fill(color);
        using var lit = Fill(Alpha(Hex(0xFFE6A0), 0.85f));
        while (x < W)
        {
            var bw = 50 + (float)rng.NextDouble() * 70;
            var bh = 80 + (float)rng.NextDouble() * 200;
            // The house is 4 narrower than its step, which leaves a gap to the next one.
            c.DrawRect(x, baseY - bh, bw - 4, bh + 200, f);
            // About one house in three gets a thin mast of 30 pixels on its roof.
            if (rng.Next(3) == 0) c.DrawRect(x + bw * 0.4f, baseY - bh - 30, 5, 30, f);
            // The limits keep windows within the house: the last column ends at least 9 before x +
            // bw. With a base of 960 the last row starts above 1020 and ends above 1032, clear of
            // the ground at 1040.
            if (windows > 0)
                for (var wy = baseY - bh + 16; wy < baseY + 60; wy += 26)
                    for (var wx = x + 10; wx < x + bw - 18; wx += 18)
                        if (rng.NextDouble() < windows) c.DrawRect(wx, wy, 9, 12, lit);
            x += bw;
        }
    }

    static void StarryNight(SKCanvas c)
    {
        Scenery.Sky(c, W, H, Hex(0x0E1440), Hex(0x2A2A78), Hex(0x5A4A9E));
        using (var band = Soft(Alpha(Hex(0xB9A8FF), 0.18f), 60))
        {
            c.Save();
            // The oval is 1120 long, so even when tilted by 30° its ends stay outside the canvas
            // and the band crosses the whole sky.
            c.RotateDegrees(-30, 360, 500);
            c.DrawOval(new SKRect(-200, 380, 920, 600), band);
            c.Restore();
        }
        Scenery.Stars(c, W, 1000, 220, 9, Hex(0xFFF8E0));
        // Crescent moon.
        using (var moon = Oval(560, 220, 70, 70))
        using (var bite = Oval(590, 200, 62, 62))
        using (var crescent = moon.Op(bite, SKPathOp.Difference))
        {
            Scenery.Glow(c, 560, 220, 170, Alpha(Hex(0xFFF3B0), 0.35f));
            using var f = Fill(Hex(0xFFF0A8));
            // Op gives null when the path operation fails; the moon is then left out and only its
            // glow remains. Otherwise the bite, moved about 36 towards the upper right, leaves a
            // crescent up to 70 + 36 − 62 = 44 thick at the lower left.
            if (crescent != null) c.DrawPath(crescent, f);
        }
        // A shooting star.
        using (var tail = new SKPaint { IsAntialias = true, StrokeWidth = 4, StrokeCap = SKStrokeCap.Round, Style = SKPaintStyle.Stroke,
                   Shader = SKShader.CreateLinearGradient(P(120, 420), P(290, 330), new[] { Alpha(SKColors.White, 0), SKColors.White }, null, SKShaderTileMode.Clamp) })
            c.DrawLine(120, 420, 290, 330, tail);
        // Sits at the bright end of the tail, whose gradient runs from clear at (120, 420) to
        // white at (290, 330).
        using (var star = Sparkle(292, 329, 14)) using (var f = Fill(SKColors.White)) c.DrawPath(star, f);
        Scenery.Hill(c, W, H, Hex(0x2A3468), Hex(0x1A2048), P(160, 960), P(480, 900), P(720, 950));
        using (var lit = Fill(Hex(0xFFD98A)))
        using (var house = Fill(Hex(0x1A2048)))
            foreach (var (x, y) in new[] { (470f, 905f), (540f, 915f), (600f, 925f) })
            {
                // The roof is 48 wide over a wall of 36, so it juts out by 6 on each side.
                using var roof = Polygon(P(x - 24, y), P(x, y - 22), P(x + 24, y));
                c.DrawPath(roof, house);
                c.DrawRect(x - 18, y, 36, 28, house);
                c.DrawRect(x - 6, y + 8, 10, 10, lit);
            }
        Scenery.Hill(c, W, H, Hex(0x1E2656), Hex(0x121638), P(240, 1060), P(600, 1020), P(720, 1040));
    }

    static void SummerSea(SKCanvas c)
    {
        Scenery.Sky(c, W, H, Hex(0x2E9BF0), Hex(0x7CCBFF), Hex(0xD8F3FF));
        // A tall summer cloud over the horizon.
        Scenery.Cloud(c, 420, 640, 1.8f, SKColors.White, Hex(0xC9DDF2));
        // Three clouds of falling size, 1.8, 1.3 and 1.0, are stacked upwards into one tower; the
        // fourth stands apart.
        Scenery.Cloud(c, 300, 540, 1.3f, SKColors.White, Hex(0xC9DDF2));
        Scenery.Cloud(c, 500, 470, 1.0f, SKColors.White, Hex(0xC9DDF2));
        Scenery.Cloud(c, 110, 260, 0.6f, SKColors.White, Hex(0xC9DDF2));
        // Runs down to 1000, past the lowest point of the shoreline at 990, so no sky shows
        // between water and sand.
        using (var sea = Vertical(720, 1000, Hex(0x1E7FD0), Hex(0x3FB4E8), Hex(0x7FE0E8))) c.DrawRect(0, 720, W, 280, sea);
        using (var glint = Stroke(Alpha(SKColors.White, 0.7f), 3))
        {
            var rng = new Random(12);
            for (var i = 0; i < 40; i++)
            {
                var y = 740 + (float)rng.NextDouble() * 250;
                var x = (float)rng.NextDouble() * W;
                // Glints grow towards the viewer: about 12 long at y = 740 and 42 near y = 990.
                var len = 10 + (y - 720) * 0.12f;
                c.DrawLine(x, y, x + len, y, glint);
            }
        }
        using (var sand = Vertical(960, H, Hex(0xFFF0C8), Hex(0xF4D8A0))) 
        {
            using var shore = new SKPath();
            shore.MoveTo(0, 990);
            shore.CubicTo(200, 960, 480, 1010, W, 970);
            shore.LineTo(W, H);
            shore.LineTo(0, H);
            shore.Close();
            c.DrawPath(shore, sand);
            using var foam = Stroke(Alpha(SKColors.White, 0.9f), 8);
            // Repeats the top curve of the shore as an open path, so the foam follows the
            // waterline only and not the sides of the sand. Change both curves together.
            using var edge = new SKPath();
            edge.MoveTo(0, 990);
            edge.CubicTo(200, 960, 480, 1010, W, 970);
            c.DrawPath(edge, foam);
        }
        using (var shell = Fill(Hex(0xFFB3C0))) c.DrawOval(new SKRect(90, 1180, 126, 1204), shell);
        using (var star = Star(620, 1190, 22, 10)) using (var f = Fill(Hex(0xFF9A5E))) c.DrawPath(star, f);
    }

    static void SnowField(SKCanvas c)
    {
        Scenery.Sky(c, W, H, Hex(0x9CC4E8), Hex(0xCFE3F5), Hex(0xEEF5FC));
        Scenery.Hill(c, W, H, Hex(0xE6F0FA), Hex(0xCADCEE), P(180, 820), P(500, 760), P(720, 840));
        foreach (var (x, g, s) in new[] { (80f, 860f, 0.8f), (150f, 850f, 0.6f), (560f, 800f, 0.7f), (640f, 820f, 0.9f) })
            Scenery.Pine(c, x, g, s, Hex(0x3E7A6A), true);
        Scenery.Hill(c, W, H, Hex(0xFFFFFF), Hex(0xDCE8F4), P(260, 980), P(560, 940), P(720, 1000));
        // A small snowman.
        using (var body = Fill(SKColors.White))
        using (var line = Stroke(Hex(0xB8CCE0), 3))
        {
            c.DrawCircle(610, 1010, 48, body);
            c.DrawCircle(610, 1010, 48, line);
            // The head reaches down to 974 and the body up to 962. Drawn second, the head hides
            // the body's outline where they overlap, and the scarf later covers the joint.
            c.DrawCircle(610, 940, 34, body);
            c.DrawCircle(610, 940, 34, line);
        }
        using (var eye = Fill(Hex(0x3A3A4A)))
        {
            c.DrawCircle(598, 934, 4, eye);
            c.DrawCircle(622, 934, 4, eye);
        }
        using (var nose = Polygon(P(610, 942), P(636, 948), P(610, 950))) using (var f = Fill(Hex(0xFF9A3D))) c.DrawPath(nose, f);
        using (var scarf = Fill(Hex(0xE8384F))) c.DrawRoundRect(new SKRect(580, 966, 640, 980), 6, 6, scarf);
        // Comes last, so that the flakes fall in front of the snowman and the trees.
        Scenery.Snow(c, W, H, 160, 4);
    }

    static void Classroom(SKCanvas c)
    {
        Scenery.Sky(c, W, H, Hex(0xFFF1DA), Hex(0xF6E0C2));
        // Windows along the left with a late-afternoon sky.
        for (var i = 0; i < 2; i++)
        {
            // The second window is 420 lower than the first: 120 to 500, then 540 to 920.
            var r = new SKRect(30, 120 + i * 420, 250, 500 + i * 420);
            using (var sky = Vertical(r.Top, r.Bottom, Hex(0xFFC98A), Hex(0xFFE6B8))) c.DrawRect(r, sky);
            c.Save();
            c.ClipRect(r);
            Scenery.Cloud(c, r.MidX, r.Top + 150, 0.6f, Hex(0xFFF3E0), Hex(0xFFC9A0));
            c.Restore();
            using var frame = Stroke(Hex(0xFFFFFF), 14);
            c.DrawRect(r, frame);
            c.DrawLine(r.MidX, r.Top, r.MidX, r.Bottom, frame);
        }
        // Light falling in from the windows.
        using (var beam = new SKPath())
        {
            // The left side of the beam runs along the windows' right edge, from the top of the
            // first at 120 to the bottom of the second at 920. Board and floor are painted later
            // and so are not brightened by it.
            beam.MoveTo(250, 120);
            beam.LineTo(720, 420);
            beam.LineTo(720, 1200);
            beam.LineTo(250, 920);
            beam.Close();
            using var f = Fill(Alpha(Hex(0xFFFFFF), 0.25f));
            c.DrawPath(beam, f);
        }
        // Blackboard on the right wall, low enough to leave the clock clear.
        var board = new SKRect(300, 480, 700, 820);
        using (var wood = Fill(Hex(0xB07A50))) c.DrawRoundRect(new SKRect(board.Left - 14, board.Top - 14, board.Right + 14, board.Bottom + 14), 8, 8, wood);
        using (var green = Vertical(board.Top, board.Bottom, Hex(0x3E6E58), Hex(0x2E5A48))) c.DrawRect(board, green);
        using (var chalk = Stroke(Alpha(SKColors.White, 0.85f), 4))
        {
            using var hearts = Heart(560, 600, 60);
            c.DrawPath(hearts, chalk);
            using var star = Star(400, 580, 34, 15);
            c.DrawPath(star, chalk);
            c.DrawLine(360, 720, 640, 720, chalk);
            c.DrawLine(360, 760, 560, 760, chalk);
        }
        using (var pink = Stroke(Alpha(Hex(0xFFB3C8), 0.9f), 4)) c.DrawLine(600, 660, 660, 640, pink);
        // Starts 14 below the board, just where the wooden border ends.
        using (var tray = Fill(Hex(0x9A6A44))) c.DrawRect(board.Left, board.Bottom + 14, board.Width, 12, tray);
        using (var floor = Vertical(960, H, Hex(0xD8A878), Hex(0xB98A5E))) c.DrawRect(0, 960, W, H - 960, floor);
        // Each line keeps 0.3 of its distance from x = 360 at the far end, so planks 90 apart at
        // the bottom are 27 apart at the wall and the floor seems to recede.
        using (var plank = Stroke(Alpha(Hex(0x96683E), 0.5f), 3))
            for (var x = -200; x < W + 200; x += 90) c.DrawLine(360 + (x - 360) * 0.3f, 960, x, H, plank);
        // Two desks in front.
        foreach (var x in new[] { 40f, 500f })
        {
            using var top = Fill(Hex(0xE8C090));
            c.DrawRect(x, 1060, 180, 24, top);
            using var leg = Fill(Hex(0x8A8A9A));
            c.DrawRect(x + 14, 1084, 10, 150, leg);
            c.DrawRect(x + 156, 1084, 10, 150, leg);
        }
    }
}
