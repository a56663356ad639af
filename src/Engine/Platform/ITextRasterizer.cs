namespace CharaAlarm.Engine.Platform;

/// How a text element asks for its pixels. Size is the font size in canvas pixels; Scale multiplies
/// everything so that the bitmap matches the window's pixel density.
public readonly record struct TextStyle(
    float FontSize,
    Color Color,
    Color OutlineColor,
    float OutlineWidth,
    bool Bold,
    float Scale = 1f,
    string? FontFamily = null);

/// An RGBA bitmap (straight alpha, row-major, top row first) and the size in canvas pixels it stands for.
public sealed record TextBitmap(int Width, int Height, byte[] Rgba, float CanvasWidth, float CanvasHeight);

/// Turns a string into pixels. Lines are split on '\n'; an empty string gives a 1 × 1 transparent bitmap.
public interface ITextRasterizer
{
    TextBitmap Render(string text, in TextStyle style);
    /// Size in canvas pixels the text would occupy, without rendering it.
    (float Width, float Height) Measure(string text, in TextStyle style);
}
