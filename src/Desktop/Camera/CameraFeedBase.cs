using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Desktop.Camera;

/// What every desktop camera feed shares: frames arrive on a capture thread and are converted
/// there into the back buffer; a finished picture swaps with the front buffer, which the UI
/// thread hands to the texture upload. Two buffers, reused: no allocation per frame.
public abstract class CameraFeedBase : ICameraFeed
{
    readonly object gate = new();
    readonly CameraFrameConverter back = new();
    byte[] front = [];
    int frontW, frontH;
    bool fresh;
    volatile string? failure;

    public abstract void Start();
    public abstract void Stop();
    public abstract bool IsRunning { get; }
    public abstract int FrameRate { get; }
    public string? Failure => failure;

    /// Frames converted so far and frames the converter did not understand.
    public long Converted { get; private set; }
    public long Rejected { get; private set; }

    protected void Fail(string why) => failure ??= why;

    /// Capture thread: one frame as the capture library delivers it.
    protected void OnFrame(ReadOnlySpan<byte> frame)
    {
        if (!back.Convert(frame)) { Rejected++; return; }
        Converted++;
        lock (gate)
        {
            var b = back.Buffer;
            int w = back.Width, h = back.Height;
            back.Adopt(front, frontW, frontH);
            (front, frontW, frontH) = (b, w, h);
            fresh = true;
        }
    }

    public virtual bool TakeFrame(FrameAction use)
    {
        lock (gate)
        {
            if (!fresh) return false;
            fresh = false;
            use(front.AsSpan(0, frontW * frontH * 4), frontW, frontH);
            return true;
        }
    }

    public virtual void Dispose() => Stop();
}
