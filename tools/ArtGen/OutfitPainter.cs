/*
 * Paints a clothed figure below the head by laying shapes on a canvas from back to front.
 * BehindBody adds the hood, and Body does the rest: ground shadow, legs with socks and shoes,
 * lower garment, neck, arms, top, then the arms again. Costume picks garments and colours, Tones
 * the skin, and Pose the joints that limbs and some garments follow, while torso and neck use
 * fixed coordinates. No state is kept between calls, so call order alone decides what ends up in
 * front. Patterned pieces get their outline redrawn last, because the pattern is painted after the
 * first outline.
 */
using SkiaSharp;
using static CharaAlarm.ArtGen.Shapes;

namespace CharaAlarm.ArtGen;

/// Everything below the head, in figure coordinates (x from the centre line, y down): legs,
/// shoes, skirt or trousers, neck, the top with its details, arms and hands.
public static class OutfitPainter
{
    /// <summary>
    /// Only a hoodie needs anything here. Later drawing covers earlier drawing, so the hood sits
    /// behind the figure only if this runs before Body, which does not draw it.
    /// </summary>
    public static void BehindBody(SKCanvas canvas, Costume c)
    {
        if (c.Top != TopKind.Hoodie) return;
        using var hood = new SKPath();
        hood.MoveTo(-76, 352);
        hood.CubicTo(-96, 290, -50, 268, 0, 270);
        hood.CubicTo(50, 268, 96, 290, 76, 352);
        hood.Close();
        Ink.Part(canvas, hood, Ink.Darker(c.Main, 0.12f), 3.2f, 0.2f, 8);
    }

    /// <summary>
    /// Legs come first so the lower garment hides their tops. The top comes after both the garment
    /// and the neck, so it covers the waist and the base of the neck. Moving any of these calls
    /// changes what overlaps what.
    /// </summary>
    public static void Body(SKCanvas canvas, Tones t, Costume c, Pose pose)
    {
        // The ground shadow follows the stance but stays centred on x = 0. With ankles at x -30
        // and 30 and y 900, feet is 930 and spread is 30 + 60 = 90, so the blurred oval runs from
        // -110 to 110 and from 916 to 944.
        var feet = (pose.LeftLeg.Ankle.Y + pose.RightLeg.Ankle.Y) / 2 + 30;
        var spread = MathF.Abs(pose.RightLeg.Ankle.X - pose.LeftLeg.Ankle.X) / 2 + 60;
        using (var ground = Ink.Soft(Ink.Alpha(Ink.Hex(0x3A2A40), 0.22f), 8))
            canvas.DrawOval(new SKRect(-spread - 20, feet - 14, spread + 20, feet + 14), ground);
        // The last argument is -1 for the left limb and 1 for the right; shoes and hands multiply
        // sideways offsets by it to mirror themselves.
        Leg(canvas, t, c, pose.LeftLeg, -1);
        Leg(canvas, t, c, pose.RightLeg, 1);
        Lower(canvas, c, pose);
        Neck(canvas, t);
        // Arms go under the top so the shoulders read as seams, then again on top of it, minus the
        // shoulders, so hands in front of the body stay in front.
        Arm(canvas, t, c, pose.Left, -1);
        Arm(canvas, t, c, pose.Right, 1);
        Top(canvas, c);
        foreach (var (arm, side) in new[] { (pose.Left, -1f), (pose.Right, 1f) })
        {
            // Drawn in a layer and then cut, so the cut edge blends once and leaves no seam.
            canvas.SaveLayer();
            Arm(canvas, t, c, arm, side);
            // DstOut lowers the alpha of what is already in the layer wherever this shape is
            // opaque, so the white is never seen. Without the layer, the same paint would cut
            // through the torso and everything else under the shoulder.
            using (var shoulder = Oval(arm.Shoulder.X, arm.Shoulder.Y, 36, 36))
            using (var erase = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.DstOut, Color = SKColors.White })
                canvas.DrawPath(shoulder, erase);
            canvas.Restore();
        }
    }

    /// <summary>
    /// Paints the bare leg first, then a sock cut from the same outline, then the shoe over the
    /// foot end. Because the sock is an intersection with the leg path, it fits whatever pose the
    /// joints give.
    /// </summary>
    static void Leg(SKCanvas canvas, Tones t, Costume c, LegPose leg, float side)
    {
        using var path = Joint(leg.Hip, leg.Knee, leg.Ankle, 27, 19.5f, 13f);
        Ink.Part(canvas, path, t.Skin, 3f, 0f, 0, t.SkinLine);
        if (c.Legs != LegWear.Bare)
        {
            // Knee socks start 26 below the knee and ankle socks 24 above the ankle. The cut is a
            // horizontal line, not one square to the shin.
            var top = c.Legs == LegWear.KneeSocks ? leg.Knee.Y + 26 : leg.Ankle.Y - 24;
            using var band = new SKPath();
            // The rectangle only has to be larger than the leg: it must contain the leg's full
            // width, and its lower edge at 1100 must lie below the foot, or the sock would end
            // early.
            band.AddRect(new SKRect(-300, top, 300, 1100));
            using var sock = path.Op(band, SKPathOp.Intersect);
            if (sock != null)
            {
                Ink.Part(canvas, sock, c.Sock, 3f, 0f, 0);
                using var rim = Ink.Stroke(Ink.Darker(c.Sock, 0.35f), 2.2f);
                var w = c.Legs == LegWear.KneeSocks ? 15f : 12f;
                // Finds where the shin's centre line crosses the sock top, so the rim line stays
                // on a slanted leg. With the knee at y 700 and the ankle at 900, a knee sock
                // starts at 726 and the fraction is 26 / 200 = 0.13. The Max keeps the divisor at
                // 1 or more when the ankle is level with or above the knee.
                var x = Lerp(leg.Knee, leg.Ankle, (top - leg.Knee.Y) / MathF.Max(1, leg.Ankle.Y - leg.Knee.Y)).X;
                canvas.DrawLine(x - w, top + 8, x + w, top + 8, rim);
            }
        }
        Shoe(canvas, c, leg.Ankle, side);
    }

    /// <summary>
    /// Places the shoe relative to the ankle a, nudged 4 outwards by side. A ShoeKind without its
    /// own case falls to the default, a rounded shoe with a lighter pom on top.
    /// </summary>
    static void Shoe(SKCanvas canvas, Costume c, SKPoint a, float side)
    {
        var x = a.X + side * 4;
        switch (c.Shoes)
        {
            case ShoeKind.Sneaker:
            {
                using var upper = Oval(x, a.Y + 16, 22, 16);
                Ink.Part(canvas, upper, c.Shoe, 3f, 0.2f, 6);
                using var sole = Oval(x, a.Y + 29, 24, 7);
                // The sole passes its own line colour because the default outline would be derived
                // from the white fill, not from the shoe.
                Ink.Part(canvas, sole, SKColors.White, 2.6f, 0.1f, 3, Ink.Darker(c.Shoe, 0.6f));
                using var lace = Ink.Stroke(SKColors.White, 3);
                canvas.DrawLine(x - 8, a.Y + 9, x + 8, a.Y + 7, lace);
                canvas.DrawLine(x - 8, a.Y + 16, x + 8, a.Y + 14, lace);
                break;
            }
            case ShoeKind.Loafer:
            {
                using var upper = Oval(x, a.Y + 20, 20, 13);
                Ink.Part(canvas, upper, c.Shoe, 3f, 0.25f, 5);
                using var strap = Ink.Stroke(Ink.Darker(c.Shoe, 0.4f), 3);
                canvas.DrawLine(x - 12, a.Y + 14, x + 12, a.Y + 14, strap);
                using var hl = Ink.Fill(Ink.Alpha(SKColors.White, 0.5f));
                canvas.DrawOval(new SKRect(x - 10, a.Y + 18, x - 2, a.Y + 23), hl);
                break;
            }
            case ShoeKind.Geta:
            {
                using var wood = RoundBox(x - 20, a.Y + 22, 40, 11, 3);
                // For this kind c.Shoe colours only the strap; the wood and the bare foot use
                // fixed colours. The foot is painted over the board, and the two strap lines meet
                // at its top in an upside-down V.
                Ink.Part(canvas, wood, Ink.Hex(0xC8955C), 2.6f, 0.2f, 3);
                using var foot = Oval(x, a.Y + 14, 15, 11);
                Ink.Part(canvas, foot, Ink.Hex(0xFFE3D3), 2.6f, 0.1f, 4, Ink.Hex(0xA8605A));
                using var strap = Ink.Stroke(c.Shoe, 4.5f);
                canvas.DrawLine(x - 13, a.Y + 16, x, a.Y + 8, strap);
                canvas.DrawLine(x + 13, a.Y + 16, x, a.Y + 8, strap);
                break;
            }
            default:
            {
                using var upper = Oval(x, a.Y + 18, 24, 16);
                Ink.Part(canvas, upper, c.Shoe, 3f, 0.15f, 6);
                using var pom = Oval(x, a.Y + 10, 10, 8);
                Ink.Part(canvas, pom, Ink.Lighter(c.Shoe, 0.5f), 2.4f, 0, 0);
                break;
            }
        }
    }

    /// <summary>
    /// There is no default case, so a LowerKind member added later would draw nothing until it gets
    /// its own case here.
    /// </summary>
    static void Lower(SKCanvas canvas, Costume c, Pose pose)
    {
        var color = c.LowerColor;
        switch (c.Lower)
        {
            case LowerKind.Skirt:
            case LowerKind.LongSkirt:
            {
                var hem = c.Lower == LowerKind.Skirt ? 688f : 850f;
                // SkirtFlare widens the hem only; the waist stays at 54 either side. A short skirt
                // with a flare of 0.5 gets a half-width of 116 + 17 = 133.
                var half = (c.Lower == LowerKind.Skirt ? 116f : 128f) + pose.SkirtFlare * 34;
                using var skirt = new SKPath();
                skirt.MoveTo(-54, 492);
                skirt.LineTo(54, 492);
                skirt.CubicTo(78, 560, half - 10, hem - 70, half, hem);
                // A wavy hem reads as pleats from the front.
                var n = 6;
                for (var i = 0; i < n; i++)
                {
                    // The outline runs clockwise, so the hem is drawn from right to left in n
                    // equal scallops. With half at 116 the first goes from 116 to about 77.3, and
                    // the last ends at exactly -half, where the left side's curve begins. The
                    // control points dip by 14 and 4 in turn.
                    var x0 = half - 2 * half * i / n;
                    var x1 = half - 2 * half * (i + 1) / n;
                    skirt.QuadTo((x0 + x1) / 2, hem + (i % 2 == 0 ? 14 : 4), x1, hem);
                }
                skirt.CubicTo(-half + 10, hem - 70, -78, 560, -54, 492);
                skirt.Close();
                Ink.Part(canvas, skirt, color, 3.2f, 0.2f, 12);
                // The checks are independent, so a blazer costume with Pattern set gets dots on
                // top of the plaid.
                if (c.Top == TopKind.Blazer) PatternPainter.Plaid(canvas, skirt, Ink.Darker(color, 0.5f), Ink.Hex(0xE8D2A0));
                if (c.Pattern) PatternPainter.Dots(canvas, skirt, Ink.Alpha(SKColors.White, 0.55f));
                using var pleat = Ink.Stroke(Ink.Alpha(Ink.Darker(color, 0.5f), 0.7f), 2.4f);
                for (var i = 1; i < n; i++)
                {
                    // The pleats use the same divisions as the scallops, so both loops must share
                    // n. Each line is drawn in towards the centre at the waist: for hx = 77.3 it
                    // runs from x 27.8 at the top to 74.2 at the hem, and the middle one (i = 3)
                    // is vertical.
                    var hx = half - 2 * half * i / n;
                    canvas.DrawLine(hx * 0.36f, 500, hx * 0.96f, hem + (i % 2 == 0 ? 10 : 2), pleat);
                }
                if (c.Top == TopKind.Sailor)
                {
                    using var stripe = Ink.Stroke(Ink.Alpha(SKColors.White, 0.9f), 3);
                    using var s = new SKPath();
                    s.MoveTo(-half + 8, hem - 16);
                    s.QuadTo(0, hem - 4, half - 8, hem - 16);
                    canvas.DrawPath(s, stripe);
                }
                Ink.Line(canvas, skirt, Ink.Darker(color, 0.62f), 3.2f);
                break;
            }
            case LowerKind.Shorts:
            {
                // Each leg of the shorts ends 42% of the way from hip to knee, so the openings
                // follow the pose while the waist and the crotch point at (0, 612) stay fixed.
                var lk = Lerp(pose.LeftLeg.Hip, pose.LeftLeg.Knee, 0.42f);
                var rk = Lerp(pose.RightLeg.Hip, pose.RightLeg.Knee, 0.42f);
                using var shorts = Polygon(P(-56, 492), P(56, 492), P(64, 590), P(rk.X + 32, rk.Y), P(rk.X - 24, rk.Y + 4),
                    P(0, 612), P(lk.X + 24, lk.Y + 4), P(lk.X - 32, lk.Y), P(-64, 590));
                Ink.Part(canvas, shorts, color, 3.2f, 0, 0);
                if (c.Pattern) PatternPainter.Dots(canvas, shorts, Ink.Alpha(SKColors.White, 0.55f));
                else
                {
                    // The side stripes are used only when there are no dots, and they are the only
                    // use of c.Second here.
                    using var side = Ink.Stroke(c.Second, 5);
                    canvas.DrawLine(-60, 530, lk.X - 28, lk.Y - 6, side);
                    canvas.DrawLine(60, 530, rk.X + 28, rk.Y - 6, side);
                }
                using var hem = Ink.Stroke(Ink.Darker(color, 0.3f), 3);
                canvas.DrawLine(lk.X - 30, lk.Y - 10, lk.X + 22, lk.Y - 6, hem);
                canvas.DrawLine(rk.X - 22, rk.Y - 6, rk.X + 30, rk.Y - 10, hem);
                Ink.Line(canvas, shorts, Ink.Darker(color, 0.62f), 3.2f);
                break;
            }
            case LowerKind.Pants:
            {
                using var pelvis = Polygon(P(-56, 492), P(56, 492), P(64, 600), P(-64, 600));
                // The trouser legs stop 4 above the ankle joints, and since the shoes were painted
                // earlier with the legs, the trousers lie over them where they meet.
                var la = pose.LeftLeg.Ankle + new SKPoint(0, -4);
                var ra = pose.RightLeg.Ankle + new SKPoint(0, -4);
                using var l = Joint(pose.LeftLeg.Hip, pose.LeftLeg.Knee, la, 31, 25, 21);
                using var r = Joint(pose.RightLeg.Hip, pose.RightLeg.Knee, ra, 31, 25, 21);
                // Joining the pelvis and both legs into one path gives a single silhouette, so
                // Part draws no outline where the pieces overlap. The short inseam line then marks
                // the split between the legs.
                using var pants = Union(pelvis, l, r);
                Ink.Part(canvas, pants, color, 3.2f, 0.18f, 10);
                if (c.Pattern) PatternPainter.Dots(canvas, pants, Ink.Alpha(SKColors.White, 0.55f));
                using var inseam = Ink.Stroke(Ink.Darker(color, 0.62f), 3f);
                canvas.DrawLine(0, 574, 0, 604, inseam);
                Ink.Line(canvas, pants, Ink.Darker(color, 0.62f), 3.2f);
                break;
            }
            case LowerKind.Robe:
            {
                // The hem is set from the lower of the two ankles, and its width from the distance
                // between them. Ankles at x -30 and 30 give a half-width of 80, with side control
                // points at 94. Those control points sit at a fixed y of 800, so the curve expects
                // a hem below that.
                var hem = MathF.Max(pose.LeftLeg.Ankle.Y, pose.RightLeg.Ankle.Y) - 6;
                var spread = MathF.Abs(pose.RightLeg.Ankle.X - pose.LeftLeg.Ankle.X) / 2;
                var half = 50 + spread;
                using var robe = new SKPath();
                robe.MoveTo(-58, 500);
                robe.LineTo(58, 500);
                robe.CubicTo(70, 640, half + 14, 800, half, hem);
                robe.QuadTo(0, hem + 10, -half, hem);
                robe.CubicTo(-half - 14, 800, -70, 640, -58, 500);
                robe.Close();
                Ink.Part(canvas, robe, color, 3.2f, 0.16f, 10);
                PatternPainter.Flowers(canvas, robe, c.Second, Ink.Lighter(c.Accent, 0.3f), 70, 7);
                using var overlap = Ink.Stroke(Ink.Darker(color, 0.6f), 3);
                canvas.DrawLine(22, 520, half * 0.55f, hem + 2, overlap);
                Ink.Line(canvas, robe, Ink.Darker(color, 0.62f), 3.2f);
                break;
            }
        }
    }

    static void Neck(SKCanvas canvas, Tones t)
    {
        using var neck = RoundBox(-17, 262, 34, 86, 12);
        Ink.Part(canvas, neck, t.Skin, 3f, 0, 0, t.SkinLine);
        using var shade = Ink.Fill(Ink.Alpha(t.SkinShade, 0.9f));
        canvas.Save();
        // The shadow oval is 60 wide and the neck only 34, so the clip is what keeps it inside.
        // Save and Restore stop the clip from affecting later drawing.
        canvas.ClipPath(neck, antialias: true);
        canvas.DrawOval(new SKRect(-30, 290, 30, 334), shade);
        canvas.Restore();
    }

    /// <summary>
    /// Builds a closed path symmetric about x = 0; the caller must dispose it. Down to y 498 the
    /// outline is the same for each garment, and only the flare from there to the hem changes. An
    /// edit to a left-hand point needs the mirrored edit on the right. The hem curve's control
    /// point is 8 below hemY, so its middle sags by 4.
    /// </summary>
    static SKPath Torso(float hemY, float hemHalf)
    {
        var p = new SKPath();
        p.MoveTo(-28, 332);
        p.CubicTo(-50, 334, -68, 340, -74, 358);
        p.CubicTo(-78, 380, -72, 402, -64, 420);
        p.CubicTo(-56, 448, -52, 474, -54, 498);
        p.LineTo(-hemHalf, hemY);
        p.QuadTo(0, hemY + 8, hemHalf, hemY);
        p.LineTo(54, 498);
        p.CubicTo(52, 474, 56, 448, 64, 420);
        p.CubicTo(72, 402, 78, 380, 74, 358);
        p.CubicTo(68, 340, 50, 334, 28, 332);
        p.QuadTo(0, 342, -28, 332);
        p.Close();
        return p;
    }

    /// <summary>
    /// Hems must stay below the waist at 498, or the torso outline would fold back on itself. They
    /// must also reach past the start of the lower garment, at 492 for skirts, shorts and trousers
    /// and 500 for the robe. A kind not listed gets 512, as the yukata does.
    /// </summary>
    static float HemFor(TopKind k) => k switch
    {
        TopKind.Hoodie => 572, TopKind.Sailor => 540, TopKind.Blazer => 566, TopKind.ShirtVest => 548,
        TopKind.Pajama => 566, TopKind.Sporty => 556, TopKind.Dress => 500, _ => 512,
    };

    /// <summary>
    /// Paints the torso first, then collars, ties and trim, and usually the torso outline again,
    /// since the trim may cover it. There is no default case, so a TopKind without one here leaves
    /// the torso unpainted.
    /// </summary>
    static void Top(SKCanvas canvas, Costume c)
    {
        var hem = HemFor(c.Top);
        // The half-width grows by 0.28 for each unit below the waist: a hoodie hem at 572 gives 54
        // + 74 * 0.28 = 74.72, while a dress at 500 stays near 54.6.
        using var torso = Torso(hem, 54 + (hem - 498) * 0.28f);
        var line = Ink.Darker(c.Main, 0.62f);
        switch (c.Top)
        {
            case TopKind.Hoodie:
            {
                Ink.Part(canvas, torso, c.Main, 3.2f, 0.18f, 11);
                // The band reaches well below the hem so that the torso's own curved edge, not a
                // straight cut, forms its bottom.
                Band(canvas, torso, hem - 20, hem + 20, c.Second);
                using var pocket = Polygon(P(-42, 494), P(42, 494), P(52, 546), P(-52, 546));
                Ink.Part(canvas, pocket, Ink.Darker(c.Main, 0.06f), 2.6f, 0, 0, line);
                using var rim = new SKPath();
                rim.MoveTo(-44, 336);
                rim.QuadTo(0, 366, 44, 336);
                // Stroking one path at 12 and then at 8 leaves a darker edge 2 wide on each side.
                // The sporty collar does the same.
                Ink.Line(canvas, rim, Ink.Darker(c.Second, 0.5f), 12);
                Ink.Line(canvas, rim, c.Second, 8);
                using var cord = Ink.Stroke(c.Second, 3.4f);
                canvas.DrawLine(-12, 352, -15, 414, cord);
                canvas.DrawLine(12, 352, 15, 414, cord);
                using var tip = Ink.Fill(Ink.Darker(c.Second, 0.3f));
                canvas.DrawCircle(-15, 418, 4.5f, tip);
                canvas.DrawCircle(15, 418, 4.5f, tip);
                using var heart = Heart(34, 440, 24);
                Ink.Part(canvas, heart, c.Accent, 2.4f, 0, 0);
                Ink.Line(canvas, torso, line, 3.2f);
                break;
            }
            case TopKind.Sailor:
            {
                Ink.Part(canvas, torso, c.Main, 3.2f, 0.16f, 11);
                // The last point, (0, 420), cuts the neckline notch, and (0, 462) is the lower
                // tip. The bow is drawn over that tip and over the bottom of the stripe, so it has
                // to come after both.
                using var collar = Polygon(P(-30, 332), P(-78, 356), P(-68, 410), P(0, 462), P(68, 410), P(78, 356), P(30, 332), P(0, 420));
                Ink.Part(canvas, collar, c.Second, 3f, 0.15f, 6);
                using var stripe = new SKPath();
                stripe.MoveTo(-70, 362);
                stripe.LineTo(-61, 404);
                stripe.LineTo(0, 450);
                stripe.LineTo(61, 404);
                stripe.LineTo(70, 362);
                Ink.Line(canvas, stripe, Ink.Alpha(SKColors.White, 0.95f), 3);
                Bow(canvas, 0, 450, 1.1f, c.Accent);
                Ink.Line(canvas, torso, line, 3.2f);
                break;
            }
            case TopKind.Blazer:
            {
                Ink.Part(canvas, torso, c.Main, 3.2f, 0.2f, 11);
                using var shirt = Polygon(P(-28, 332), P(28, 332), P(0, 444));
                Ink.Part(canvas, shirt, c.Second, 2.6f, 0.08f, 4, Ink.Darker(c.Second, 0.4f));
                using var collarL = Polygon(P(-28, 332), P(-4, 350), P(-20, 364));
                using var collarR = Polygon(P(28, 332), P(4, 350), P(20, 364));
                Ink.Part(canvas, collarL, c.Second, 2.4f, 0, 0, Ink.Darker(c.Second, 0.45f));
                Ink.Part(canvas, collarR, c.Second, 2.4f, 0, 0, Ink.Darker(c.Second, 0.45f));
                // The accent colour decides the neckwear: red above 150 with green below 120 gives
                // a bow, anything else a tie. So (200, 40, 60) gets a bow and (40, 60, 140) a tie.
                // Changing a costume's accent can therefore change its shape too.
                if (c.Accent.Red > 150 && c.Accent.Green < 120) Bow(canvas, 0, 356, 0.9f, c.Accent);
                else Tie(canvas, c.Accent);
                using var lapel = Ink.Stroke(line, 3);
                canvas.DrawLine(-30, 334, -46, 388, lapel);
                canvas.DrawLine(-46, 388, -2, 446, lapel);
                canvas.DrawLine(30, 334, 46, 388, lapel);
                canvas.DrawLine(46, 388, 2, 446, lapel);
                using var gold = Ink.Fill(Ink.Hex(0xE8B64C));
                canvas.DrawCircle(-12, 482, 5.5f, gold);
                canvas.DrawCircle(-12, 520, 5.5f, gold);
                using var pocket = Ink.Stroke(line, 2.6f);
                canvas.DrawLine(-56, 528, -26, 528, pocket);
                canvas.DrawLine(26, 528, 56, 528, pocket);
                using var emblem = Shapes.Polygon(P(-52, 402), P(-32, 402), P(-34, 420), P(-42, 428), P(-50, 420));
                Ink.Part(canvas, emblem, Ink.Hex(0xE8B64C), 2, 0, 0);
                Ink.Line(canvas, torso, line, 3.2f);
                break;
            }
            case TopKind.ShirtVest:
            {
                // The whole torso is painted as the shirt, and the vest is laid over it with a V
                // cut out. The tie goes between the two, so the vest covers its edges.
                Ink.Part(canvas, torso, c.Second, 3.2f, 0.12f, 11, Ink.Darker(c.Second, 0.45f));
                Tie(canvas, c.Accent);
                // The V starts at 330, just above the torso, so the cut opens the neckline. At y
                // 420 it is about 8.9 wide on each side while the tie is 12, so the vest overlaps
                // the tie there by about 3.
                using var v = Polygon(P(-34, 330), P(34, 330), P(0, 452));
                using var vest = torso.Op(v, SKPathOp.Difference);
                if (vest != null)
                {
                    Ink.Part(canvas, vest, c.Main, 3.2f, 0.2f, 10);
                    using var b = Ink.Fill(Ink.Darker(c.Main, 0.45f));
                    canvas.DrawCircle(0, 472, 4.5f, b);
                    canvas.DrawCircle(0, 500, 4.5f, b);
                    canvas.DrawCircle(0, 528, 4.5f, b);
                }
                using var collarL = Polygon(P(-28, 332), P(-6, 352), P(-24, 368));
                using var collarR = Polygon(P(28, 332), P(6, 352), P(24, 368));
                Ink.Part(canvas, collarL, c.Second, 2.4f, 0, 0, Ink.Darker(c.Second, 0.45f));
                Ink.Part(canvas, collarR, c.Second, 2.4f, 0, 0, Ink.Darker(c.Second, 0.45f));
                break;
            }
            case TopKind.Pajama:
            {
                Ink.Part(canvas, torso, c.Main, 3.2f, 0.14f, 11);
                // Stripes stand in when the costume has no dots, so pajamas always carry some
                // pattern.
                if (c.Pattern) PatternPainter.Dots(canvas, torso, Ink.Alpha(SKColors.White, 0.55f));
                else PatternPainter.Stripes(canvas, torso, Ink.Alpha(SKColors.White, 0.35f), 26, 9);
                using var collarL = Polygon(P(-30, 332), P(-58, 348), P(-40, 384), P(-2, 372));
                using var collarR = Polygon(P(30, 332), P(58, 348), P(40, 384), P(2, 372));
                Ink.Part(canvas, collarL, c.Main, 2.6f, 0.1f, 4, c.Second);
                Ink.Part(canvas, collarR, c.Main, 2.6f, 0.1f, 4, c.Second);
                using var placket = Ink.Stroke(c.Second, 3);
                canvas.DrawLine(2, 372, 2, hem, placket);
                using var b = Ink.Fill(c.Accent);
                // The last button, at 536, relies on the pajama hem staying below it at 566; the
                // placket line follows the hem, but the buttons do not.
                foreach (var y in new[] { 404f, 448f, 492f, 536f }) canvas.DrawCircle(-6, y, 5.5f, b);
                Ink.Line(canvas, torso, line, 3.2f);
                break;
            }
            case TopKind.Sporty:
            {
                // The torso is painted as the undershirt with its star, and the jacket is laid
                // over it as a cut-out.
                Ink.Part(canvas, torso, c.Second, 3.2f, 0.12f, 11, Ink.Darker(c.Second, 0.45f));
                using var star = Star(0, 432, 22, 10);
                Ink.Part(canvas, star, c.Accent, 2.4f, 0, 0);
                // The strip runs past the torso at both neck and hem, so subtracting it leaves two
                // separate front panels instead of a hole in one piece. It must stay longer than
                // the torso for that.
                using var open = Polygon(P(-26, 320), P(26, 320), P(30, 600), P(-30, 600));
                using var jacket = torso.Op(open, SKPathOp.Difference);
                if (jacket != null)
                {
                    Ink.Part(canvas, jacket, c.Main, 3.2f, 0.2f, 10);
                    Band(canvas, jacket, hem - 16, hem + 20, Ink.Darker(c.Main, 0.2f));
                    using var stripe = Ink.Stroke(SKColors.White, 4);
                    canvas.DrawLine(-34, 350, -36, hem - 18, stripe);
                    canvas.DrawLine(34, 350, 36, hem - 18, stripe);
                }
                using var collar = new SKPath();
                // Two MoveTo calls put both collar halves into one path, so each stroke draws the
                // pair.
                collar.MoveTo(-40, 334);
                collar.QuadTo(-30, 316, -16, 322);
                collar.MoveTo(40, 334);
                collar.QuadTo(30, 316, 16, 322);
                Ink.Line(canvas, collar, Ink.Darker(c.Main, 0.5f), 12);
                Ink.Line(canvas, collar, c.Main, 8);
                break;
            }
            case TopKind.Dress:
            {
                Ink.Part(canvas, torso, c.Main, 3.2f, 0.16f, 11);
                Band(canvas, torso, 478, 510, c.Accent);
                // The factor s mirrors one flap across the centre line, so a single set of
                // coordinates serves both sides.
                foreach (var s in new[] { -1f, 1f })
                {
                    using var flap = new SKPath();
                    flap.MoveTo(s * 2, 338);
                    flap.CubicTo(s * 8, 372, s * 44, 372, s * 46, 338);
                    flap.QuadTo(s * 26, 330, s * 2, 338);
                    flap.Close();
                    Ink.Part(canvas, flap, c.Second, 2.6f, 0.08f, 4, Ink.Darker(c.Second, 0.45f));
                }
                Bow(canvas, 0, 362, 0.8f, c.Accent);
                using var b = Ink.Fill(c.Second);
                canvas.DrawCircle(0, 410, 4.5f, b);
                canvas.DrawCircle(0, 440, 4.5f, b);
                Ink.Line(canvas, torso, line, 3.2f);
                break;
            }
            case TopKind.Yukata:
            {
                Ink.Part(canvas, torso, c.Main, 3.2f, 0.14f, 11);
                PatternPainter.Flowers(canvas, torso, c.Second, Ink.Lighter(c.Accent, 0.3f), 70, 3);
                using var under = Polygon(P(-24, 333), P(24, 333), P(0, 384));
                Ink.Part(canvas, under, SKColors.White, 2.4f, 0, 0, Ink.Darker(c.Main, 0.5f));
                using var right = Ink.Stroke(Ink.Darker(c.Main, 0.3f), 15);
                canvas.DrawLine(30, 336, 4, 404, right);
                // Drawn after the right collar edge so that it crosses over it. Its end at y 478
                // lies inside the obi, which starts at 462 and hides it, so the obi must be
                // painted later.
                using var left = Ink.Stroke(Ink.Darker(c.Main, 0.38f), 16);
                canvas.DrawLine(-30, 336, 30, 478, left);
                using var obi = new SKPath();
                // The rectangle reaches to 522 while the hem is at 512, so the obi's lower edge
                // follows the torso's curved hem.
                obi.AddRect(new SKRect(-80, 462, 80, 522));
                using var obiBand = torso.Op(obi, SKPathOp.Intersect);
                if (obiBand != null)
                {
                    Ink.Part(canvas, obiBand, c.Accent, 3, 0.2f, 6);
                    using var cord = Ink.Stroke(Ink.Lighter(c.Second, 0.2f), 4);
                    canvas.DrawLine(-56, 492, 56, 492, cord);
                }
                Ink.Line(canvas, torso, line, 3.2f);
                break;
            }
        }
    }

    /// <summary>
    /// Paints the part of area between top and bottom, so trim follows the garment's sides. The
    /// 600-wide rectangle only has to be wider than the area. If the path operation yields null,
    /// nothing is drawn.
    /// </summary>
    static void Band(SKCanvas canvas, SKPath area, float top, float bottom, SKColor color)
    {
        using var r = new SKPath();
        r.AddRect(new SKRect(-300, top, 300, bottom));
        using var band = area.Op(r, SKPathOp.Intersect);
        if (band == null) return;
        Ink.Part(canvas, band, color, 2.6f, 0.12f, 5);
    }

    /// <summary>
    /// The point (x, y) is the centre of the knot and s scales the shape, but not line or shade
    /// widths. At 1.1 the loops reach 33 to each side and the tails hang 44 down. Tails, loops and
    /// knot are painted in that order so each covers the joins of the one before.
    /// </summary>
    static void Bow(SKCanvas canvas, float x, float y, float s, SKColor color)
    {
        using var tails = Polygon(P(x - 4 * s, y), P(x - 20 * s, y + 40 * s), P(x - 8 * s, y + 36 * s), P(x, y + 8 * s),
            P(x + 8 * s, y + 36 * s), P(x + 20 * s, y + 40 * s), P(x + 4 * s, y));
        Ink.Part(canvas, tails, Ink.Darker(color, 0.08f), 2.6f, 0.15f, 4);
        using var l = Polygon(P(x, y), P(x - 30 * s, y - 16 * s), P(x - 30 * s, y + 16 * s));
        using var r = Polygon(P(x, y), P(x + 30 * s, y - 16 * s), P(x + 30 * s, y + 16 * s));
        Ink.Part(canvas, l, color, 2.6f, 0.18f, 5);
        Ink.Part(canvas, r, color, 2.6f, 0.18f, 5);
        using var knot = RoundBox(x - 8 * s, y - 8 * s, 16 * s, 16 * s, 5 * s);
        Ink.Part(canvas, knot, Ink.Darker(color, 0.12f), 2.6f, 0, 0);
    }

    /// <summary>
    /// Uses fixed coordinates that suit the neckline of Torso, with the tip at y 436. The knot is
    /// painted second, to cover the top of the blade.
    /// </summary>
    static void Tie(SKCanvas canvas, SKColor color)
    {
        using var tie = Polygon(P(-7, 344), P(7, 344), P(12, 420), P(0, 436), P(-12, 420));
        Ink.Part(canvas, tie, color, 2.6f, 0.2f, 5);
        using var knot = Polygon(P(-9, 336), P(9, 336), P(6, 350), P(-6, 350));
        Ink.Part(canvas, knot, Ink.Darker(color, 0.15f), 2.4f, 0, 0);
        using var stripe = Ink.Stroke(Ink.Alpha(SKColors.White, 0.5f), 3);
        canvas.DrawLine(-9, 378, 9, 366, stripe);
        canvas.DrawLine(-10, 402, 10, 390, stripe);
    }

    /// <summary>
    /// Only the shirt and vest differ in effect: the vest is sleeveless, so the arms take the
    /// shirt's colour. The sporty arm returns the same as the default.
    /// </summary>
    static SKColor SleeveColor(Costume c) => c.Top switch
    {
        TopKind.ShirtVest => c.Second,
        TopKind.Sporty => c.Main,
        _ => c.Main,
    };

    /// <summary>
    /// Paints skin and hand first and then one sleeve over them, so the sleeve's end covers the
    /// bare arm. Body calls this twice per arm, so the same input must give the same picture or the
    /// two passes would not match.
    /// </summary>
    static void Arm(SKCanvas canvas, Tones t, Costume c, ArmPose arm, float side)
    {
        using var skin = Joint(arm.Shoulder, arm.Elbow, arm.Wrist, 14.5f, 11.5f, 9.5f);
        Ink.Part(canvas, skin, t.Skin, 3f, 0, 0, t.SkinLine);
        Hand(canvas, t, arm, side);
        var sleeve = SleeveColor(c);
        // This is tested before LongSleeves, so a yukata gets its wide sleeve whatever that flag
        // says. The sleeve widens from 21 at the shoulder to 29 at its end.
        if (c.Top == TopKind.Yukata)
        {
            var end = Lerp(arm.Elbow, arm.Wrist, 0.72f);
            using var s = Joint(arm.Shoulder, arm.Elbow, end, 21, 25, 29);
            Ink.Part(canvas, s, sleeve, 3.2f, 0, 0);
            PatternPainter.Flowers(canvas, s, c.Second, Ink.Lighter(c.Accent, 0.3f), 60, 11 + (int)side);
            Ink.Line(canvas, s, Ink.Darker(sleeve, 0.62f), 3.2f);
        }
        else if (c.LongSleeves)
        {
            var end = Lerp(arm.Elbow, arm.Wrist, 0.9f);
            using var s = Joint(arm.Shoulder, arm.Elbow, end, 19, 15.5f, 14);
            Ink.Part(canvas, s, sleeve, 3.2f, 0, 0);
            if (c.Pattern && c.Top == TopKind.Pajama) PatternPainter.Dots(canvas, s, Ink.Alpha(SKColors.White, 0.55f));
            var cuffColor = c.Top is TopKind.Hoodie or TopKind.Sailor or TopKind.Pajama ? c.Second : Ink.Darker(sleeve, 0.12f);
            // The cuff covers the last 22% of the stretch from elbow to sleeve end, about 0.70 to
            // 0.90 of the forearm. Its 14.8 and 14.5 are slightly wider than the sleeve's 14, so
            // it wraps over the end.
            using var cuff = Limb(Lerp(arm.Elbow, end, 0.78f), end, 14.8f, 14.5f);
            Ink.Part(canvas, cuff, cuffColor, 2.8f, 0.1f, 4);
            Ink.Line(canvas, s, Ink.Darker(sleeve, 0.62f), 3.2f);
        }
        else
        {
            // Short sleeves cover 60% of the upper arm and ignore the elbow bend, so a single Limb
            // is enough.
            var end = Lerp(arm.Shoulder, arm.Elbow, 0.6f);
            using var s = Limb(arm.Shoulder, end, 20, 18);
            Ink.Part(canvas, s, sleeve, 3.2f, 0.16f, 7);
            if (c.Top == TopKind.Sailor)
            {
                using var cuff = Limb(Lerp(arm.Shoulder, end, 0.8f), end, 18.5f, 18);
                Ink.Part(canvas, cuff, c.Second, 2.6f, 0, 0);
            }
        }
    }

    /// <summary>
    /// Sets up a frame from the forearm: dir points from elbow to wrist, across is dir turned a
    /// quarter turn, and the palm centre lies 12 past the wrist. Fist and Peace return early; any
    /// other HandShape gets the open hand.
    /// </summary>
    static void Hand(SKCanvas canvas, Tones t, ArmPose arm, float side)
    {
        var d = arm.Wrist - arm.Elbow;
        // The floor of 1 avoids dividing by zero. If elbow and wrist coincide, dir is zero and the
        // palm lands on the wrist.
        var len = MathF.Max(1, d.Length);
        var dir = new SKPoint(d.X / len, d.Y / len);
        var across = new SKPoint(-dir.Y, dir.X);
        var palm = arm.Wrist + Scale(dir, 12);
        if (arm.Hand == HandShape.Fist)
        {
            // A soft mitten: rounder across the knuckles, with the thumb folded over the front.
            using var fist = Oval(palm.X, palm.Y, 16, 16);
            using var thumb = Limb(palm + Scale(across, -side * 9) + Scale(dir, -4), palm + Scale(across, side * 2) + Scale(dir, 4), 6.5f, 6f);
            using var hand = Union(fist, thumb);
            Ink.Part(canvas, hand, t.Skin, 3f, 0, 0, t.SkinLine);
            using var crease = Ink.Stroke(Ink.Alpha(t.SkinLine, 0.55f), 2.2f);
            var k = palm + Scale(dir, 8);
            canvas.DrawLine(k.X - across.X * 7, k.Y - across.Y * 7, k.X + across.X * 7, k.Y + across.Y * 7, crease);
            return;
        }
        var baseAngle = MathF.Atan2(dir.Y, dir.X);
        if (arm.Hand == HandShape.Peace)
        {
            PeaceHand(canvas, t, palm, dir, across, baseAngle, side);
            return;
        }
        var parts = new List<SKPath> { Oval(palm.X, palm.Y, 15.5f, 15.5f) };
        var lengths = new[] { 21f, 25f, 24f, 20f };
        for (var i = 0; i < 4; i++)
        {
            // The four fingers fan out at -0.36, -0.12, 0.12 and 0.36 radians from the forearm,
            // with the first next to the thumb. Multiplying by side mirrors the order for the
            // other hand.
            var a = baseAngle + (-0.36f + i * 0.24f) * side;
            var root = palm + new SKPoint(MathF.Cos(a) * 7, MathF.Sin(a) * 7);
            var tip = palm + new SKPoint(MathF.Cos(a) * (7 + lengths[i]), MathF.Sin(a) * (7 + lengths[i]));
            parts.Add(Limb(root, tip, 5.6f, 5f));
        }
        // For an arm hanging straight down, baseAngle is about 1.57; the right hand gets 0.27,
        // which points away from the body, and the left hand 2.87, which mirrors it.
        var ta = baseAngle - 1.3f * side;
        parts.Add(Limb(palm, palm + new SKPoint(MathF.Cos(ta) * 21, MathF.Sin(ta) * 21), 6.2f, 5.4f));
        using var open = Union(parts.ToArray());
        // The parts are disposed before the union is drawn, so Union has to return a path of its
        // own and not one of its inputs.
        foreach (var p in parts) p.Dispose();
        Ink.Part(canvas, open, t.Skin, 2.8f, 0, 0, t.SkinLine);
    }

    /// Index and middle finger up in a V, the other two folded under the thumb; palm to the viewer.
    static void PeaceHand(SKCanvas canvas, Tones t, SKPoint palm, SKPoint dir, SKPoint across, float baseAngle, float side)
    {
        // Gives the point at distance r from the palm centre, turned k radians from the forearm.
        // Negative k leans to the thumb's side on both hands, because side mirrors the angle.
        SKPoint Toward(float k, float r) => palm + new SKPoint(MathF.Cos(baseAngle + k * side) * r, MathF.Sin(baseAngle + k * side) * r);
        var parts = new List<SKPath>
        {
            Oval(palm.X, palm.Y, 15.5f, 15.5f),
            Limb(Toward(-0.22f, 6), Toward(-0.3f, 38), 6.2f, 5.4f),
            Limb(Toward(0.12f, 6), Toward(0.22f, 40), 6.2f, 5.4f),
        };
        // Only knuckles are added for the folded fingers, at angles beyond the second raised
        // finger, so they sit on the side away from the thumb.
        foreach (var k in new[] { 0.5f, 0.85f })
        {
            var knuckle = Toward(k, 12);
            parts.Add(Oval(knuckle.X, knuckle.Y, 6.4f, 6.4f));
        }
        parts.Add(Limb(palm + Scale(across, -side * 11) + Scale(dir, -5), palm + Scale(across, side * 5) + Scale(dir, 3), 6.5f, 6f));
        using var hand = Union(parts.ToArray());
        foreach (var p in parts) p.Dispose();
        Ink.Part(canvas, hand, t.Skin, 2.8f, 0, 0, t.SkinLine);
        // The folded fingers and the thumb over them, as creases inside the outline.
        using var crease = Ink.Stroke(Ink.Alpha(t.SkinLine, 0.6f), 2.2f);
        // The first crease crosses the palm along the thumb, and the second runs outwards at 0.62,
        // between the two knuckle angles, to part the folded fingers. Both come after Part, whose
        // fill would otherwise cover them.
        var a = palm + Scale(across, -side * 9) + Scale(dir, 1);
        var b = palm + Scale(across, side * 9) + Scale(dir, 5);
        canvas.DrawLine(a.X, a.Y, b.X, b.Y, crease);
        var c = Toward(0.62f, 4);
        var d = Toward(0.62f, 15);
        canvas.DrawLine(c.X, c.Y, d.X, d.Y, crease);
    }
}
