namespace CharaAlarm.Engine.Platform;

/// A picture that lives on the backend (GPU or memory). Width and height in pixels.
public interface ITexture
{
    int Width { get; }
    int Height { get; }
    /// Debug name, usually the file it came from.
    string Name { get; }
}
