namespace CharaAlarm.App.Capture;

/// The share cut-out of a picture: the rectangle as computed (left and bottom edges, unrounded,
/// bottom-left origin) and the pixel size of the picture it becomes (fractions dropped).
public readonly record struct CutOutRect(float Left, float Bottom, float Width, float Height, int PixelWidth, int PixelHeight);
