using System.Numerics;
using CharaAlarm.App.App;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;
using CharaAlarm.Engine.World;

namespace CharaAlarm.App.Ar;

/// Shows the camera's live picture on the quad it sits on, in front of the AR camera, at the
/// camera's own vertical angle of view; and leads back to the clock.
public sealed class WebCam : Component, IEscapeHandler
{
    public const string NoCameraLine = "Webカメラが検出できませんでした";

    public int Width = 1280;
    public int Height = 720;
    public int FPS = 60;
    public SceneObject? quadWebcam;
    public Camera? mCamera;
    public SceneObject? blackRawImage;
    public float VerticalViewAngle;
    public bool rote;
    /// Shown when the machine has no camera.
    public SceneObject? noCameraHint;

    /// The running feed; null before the start and after EndCam.
    public WebCamTexture? Feed { get; private set; }

    bool leaving;
    WebCamTexture? owned;
    bool hintFading;
    bool failureShown;

    /// The no-camera line fades once a character stands: the user has seen it, and it would
    /// only lie over the scene from then on.
    protected override void Update()
    {
        // the feed has logged why; the user reads that the picture stopped, and it stays said
        if (!failureShown && Feed?.Failure != null && noCameraHint?.GetComponent<Text>() is { } line)
        {
            failureShown = hintFading = true;
            Scene.Tweens.StopAll(noCameraHint);
            line.Value = Game.Texts["camera.stopped"];
            line.Color = line.Color with { A = 1 };
            noCameraHint.SetActive(true);
            return;
        }
        if (hintFading || !CallEditWindow.syokaiAr || noCameraHint is not { ActiveSelf: true } hint) return;
        hintFading = true;
        if (hint.GetComponent<Text>() is { } text) Scene.Tweens.Alpha(text, 0f, 0.6, () => hint.SetActive(false));
        else hint.SetActive(false);
    }

    protected override void Start()
    {
        // the platform's view-angle query
        VerticalViewAngle = Game.Services.Get<ICameraDevices>()?.VerticalViewAngle ?? 0;
        UseWebCam();
    }

    public void UseWebCam()
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, e.Y, e.Z - 90);

        var devices = Game.Services.Get<ICameraDevices>();
        var list = devices?.Devices;
        if (devices == null || list == null || list.Count == 0)
        {
            Game.Log.Write(NoCameraLine);
            noCameraHint?.SetActive(true);
            return;
        }
        if (mCamera != null) mCamera.FieldOfView = VerticalViewAngle;
        Feed = owned = new WebCamTexture(Game, devices, list[0], Width, Height, FPS);
        var quad = GetComponent<QuadRenderer>();
        Feed.TextureCreated += t =>
        {
            if (quad == null) return;
            quad.Texture = t;
            FitPicture(quad, t.Width, t.Height);
        };
        if (quadWebcam != null && mCamera != null)
            quadWebcam.Transform.LocalPosition = new Vector3(0, 0, 64f / mCamera.FieldOfView * 100f);
        Feed.Play();
    }

    /// Sizes the picture to fill the camera's vertical angle of view at the quad's distance, in the
    /// picture's own proportions (the quad lies turned by a quarter, so its x is the picture's height).
    void FitPicture(QuadRenderer quad, int width, int height)
    {
        if (mCamera == null || quadWebcam == null || width <= 0 || height <= 0) return;
        float d = quadWebcam.Transform.LocalPosition.Z;
        float h = 2 * d * MathF.Tan(mCamera.FieldOfView * MathF.PI / 360f);
        quad.Size = new Vector2(h, h * width / height);
    }

    public void EndCam()
    {
        Feed?.Stop();
        Feed = null;
    }

    /// Half a turn of the picture; twice restores it.
    public void RotationCam()
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, e.Y, rote ? e.Z - 180 : e.Z + 180);
    }

    public int EscapePriority => 10;

    /// Esc on the camera screen goes back to the clock, as the back button does.
    public bool OnEscape()
    {
        if (!leaving) OnCallClockMain();
        return true;
    }

    /// Darkens the screen, stops the feed and the attitude, then loads the clock screen.
    public void OnCallClockMain()
    {
        leaving = true;
        if (blackRawImage?.GetComponent<RawImage>() is not { } overlay) { Leave(); return; }
        Scene.Tweens.StopAll(blackRawImage);   // a fade-in still running must not hide the overlay mid-way
        overlay.Color = new Color(0, 0, 0, 0);
        blackRawImage.SetActive(true);
        Scene.Tweens.AlphaFromTo(overlay, 0f, 1f, 0.5, Leave);
    }

    void Leave()
    {
        EndCam();
        if (mCamera?.GetComponent<Gyro>() is { } gyro) gyro.Enabled = false;
        Game.Scenes.LoadScene(SceneNames.Main);
    }

    /// The app ends with this screen open: the camera is closed, not left to the process's end.
    protected override void OnApplicationQuit() => EndCam();

    protected override void OnDestroy()
    {
        // the screen may go without the way back (the app quits): the camera must not stay open
        EndCam();
        owned?.Release();
        owned = null;
    }
}
