namespace CharaAlarm.App.Capture;

/// A picture read back from the screen: 8-bit RGBA, top row first.
public sealed record PhotoPixels(int Width, int Height, byte[] Rgba);
