namespace CharaAlarm.Desktop.Imaging;

/// Pixels as 8-bit R, G, B, A bytes, straight (not premultiplied) alpha, row-major, top row first.
public sealed record RgbaImage(int Width, int Height, byte[] Rgba);
