namespace CharaAlarm.Engine.Platform;

/// One camera of the machine, as the platform lists it.
public readonly record struct CameraDeviceInfo(string Name, string Id);

/// The machine's cameras. Everything is called from the UI thread.
public interface ICameraDevices
{
    /// The cameras present now, the platform's first camera first; empty when there are none.
    IReadOnlyList<CameraDeviceInfo> Devices { get; }

    /// The vertical view angle of the first camera, in degrees.
    float VerticalViewAngle { get; }

    /// Opens a camera asking for a picture size and rate; the platform may deliver others.
    ICameraFeed Open(CameraDeviceInfo device, int width, int height, int fps);
}

/// The pictures of an open camera. Frames arrive on the platform's own thread; the UI thread takes
/// the newest with TakeFrame.
public interface ICameraFeed : IDisposable
{
    void Start();
    void Stop();
    bool IsRunning { get; }
    /// Frames per second the camera delivers (the request until it is known).
    int FrameRate { get; }
    /// Why the feed stopped by itself (the camera was unplugged …); null while it is well.
    string? Failure { get; }

    /// Hands the newest frame, if one arrived since the last call, to `use` (RGBA, top row
    /// first, straight alpha, valid only during the call) and returns true.
    bool TakeFrame(FrameAction use);
}

public delegate void FrameAction(ReadOnlySpan<byte> rgba, int width, int height);
