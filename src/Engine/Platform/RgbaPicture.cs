namespace CharaAlarm.Engine.Platform;

/// Pixels in memory: width × height RGBA bytes, straight alpha, top row first.
public sealed record RgbaPicture(int Width, int Height, byte[] Rgba);
