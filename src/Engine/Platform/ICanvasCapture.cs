namespace CharaAlarm.Engine.Platform;

/// Draws one frame of the design canvas into an off-screen picture of its own size, whatever the
/// window's size, and reads it back. Called on the UI thread, outside a frame's drawing.
public interface ICanvasCapture
{
    /// `draw` issues the frame through the renderer it is given (BeginFrame … EndFrame). Returns
    /// the picture (RGBA, top row first, opaque), or null with a logged reason when the backend
    /// has no off-screen target.
    RgbaPicture? Capture(int width, int height, Action<IRenderer> draw);

    /// Encodes a picture as PNG; safe to call from any thread.
    byte[] EncodePng(RgbaPicture picture);
}
