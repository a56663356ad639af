using SkiaSharp;

namespace CharaAlarm.ArtGen;

/// The figure canvas: every body layer and face overlay is this size, so the two layers of the
/// clock character line up when they are drawn in the same rectangle.
public static class Figure
{
    public const int Width = 640;
    public const int Height = 1024;
    public const float CenterX = 320f;
    /// Centre of the face in figure coordinates (between the eyes, a little above them).
    public static readonly SKPoint HeadCenter = new(0, 200);
    /// The head turns about this point of the neck.
    public static readonly SKPoint NeckPivot = new(0, 300);

    /// Moves the canvas from figure coordinates (origin on the centre line at the top) into the
    /// head's own frame for the given pose.
    public static void EnterHead(SKCanvas canvas, Pose pose)
    {
        canvas.RotateDegrees(pose.HeadTilt, NeckPivot.X, NeckPivot.Y);
        canvas.Translate(HeadCenter.X, HeadCenter.Y);
    }
}
