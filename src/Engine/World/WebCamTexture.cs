using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Engine.World;

/// A live camera picture as a texture. While playing, each frame that brings a new camera picture
/// uploads it into the one texture (made at the first picture, remade only if the size changes)
/// and has the world drawn again. A camera that fails is logged once and its last picture stays.
public sealed class WebCamTexture
{
    readonly Game game;
    readonly ICameraFeed feed;
    readonly FrameAction upload;
    bool failureLogged;

    public WebCamTexture(Game game, ICameraDevices devices, CameraDeviceInfo device, int requestedWidth, int requestedHeight, int requestedFps)
    {
        this.game = game;
        DeviceName = device.Name;
        feed = devices.Open(device, requestedWidth, requestedHeight, requestedFps);
        upload = Upload;
    }

    public string DeviceName { get; }
    /// The texture of the newest picture; null until the first one arrives.
    public ITexture? Texture { get; private set; }
    public int Width => Texture?.Width ?? 0;
    public int Height => Texture?.Height ?? 0;
    public int FrameRate => feed.FrameRate;
    public bool IsPlaying { get; private set; }
    /// Pictures uploaded so far.
    public long Frames { get; private set; }
    /// Raised on the UI thread when the texture object is made or remade.
    public event Action<ITexture>? TextureCreated;

    /// Why the camera stopped by itself (unplugged, could not start); null while it is well.
    public string? Failure => feed.Failure;

    public void Play()
    {
        if (IsPlaying) return;
        IsPlaying = true;
        feed.Start();
        game.World.Register(this);
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        game.World.Unregister(this);
        feed.Stop();
        feed.Dispose();
    }

    internal void Poll()
    {
        if (feed.Failure is { } why)
        {
            if (!failureLogged) { failureLogged = true; game.Log.Write("Error : " + why); }
            return;
        }
        if (feed.TakeFrame(upload)) { Frames++; game.World.TextureChanged(); }
    }

    void Upload(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var r = game.Services.Renderer;
        if (Texture != null && Texture.Width == width && Texture.Height == height)
        {
            r.UpdateTexture(Texture, rgba);
            return;
        }
        if (Texture != null) r.DestroyTexture(Texture);
        Texture = r.CreateTexture(width, height, rgba, "webcam");
        TextureCreated?.Invoke(Texture);
    }

    /// Frees the texture (the scene is going away).
    public void Release()
    {
        Stop();
        if (Texture != null) game.Services.Renderer.DestroyTexture(Texture);
        Texture = null;
    }
}
