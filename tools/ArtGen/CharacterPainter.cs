using SkiaSharp;

namespace CharaAlarm.ArtGen;

/// Renders the two layers of the clock character: the body layer (the whole figure in one costume
/// and pose, wearing the first face) and the face overlay (one expression, drawn for one pose).
public static class CharacterPainter
{
    public static void BodyLayer(SKCanvas canvas, CharacterLook look, Costume costume, Pose pose)
    {
        var t = new Tones(look);
        canvas.Save();
        canvas.Translate(Figure.CenterX, 0);
        canvas.Save();
        Figure.EnterHead(canvas, pose);
        HairPainter.Back(canvas, look, t);
        canvas.Restore();
        OutfitPainter.BehindBody(canvas, costume);
        OutfitPainter.Body(canvas, t, costume, pose);
        canvas.Save();
        Figure.EnterHead(canvas, pose);
        HeadPainter.Front(canvas, look, t, Expression.Smile);
        canvas.Restore();
        canvas.Restore();
    }

    /// The overlay repaints only the lower face, so it fits every costume of the pose; the
    /// expression's extras (sweat, sparkles, tears) are free to reach outside it.
    public static void FaceOverlay(SKCanvas canvas, CharacterLook look, Pose pose, Expression e)
    {
        var t = new Tones(look);
        canvas.Save();
        canvas.Translate(Figure.CenterX, 0);
        Figure.EnterHead(canvas, pose);
        using (var region = HeadPainter.OverlayRegion())
        {
            // Masked once as a whole layer: clipping each stroke on its own would let the
            // partial coverage at the edge pile up and leave a faint seam.
            canvas.SaveLayer();
            HeadPainter.Front(canvas, look, t, e);
            canvas.Save();
            canvas.ClipPath(region, SKClipOperation.Difference, antialias: true);
            using (var erase = new SKPaint { BlendMode = SKBlendMode.DstOut, Color = SKColors.White })
                canvas.DrawPaint(erase);
            canvas.Restore();
            canvas.Restore();
        }
        FacePainter.Extras(canvas, t, e);
        canvas.Restore();
    }

    public static void Composite(SKCanvas canvas, CharacterLook look, Costume costume, Pose pose, Expression e)
    {
        BodyLayer(canvas, look, costume, pose);
        if (e != Expression.Smile) FaceOverlay(canvas, look, pose, e);
    }
}
