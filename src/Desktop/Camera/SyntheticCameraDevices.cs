using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Desktop.Camera;

/// A camera that is not there: one device whose feed paints a room (a wall above a tiled floor)
/// with a marker sweeping along the bottom, delivered as the capture library would deliver it
/// (a BMP image, BGR rows bottom-up) on a thread of its own, through the same converter. For
/// machines without a webcam (tests, demonstrations: --synthetic-camera).
public sealed class SyntheticCameraDevices(float verticalViewAngle = FlashCapCameraDevices.DefaultVerticalViewAngle, int maxFps = 30) : ICameraDevices
{
    public static readonly CameraDeviceInfo Device = new("Synthetic camera", "synthetic:0");

    public float VerticalViewAngle { get; } = verticalViewAngle;
    public IReadOnlyList<CameraDeviceInfo> Devices { get; } = [Device];
    public List<SyntheticFeed> Opened { get; } = new();

    public ICameraFeed Open(CameraDeviceInfo device, int width, int height, int fps)
    {
        // the size asked for, at most 30 frames a second, as a typical webcam gives; 0: a camera that
        // never delivers a picture
        var f = new SyntheticFeed(Math.Clamp(width, 16, 1920), Math.Clamp(height, 16, 1080), Math.Clamp(Math.Min(fps, maxFps), 0, 30));
        Opened.Add(f);
        return f;
    }
}

public sealed class SyntheticFeed : CameraFeedBase
{
    const int Header = 54;
    readonly int width, height, fps, stride;
    readonly byte[] frame;
    readonly byte[] room;
    Thread? thread;
    volatile bool running;
    int marker;

    public SyntheticFeed(int width, int height, int fps)
    {
        this.width = width;
        this.height = height;
        this.fps = fps;
        stride = (width * 3 + 3) & ~3;
        frame = new byte[Header + stride * height];
        WriteHeader(frame, width, height);
        room = new byte[stride * height];
        PaintRoom();
    }

    public override bool IsRunning => running;
    public override int FrameRate => fps;
    public int Width => width;
    public int Height => height;

    /// Makes one frame now, on the calling thread (tests and benchmarks drive it this way).
    public void Produce()
    {
        room.CopyTo(frame.AsSpan(Header));
        // a bright marker sweeping along the bottom: every frame differs a little
        int size = Math.Max(4, height / 24);
        int x0 = marker * 7 % Math.Max(1, width - size);
        marker++;
        for (int y = 0; y < size; y++)
        {
            var row = frame.AsSpan(Header + y * stride);   // row 0 of a bottom-up image is the bottom
            for (int x = x0; x < x0 + size; x++) { row[x * 3] = 40; row[x * 3 + 1] = 200; row[x * 3 + 2] = 255; }
        }
        OnFrame(frame);
    }

    public override void Start()
    {
        if (running) return;
        running = true;
        if (fps == 0) return;
        thread = new Thread(Run) { IsBackground = true, Name = "synthetic camera" };
        thread.Start();
    }

    public override void Stop() => running = false;

    void Run()
    {
        var interval = TimeSpan.FromSeconds(1.0 / Math.Max(1, fps));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var next = TimeSpan.Zero;
        while (running)
        {
            Produce();
            next += interval;
            var wait = next - clock.Elapsed;
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
            else next = clock.Elapsed;
        }
    }

    static void WriteHeader(byte[] f, int w, int h)
    {
        f[0] = (byte)'B'; f[1] = (byte)'M';
        BitConverter.TryWriteBytes(f.AsSpan(2), f.Length);
        BitConverter.TryWriteBytes(f.AsSpan(10), Header);
        BitConverter.TryWriteBytes(f.AsSpan(14), 40);
        BitConverter.TryWriteBytes(f.AsSpan(18), w);
        BitConverter.TryWriteBytes(f.AsSpan(22), h);        // positive: bottom-up
        BitConverter.TryWriteBytes(f.AsSpan(26), (short)1);
        BitConverter.TryWriteBytes(f.AsSpan(28), (short)24);
    }

    // A warm wall over a floor of light tiles, the horizon a little above the middle.
    void PaintRoom()
    {
        int horizon = height * 45 / 100;   // from the bottom
        int tile = Math.Max(8, width / 16);
        for (int y = 0; y < height; y++)
        {
            var row = room.AsSpan(y * stride);
            for (int x = 0; x < width; x++)
            {
                byte r, g, b;
                if (y >= horizon)
                {
                    float t = (y - horizon) / (float)Math.Max(1, height - horizon);
                    r = (byte)(214 - 40 * t); g = (byte)(200 - 38 * t); b = (byte)(182 - 30 * t);
                    if ((x / (tile * 2) + y / (tile * 2)) % 2 == 0) { r -= 10; g -= 10; b -= 8; }
                }
                else
                {
                    // tiles shrink towards the horizon, as a floor seen from above would
                    float depth = (horizon - y) / (float)horizon;          // 0 at the horizon, 1 at the bottom
                    float u = (x - width / 2f) / (0.15f + depth) / tile;
                    float v = 1f / (0.05f + depth * 0.95f);
                    bool dark = (((int)MathF.Floor(u) + (int)MathF.Floor(v * 2)) & 1) == 0;
                    float shade = 0.75f + 0.25f * depth;
                    r = (byte)((dark ? 150 : 188) * shade); g = (byte)((dark ? 128 : 164) * shade); b = (byte)((dark ? 104 : 136) * shade);
                }
                row[x * 3] = b; row[x * 3 + 1] = g; row[x * 3 + 2] = r;
            }
        }
    }
}
