namespace CharaAlarm.Engine.Platform;

/// How a stored picture is turned to stand upright (the EXIF orientation tag): Up = as stored
/// (tag 1); Right = a quarter turn clockwise (tag 6, the usual portrait phone photo); Left = a
/// quarter turn counter-clockwise (tag 8); Down = a half turn (tag 3); UpMirrored and
/// DownMirrored are flipped left to right or top to bottom (tags 2, 4); LeftMirrored and
/// RightMirrored are mirrored across a diagonal (tags 5 and 7).
public enum ImageOrientation
{
    Up, Down, Left, Right, UpMirrored, DownMirrored, LeftMirrored, RightMirrored,
}

public static class ImageOrientationExtensions
{
    /// Whether turning upright swaps width and height.
    public static bool IsQuarterTurn(this ImageOrientation o) =>
        o is ImageOrientation.Left or ImageOrientation.Right or ImageOrientation.LeftMirrored or ImageOrientation.RightMirrored;
}
