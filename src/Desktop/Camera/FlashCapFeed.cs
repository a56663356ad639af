using CharaAlarm.Engine.Platform;
using FlashCap;

namespace CharaAlarm.Desktop.Camera;

/// One open webcam. Opening and starting run off the UI thread; FlashCap converts raw pixel
/// formats (YUYV …) into a BMP image on its capture thread, JPEG frames stay JPEG, and the shared
/// converter makes RGBA of either. A device node that disappears counts as unplugged.
public sealed class FlashCapFeed : CameraFeedBase
{
    readonly CaptureDeviceDescriptor descriptor;
    readonly VideoCharacteristics mode;
    readonly ILog log;
    readonly string? devicePath;
    CaptureDevice? device;
    Task? opening;
    bool running;
    DateTime nextCheck;

    public FlashCapFeed(CaptureDeviceDescriptor descriptor, VideoCharacteristics mode, ILog log)
    {
        this.descriptor = descriptor;
        this.mode = mode;
        this.log = log;
        var id = descriptor.Identity?.ToString();
        devicePath = id != null && id.StartsWith("/dev/", StringComparison.Ordinal) ? id : null;
    }

    public override bool IsRunning => running;
    public override int FrameRate =>
        mode.FramesPerSecond.Denominator == 0 ? 30 : (int)Math.Round(mode.FramesPerSecond.Numerator / (double)mode.FramesPerSecond.Denominator);

    public override void Start()
    {
        if (running) return;
        running = true;
        log.Write($"camera: {descriptor.Name} at {mode}");
        opening = Task.Run(async () =>
        {
            try
            {
                device = await descriptor.OpenAsync(mode, TranscodeFormats.Auto, false, 1, scope =>
                {
                    var image = scope.Buffer.ReferImage();
                    OnFrame(image.AsSpan());
                });
                await device.StartAsync();
            }
            catch (Exception e)
            {
                Fail($"camera {descriptor.Name} could not be started: {e.Message}");
            }
        });
    }

    public override void Stop()
    {
        if (!running) return;
        running = false;
        var open = opening;
        var dev = device;
        device = null;
        // closing the device can take a moment: not on the UI thread
        _ = Task.Run(async () =>
        {
            try
            {
                if (open != null) await open;
                var d = dev ?? device;
                if (d != null) { await d.StopAsync(); await d.DisposeAsync(); }
            }
            catch (Exception e) { log.Write("camera: closing failed: " + e.Message); }
        });
    }

    /// Called on the UI thread with every frame taken: notices an unplugged camera within a second.
    public override bool TakeFrame(FrameAction use)
    {
        if (running && devicePath != null && DateTime.UtcNow >= nextCheck)
        {
            nextCheck = DateTime.UtcNow.AddSeconds(1);
            if (!File.Exists(devicePath)) Fail($"camera {descriptor.Name} was disconnected");
        }
        return base.TakeFrame(use);
    }
}
