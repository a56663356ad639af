using SkiaSharp;
using static CharaAlarm.ArtGen.Shapes;

namespace CharaAlarm.ArtGen;

/// The front of the head in its own frame: ears, face, features, hair, brows. The same routine
/// draws the head of the body layer and, clipped to the lower face, every face overlay, so the
/// two agree pixel for pixel wherever the expression does not change.
public static class HeadPainter
{
    public static SKPath FaceOutline()
    {
        var p = new SKPath();
        p.MoveTo(-90, -30);
        p.CubicTo(-91, 38, -60, 94, 0, 112);
        p.CubicTo(60, 94, 91, 38, 90, -30);
        p.CubicTo(88, -126, -88, -126, -90, -30);
        p.Close();
        return p;
    }

    /// The part of the head that a face overlay repaints: the face below the crown line.
    public static SKPath OverlayRegion()
    {
        using var face = FaceOutline();
        using var band = new SKPath();
        band.AddRect(new SKRect(-200, -46, 200, 200));
        return face.Op(band, SKPathOp.Intersect) ?? new SKPath(face);
    }

    public static void Front(SKCanvas canvas, CharacterLook look, Tones t, Expression e)
    {
        foreach (var s in new[] { -1f, 1f })
        {
            using var ear = Oval(s * 88, 22, 13, 21);
            Ink.Part(canvas, ear, t.Skin, 3f, 0.16f, 5, t.SkinLine);
        }
        using var face = FaceOutline();
        using (var f = Ink.Fill(t.Skin)) canvas.DrawPath(face, f);
        canvas.Save();
        canvas.ClipPath(face, antialias: true);
        using (var shadow = HairPainter.BangShadow(look.Hair))
        using (var p = Ink.Fill(Ink.Alpha(t.SkinShade, 0.85f)))
            canvas.DrawPath(shadow, p);
        using (var jaw = Ink.Fill(Ink.Alpha(t.SkinShade, 0.5f)))
        {
            using var j = new SKPath(face);
            j.Offset(-10, -8);
            using var rim = face.Op(j, SKPathOp.Difference);
            if (rim != null) canvas.DrawPath(rim, jaw);
        }
        canvas.Restore();
        Ink.Line(canvas, face, t.SkinLine, 3.2f);

        FacePainter.Features(canvas, look, t, e);
        HairPainter.Front(canvas, look, t);
        FacePainter.Brows(canvas, look, t, e);
    }
}
