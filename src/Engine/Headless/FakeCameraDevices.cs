/*
 * Stands in for the machine's cameras: Open hands out a Feed and keeps it in Opened, so a test can
 * fetch the feed its subject opened and act on it. The test calls Push to leave a picture, and the
 * subject collects it through TakeFrame once Start has run. One slot holds the waiting picture, so
 * a second Push before a TakeFrame replaces the first.
 */
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Engine.Headless;

/// A scripted list of cameras; records what was opened. Feeds deliver the frames tests push.
public sealed class FakeCameraDevices : ICameraDevices
{
    public List<CameraDeviceInfo> List { get; } = new();
    public float VerticalViewAngle { get; set; } = 43f;
    public List<Feed> Opened { get; } = new();

    public IReadOnlyList<CameraDeviceInfo> Devices => List;

    public ICameraFeed Open(CameraDeviceInfo device, int width, int height, int fps)
    {
        var f = new Feed(device, width, height, fps);
        Opened.Add(f);
        return f;
    }

    public sealed class Feed(CameraDeviceInfo device, int width, int height, int fps) : ICameraFeed
    {
        byte[]? pending;
        int pw, ph;

        public CameraDeviceInfo Device { get; } = device;
        public (int Width, int Height, int Fps) Requested { get; } = (width, height, fps);
        public bool IsRunning { get; private set; }
        public bool Disposed { get; private set; }
        public int FrameRate => Requested.Fps;
        public string? Failure { get; set; }
        public int Starts { get; private set; }
        public int Stops { get; private set; }

        public void Start() { IsRunning = true; Starts++; }
        public void Stop() { IsRunning = false; Stops++; }
        public void Dispose() { IsRunning = false; Disposed = true; }

        byte[] picture = [];
        (byte, byte, byte) colour;

        /// A picture of one colour, delivered at the next TakeFrame (the same buffer while size and colour stay).
        public void Push(int w, int h, byte r = 90, byte g = 120, byte b = 150)
        {
            // The buffer is rebuilt when the byte count or the colour changes. Going from 4x4 to
            // 2x8 keeps the same 64 bytes, which still fit because every pixel is equal; pw and ph
            // carry the new shape.
            if (picture.Length != w * h * 4 || colour != (r, g, b))
            {
                picture = new byte[w * h * 4];
                for (int i = 0; i < picture.Length; i += 4) { picture[i] = r; picture[i + 1] = g; picture[i + 2] = b; picture[i + 3] = 255; }
                colour = (r, g, b);
            }
            pending = picture;
            (pw, ph) = (w, h);
        }

        public bool TakeFrame(FrameAction use)
        {
            // A picture pushed while stopped is kept and comes out after Start.
            if (pending == null || !IsRunning) return false;
            use(pending, pw, ph);
            // Clearing the slot makes each Push deliver at most once.
            pending = null;
            return true;
        }
    }
}
