using System.Collections;
using System.Numerics;
using CharaAlarm.App.App;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Capture;

/// The camera screen's photo: a white flash and the shutter, the picture read from the texture
/// the scene is drawn into, saved as a PNG into the camera folder, then a preview zooms in from
/// which it is shared or closed. A re-press guard keeps a second capture from starting within
/// 2 s of a press. The preview picture's raw image shows the photo; the component sits outside
/// the preview, which is hidden while idle.
public sealed class SaveRenderTextureToPng : Component, IEscapeHandler
{
    /// Settings keys of the two links that begin the share texts, and their defaults.
    public const string PostLinkKey = "PostLinkKey";
    public const string ShareLinkKey = "ShareLinkKey";
    public const string PostLinkDefault = "https://x.com/CharaAlarm";
    public const string ShareLinkDefault = "https://charaalarm.github.io/";
    /// The log's words for a photo that could not be saved.
    const string SaveFailedLog = "the photo could not be saved";

    /// Reads the texture the camera screen's world is drawn into (no buttons on it).
    public Func<PhotoPixels?>? RenderTextureRef;
    public SceneObject? SScanvas;
    public SceneObject? SSimage;
    public SceneObject? falseUIimage;
    public IAudioClip? camerasound;
    public Text? Result;
    /// The line under the preview saying where the photo went, or why it did not.
    public Text? Message;
    public RawImage? whiteRawImage;

    /// The social network's post page; the post text follows, escaped.
    public string PostPage = "https://twitter.com/intent/tweet?text=";

    public bool isPushReloadButton;
    public TimeSpan allowTime = TimeSpan.FromSeconds(2);
    public TimeSpan pastTime;
    public DateTime reloadTime;
    public ITexture? tex;
    PhotoPixels? photo;
    AudioSource? audioSource;

    /// Absolute path of the last photo saved, or null.
    public string? SavedPath { get; private set; }
    public int Captures { get; private set; }

    IPhotoStorage? Storage => Game.Services.Get<IPhotoStorage>();
    public string ScreenshotPath => Path.Combine(Storage?.DataFolder ?? "", "screenshot.png");

    protected override void Start()
    {
        audioSource = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        audioSource.Loop = false;
        SScanvas?.SetActive(false);
        if (SSimage != null) SSimage.Transform.LocalScale = Vector3.Zero;
    }

    protected override void Update()
    {
        if (!isPushReloadButton) return;
        pastTime = Game.Clock.Now - reloadTime;
        if (pastTime > allowTime) isPushReloadButton = false;
    }

    /// The photo button.
    public void OnClick()
    {
        if (isPushReloadButton) return;
        isPushReloadButton = true;
        if (whiteRawImage != null)
        {
            whiteRawImage.SceneObject.SetActive(true);
            Scene.Tweens.Alpha(whiteRawImage, 1f, 0.2, () => Scene.Tweens.Alpha(whiteRawImage, 0f, 0.25));
        }
        falseUIimage?.SetActive(true);
        reloadTime = Game.Clock.Now;
        StartCoroutine(SaveSequence(), nameof(SaveSequence));
    }

    IEnumerator SaveSequence()
    {
        Captures++;
        audioSource?.PlayOneShot(camerasound);
        var pixels = RenderTextureRef?.Invoke();
        Task? write = null;
        string? path = null;
        if (pixels == null) Game.Log.Write("data is null");
        else
        {
            // the photo is opaque, as the scene over the camera picture is
            var rgba = pixels.Rgba.ToArray();
            for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
            photo = new PhotoPixels(pixels.Width, pixels.Height, rgba);
            if (tex != null) Game.Services.Renderer.DestroyTexture(tex);
            tex = Game.Services.Renderer.CreateTexture(photo.Width, photo.Height, photo.Rgba, "photo");
            if (SSimage?.GetComponentInChildren<RawImage>(true) is { } shown) shown.Texture = tex;

            var storage = Storage;
            if (storage == null) Game.Log.Write("Error : no photo folder on this platform");
            else
            {
                path = Path.Combine(storage.CameraFolder, "hofu" + Game.Clock.Now.Ticks + ".png");
                // encoding takes a good part of a second: off the frame, done by the time the preview shows
                write = storage.WritePngInBackground(path, photo.Width, photo.Height, photo.Rgba);
            }
        }
        yield return Wait.Seconds(0.8);
        while (write is { IsCompleted: false }) yield return null;
        ShowOutcome(write, path);
        SScanvas?.SetActive(true);
        if (SSimage != null) Scene.Tweens.ScaleTo(SSimage.Transform, Vector3.One, 0.3);
    }

    void ShowOutcome(Task? write, string? path)
    {
        if (write == null || path == null)
        {
            SetMessage(Game.Texts["capture.save_failed"]);
            return;
        }
        if (write.Exception?.GetBaseException() is { } e)
        {
            Game.Log.Write("Error : " + SaveFailedLog + " (" + path + "): " + e.Message);
            SetMessage(Game.Texts["capture.save_failed"] + "\n" + e.Message);
            return;
        }
        SavedPath = path;
        Storage?.ScanMedia(path);
        Game.Log.Write("search path : " + path);
        SetMessage(Game.Texts.Format("capture.saved", ShortPath(path)));
    }

    /// The path as a user reads it: the home folder as "~".
    static string ShortPath(string path)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return home.Length > 1 && path.StartsWith(home + "/", StringComparison.Ordinal) ? "~" + path[home.Length..] : path;
    }

    void SetMessage(string text)
    {
        if (Message != null) Message.Value = text;
    }

    public int EscapePriority => 60;

    /// Esc closes the shown preview, as its close control does.
    public bool OnEscape()
    {
        if (SScanvas is not { ActiveSelf: true }) return false;
        OnCallCancel();
        return true;
    }

    /// The preview's close control.
    public void OnCallCancel()
    {
        falseUIimage?.SetActive(false);
        if (SSimage != null) SSimage.Transform.LocalScale = Vector3.Zero;
        SScanvas?.SetActive(false);
        if (tex != null) Game.Services.Renderer.DestroyTexture(tex);
        tex = null;
        photo = null;
        if (SSimage?.GetComponentInChildren<RawImage>(true) is { } shown) shown.Texture = null;
    }

    /// The post control: the cut-out on the clipboard and the post page, with the post text
    /// filled in, in the browser. The outcome is the page's when it failed, else the picture's.
    public void OnPostTwitter()
    {
        var path = WriteCutOut();
        if (path == null) return;
        var text = Game.Settings.GetString(PostLinkKey, PostLinkDefault) + Game.Texts["share.post_hashtags"];
        var share = Game.Services.Get<IShareActions>();
        if (share == null) { OnResult((int)PostResult.NotAvailable); return; }
        share.CopyImage(path, copied => share.OpenUrl(PostPage + Uri.EscapeDataString(text), opened =>
            OnResult((int)(opened.Succeeded ? copied.Outcome : opened.Outcome))));
    }

    /// The share control: the share panel with the cut-out.
    public void OnPostOther()
    {
        var path = WriteCutOut();
        if (path == null) return;
        var text = Game.Settings.GetString(ShareLinkKey, ShareLinkDefault) + Game.Texts["share.sheet_hashtags"];
        if (Game.Services.Get<IShareSheet>() is { } sheet) sheet.OpenShareSheet(text, path);
        else Game.Log.Write("Error : no share panel to hand the photo to");
    }

    /// Shows a post's outcome; a value outside the three (a closed dialog) leaves the line as it is.
    public void OnResult(int result)
    {
        var line = result switch
        {
            (int)PostResult.Success => Game.Texts["capture.result.success"],
            (int)PostResult.NotAvailable => Game.Texts["capture.result.not_available"],
            (int)PostResult.Error => Game.Texts["capture.result.error"],
            _ => null,
        };
        if (line != null && Result != null) Result.Value = line;
    }

    string? WriteCutOut()
    {
        var storage = Storage;
        if (photo == null || storage == null) { Game.Log.Write("data is null"); return null; }
        var cut = ShareCutOut.Cut(photo, ShareCutOut.Of(photo.Width, photo.Height));
        var path = ScreenshotPath;
        try
        {
            storage.WritePng(path, cut.Width, cut.Height, cut.Rgba);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Game.Log.Write("Error : " + path + ": " + e.Message);
            SetMessage(Game.Texts["capture.save_failed"] + "\n" + e.Message);
            return null;
        }
    }

    protected override void OnDestroy()
    {
        if (tex != null) Game.Services.Renderer.DestroyTexture(tex);
        tex = null;
    }
}
