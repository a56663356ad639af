using System.Numerics;

namespace CharaAlarm.Engine.Platform;

/// Draws one frame of the design canvas. Coordinates are canvas pixels with the origin at the
/// bottom-left and y up; the backend maps the canvas onto the window (scaled to fit, letterboxed).
public interface IRenderer
{
    /// Size of the design canvas in pixels (720 × 1280 for this app).
    Vector2 CanvasSize { get; }
    /// Window pixels per canvas pixel; text is rasterised at this scale so it stays sharp.
    float PixelScale { get; }

    ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string name);
    /// Replaces every pixel of a texture made by CreateTexture (same size; a live camera picture).
    /// Off-screen targets that never show a live picture need not support it.
    void UpdateTexture(ITexture texture, ReadOnlySpan<byte> rgba) =>
        throw new NotSupportedException($"{GetType().Name} cannot update the pixels of {texture.Name}");
    /// Loads a PNG (or any image format the backend knows). Returns null and logs when it cannot.
    ITexture? LoadTexture(string path);
    void DestroyTexture(ITexture texture);

    void BeginFrame(Color clear);
    /// Draws a textured (or, with a null texture, plain) quad. Corners are bottom-left,
    /// bottom-right, top-right, top-left in canvas pixels; uv likewise (0..1, v down as in the picture).
    void DrawQuad(ITexture? texture, in Quad quad, Color tint);
    void EndFrame();
}

/// Four corners plus their texture coordinates.
public readonly record struct Quad(Vector2 BottomLeft, Vector2 BottomRight, Vector2 TopRight, Vector2 TopLeft,
    Vector2 UvBottomLeft, Vector2 UvBottomRight, Vector2 UvTopRight, Vector2 UvTopLeft);
