using CharaAlarm.Engine.Platform;
using FlashCap;

namespace CharaAlarm.Desktop.Camera;

/// The machine's V4L2 webcams through FlashCap. The desktop has no view-angle query: the angle is
/// a configured default for a typical webcam.
public sealed class FlashCapCameraDevices(float verticalViewAngle, ILog log) : ICameraDevices
{
    /// A common 78° diagonal webcam is about 43° vertical at 16:9.
    public const float DefaultVerticalViewAngle = 43f;

    // Made on first use: the camera library is loaded (~1 MB resident) only when a camera is wanted.
    Dictionary<string, CaptureDeviceDescriptor>? descriptors;

    public float VerticalViewAngle { get; } = verticalViewAngle;

    public IReadOnlyList<CameraDeviceInfo> Devices
    {
        get
        {
            var descriptors = this.descriptors ??= new();
            descriptors.Clear();
            var list = new List<CameraDeviceInfo>();
            try
            {
                foreach (var d in new CaptureDevices().EnumerateDescriptors())
                {
                    if (d.DeviceType != DeviceTypes.V4L2 || d.Characteristics.Length == 0) continue;
                    var id = d.Identity?.ToString() ?? d.Name;
                    descriptors[id] = d;
                    list.Add(new CameraDeviceInfo(d.Name, id));
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
            {
                log.Write("camera: the cameras could not be listed: " + e.Message);
            }
            return list;
        }
    }

    public ICameraFeed Open(CameraDeviceInfo device, int width, int height, int fps)
    {
        CaptureDeviceDescriptor? d = null;
        if (descriptors?.TryGetValue(device.Id, out d) != true) _ = Devices;
        if (descriptors?.TryGetValue(device.Id, out d) != true || d == null) return new FailedFeed($"camera {device.Name} is gone");
        var c = Nearest(d.Characteristics.Select(x => (x.Width, x.Height, Fps(x), Known: x.PixelFormat != PixelFormats.Unknown)).ToArray(), width, height, fps);
        return new FlashCapFeed(d, d.Characteristics[c], log);
    }

    static double Fps(VideoCharacteristics c) =>
        c.FramesPerSecond.Denominator == 0 ? 0 : c.FramesPerSecond.Numerator / (double)c.FramesPerSecond.Denominator;

    /// The mode nearest to the request: size first (by pixel count and shape), then rate; modes of
    /// an unknown pixel format only when nothing else is offered.
    public static int Nearest((int Width, int Height, double Fps, bool Known)[] modes, int width, int height, int fps)
    {
        int best = 0;
        double bestScore = double.MaxValue;
        for (int i = 0; i < modes.Length; i++)
        {
            var m = modes[i];
            double size = Math.Abs(Math.Log((double)m.Width * m.Height / Math.Max(1.0, (double)width * height)));
            double shape = Math.Abs(Math.Log(m.Width / (double)Math.Max(1, m.Height) / (width / (double)Math.Max(1, height))));
            double rate = Math.Abs(m.Fps - fps) / Math.Max(1, fps);
            double score = size + shape + 0.25 * rate + (m.Known ? 0 : 100);
            if (score < bestScore) { bestScore = score; best = i; }
        }
        return best;
    }

    sealed class FailedFeed(string why) : CameraFeedBase
    {
        public override void Start() => Fail(why);
        public override void Stop() { }
        public override bool IsRunning => false;
        public override int FrameRate => 0;
    }
}
