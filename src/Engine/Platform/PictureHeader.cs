namespace CharaAlarm.Engine.Platform;

/// What a picture file's header says, read without decoding its pixels: the size as stored and
/// the turn that makes it upright.
public readonly record struct PictureHeader(int Width, int Height, ImageOrientation Orientation)
{
    public int UprightWidth => Orientation.IsQuarterTurn() ? Height : Width;
    public int UprightHeight => Orientation.IsQuarterTurn() ? Width : Height;
}
