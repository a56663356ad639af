namespace CharaAlarm.Engine.Platform;

/// Where the camera screen's photos and share pictures go, and how they are written.
public interface IPhotoStorage
{
    /// The camera folder (absolute): the user's photo folder with a folder of the app's own.
    /// It may not exist yet; WritePng creates it.
    string CameraFolder { get; }

    /// The app's persistent data folder (absolute), for the share pictures.
    string DataFolder { get; }

    /// Encodes RGBA pixels (straight alpha, top row first) as PNG and writes them to the absolute
    /// path, creating missing folders. The file appears whole or not at all: it is written beside
    /// the target and renamed over it. Throws IOException or UnauthorizedAccessException when the
    /// file cannot be written.
    void WritePng(string path, int width, int height, byte[] rgba);

    /// WritePng away from the frame loop (encoding a photo takes a good part of a second); the
    /// task ends with the exception WritePng would throw. The pixels must not change meanwhile.
    Task WritePngInBackground(string path, int width, int height, byte[] rgba);

    /// Tells the platform's media index about a new photo. Desktop indexers watch the photo
    /// folder themselves, so the desktop does nothing here.
    void ScanMedia(string path);
}
