/*
 * Runs the photo component SaveRenderTextureToPng in a small scene, with memory storage and a
 * recording share sheet as its services. Boot builds the scene and returns the host, component and
 * both recorders together as a Screen. The tests call the component's press, cancel and share
 * methods directly, let simulated time pass with Run or Frames, and then read the stored files,
 * played sounds, recorded share calls and shown texts.
 */
using System.Collections;
using System.Numerics;
using CharaAlarm.App.Capture;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Headless;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Tests.Capture;

public class PhotoTests
{
    /// <summary>
    /// Turns a plain action into a scene builder, so that Boot can write its scene in place and
    /// capture the component it creates.
    /// </summary>
    sealed class Builder(Action<Scene> build) : ISceneBuilder
    {
        public int EstimatedSteps => 1;
        public IEnumerator Build(Scene scene) { build(scene); yield break; }
    }

    sealed record Screen(HeadlessHost Host, SaveRenderTextureToPng Photo, MemoryPhotoStorage Storage, RecordingShareSheet Sheet);

    /// <summary>
    /// The services are added before the scene boots, so the component finds them from its first
    /// frame. The size is that of the rendered picture, not of the window.
    /// </summary>
    static Screen Boot(int width = 720, int height = 1280)
    {
        var host = new HeadlessHost(new DateTime(2024, 5, 1, 7, 0, 0));
        var storage = new MemoryPhotoStorage();
        host.Services.Add<IPhotoStorage>(storage);
        var sheet = new RecordingShareSheet();
        host.Services.Add<IShareSheet>(sheet);
        // Filled in by the scene builder, which runs only once the host boots the scene. It must
        // not be used before the Boot and Frames calls below.
        SaveRenderTextureToPng photo = null!;
        host.Game.Scenes.Register("Photo", () => new Builder(scene =>
        {
            var canvas = Canvas.Create(scene, "Canvas", 10);
            var white = scene.CreateUi("whiteRawImage", canvas.Transform).AddComponent<RawImage>();
            white.Color = new Color(1, 1, 1, 0);
            var guard = scene.CreateUi("falseUIimage", canvas.Transform);
            guard.SetActive(false);
            var preview = Canvas.Create(scene, "SScanvas", 20);
            var image = scene.CreateUi("SSimage", preview.Transform);
            image.AddComponent<RawImage>();
            photo = scene.Create("Photo").AddComponent<SaveRenderTextureToPng>();
            photo.SScanvas = preview;
            photo.SSimage = image;
            photo.falseUIimage = guard;
            photo.whiteRawImage = white;
            photo.Result = scene.CreateUi("Result", preview.Transform).AddComponent<Text>();
            photo.Message = scene.CreateUi("Message", preview.Transform).AddComponent<Text>();
            photo.camerasound = new RecordingAudio.Clip("shutter", 0.3, "shutter.ogg");
            // Hands out a new buffer on each call, four bytes per pixel, so two captures do not
            // share their pixels.
            photo.RenderTextureRef = () => new PhotoPixels(width, height, new byte[width * height * 4]);
        }));
        host.Game.Scenes.Boot("Photo");
        host.Frames(2);
        return new Screen(host, photo, storage, sheet);
    }

    /// <summary>
    /// The slash keeps a folder whose name merely starts the same from matching. The cut-out
    /// written for sharing lies elsewhere and is not counted.
    /// </summary>
    static List<string> Photos(Screen s) => s.Storage.Files.Keys.Where(p => p.StartsWith(s.Storage.CameraFolder + "/")).ToList();

    /// <summary>
    /// The lock is tested on both sides of its limit. After the second press another 1.5 s pass, so
    /// a press that was only delayed would also show up as an extra capture, file or shutter sound.
    /// </summary>
    [Theory]
    [InlineData(1.5, 1)]
    [InlineData(2.5, 2)]
    public void A_second_press_within_two_seconds_is_ignored(double apart, int captures)
    {
        var s = Boot();
        s.Photo.OnClick();
        s.Host.Run(apart);
        s.Photo.OnClick();
        s.Host.Run(1.5);
        Assert.Equal(captures, s.Photo.Captures);
        Assert.Equal(captures, Photos(s).Count);
        Assert.Equal(captures, s.Host.Audio.Played.Count(p => p.Clip.Name == "shutter"));
    }

    [Fact]
    public void The_press_flashes_saves_under_a_growing_time_name_and_zooms_the_preview_in_after_0_8_s()
    {
        var s = Boot();
        // Read before the press, because the file name is checked against the ticks of this very
        // moment and not of the later write.
        var pressedAt = s.Host.Game.Clock.Now;
        s.Photo.OnClick();
        Assert.True(s.Host.Find("falseUIimage").ActiveSelf);
        // At 0.2 s the white image is fully opaque, and by 0.7 s it is clear again. The preview is
        // still hidden then, at scale zero, ready to grow.
        s.Host.Run(0.2);
        Assert.Equal(1f, s.Host.Find("whiteRawImage").GetComponent<RawImage>()!.Color.A, 2);
        s.Host.Run(0.5);
        Assert.Equal(0f, s.Host.Find("whiteRawImage").GetComponent<RawImage>()!.Color.A, 2);
        Assert.False(s.Host.Find("SScanvas").ActiveSelf);
        Assert.Equal(Vector3.Zero, s.Host.Find("SSimage").Transform.LocalScale);

        s.Host.Run(0.15);                                    // 0.85 s: growing
        Assert.True(s.Host.Find("SScanvas").ActiveSelf);
        var scale = s.Host.Find("SSimage").Transform.LocalScale.X;
        Assert.InRange(scale, 0.01f, 0.99f);
        s.Host.Run(0.27);                                    // 1.12 s: full
        Assert.Equal(Vector3.One, s.Host.Find("SSimage").Transform.LocalScale);

        var first = Assert.Single(Photos(s));
        Assert.Equal(Path.Combine(s.Storage.CameraFolder, "hofu" + pressedAt.Ticks + ".png"), first);
        Assert.Equal(first, s.Photo.SavedPath);
        Assert.Contains(Path.GetFileName(first), s.Host.TextOf("Message"));
        Assert.NotNull(s.Host.Find("SSimage").GetComponent<RawImage>()!.Texture);

        // Cancelling hides the preview and the guard and lets go of the texture, but leaves the
        // saved file alone.
        s.Photo.OnCallCancel();
        Assert.False(s.Host.Find("SScanvas").ActiveSelf);
        Assert.False(s.Host.Find("falseUIimage").ActiveSelf);
        Assert.Null(s.Photo.tex);
        // Brings the time since the first press to about 2.6 s, beyond the two-second lock, so the
        // next press counts.
        s.Host.Run(1.5);
        s.Photo.OnClick();
        s.Host.Run(1.2);
        // Cuts off the "hofu" prefix and compares the ticks as numbers, in the order the storage
        // lists the files.
        var names = Photos(s).Select(p => long.Parse(Path.GetFileNameWithoutExtension(p)["hofu".Length..])).ToList();
        Assert.Equal(2, names.Count);
        Assert.True(names[1] > names[0]);
        Assert.Contains(first, s.Storage.Files.Keys);         // the earlier photo stays
    }

    [Fact]
    public void A_failed_write_is_shown_in_the_preview_and_logged()
    {
        var s = Boot();
        // Makes only writes to the camera folder fail. The preview still opens, because that is
        // where the user reads the reason, and neither a path nor a partial file may remain.
        s.Storage.Fail = p => p.StartsWith(s.Storage.CameraFolder);
        s.Photo.OnClick();
        s.Host.Run(1.2);
        Assert.True(s.Host.Find("SScanvas").ActiveSelf);
        Assert.StartsWith("写真を保存できませんでした", s.Host.TextOf("Message"));
        Assert.Contains("No space left on device", s.Host.TextOf("Message"));
        Assert.Contains(s.Host.Log.Lines, l => l.StartsWith("Error : ") && l.Contains("No space left on device"));
        Assert.Null(s.Photo.SavedPath);
        Assert.Empty(s.Storage.Files);
    }

    [Fact]
    public void Sharing_writes_the_cut_out_anew_each_time_and_only_a_post_result_changes_the_line()
    {
        // The cut-out is three quarters of each side: 1080 * 0.75 = 810 and 1920 * 0.75 = 1440.
        var s = Boot(1080, 1920);
        var share = s.Host.Share;
        s.Photo.OnClick();
        s.Host.Run(1.2);
        var saved = s.Storage.Files[s.Photo.SavedPath!];

        // Answers wait for Release, so both share actions start while neither has finished. Each
        // must write its own copy all the same.
        share.Hold = true;
        s.Photo.OnPostTwitter();
        s.Photo.OnPostOther();
        Assert.Equal(2, s.Storage.Writes.Count(p => p == s.Photo.ScreenshotPath));
        var shot = s.Storage.Files[s.Photo.ScreenshotPath];
        Assert.Equal((810, 1440), (shot.Width, shot.Height));
        // Comparing the array itself shows that cutting out the shared picture did not replace the
        // pixels of the saved photo.
        Assert.Same(saved.Rgba, s.Storage.Files[s.Photo.SavedPath!].Rgba);
        Assert.Single(Photos(s));
        Assert.Equal((s.Photo.ScreenshotPath, SaveRenderTextureToPng.ShareLinkDefault + " #SUNDIAL_BELL #ホシフルトケイ "),
            (s.Sheet.Openings.Single().ImagePath, s.Sheet.Openings.Single().Text));
        Assert.Equal(new RecordingShareActions.Call(ShareAction.CopyImage, s.Photo.ScreenshotPath), share.Calls.Single());

        // the picture first, then the post page with the text filled in
        share.Outcomes[ShareAction.OpenUrl] = ShareOutcome.NotAvailable;
        // The first Release ends the picture copy. Only then, within the next frames, is the post
        // page requested, and the second Release answers that. Without the frames in between there
        // would be nothing to release yet.
        share.Release();
        s.Host.Frames(2);
        share.Release();
        s.Host.Frames(2);
        var url = share.Calls.Single(c => c.Action == ShareAction.OpenUrl).Argument;
        Assert.Equal("https://twitter.com/intent/tweet?text=" + Uri.EscapeDataString(SaveRenderTextureToPng.PostLinkDefault + " #ツキカゲリポケット #ツキカゲリ "), url);
        Assert.Equal("Result : NotAvailable", s.Host.TextOf("Result"));

        share.Outcomes.Clear();
        s.Photo.OnPostTwitter();                             // still running: the earlier line stays
        Assert.Equal("Result : NotAvailable", s.Host.TextOf("Result"));
        share.Release();
        s.Host.Frames(2);
        share.Release();
        s.Host.Frames(2);
        Assert.Equal("Result : Success", s.Host.TextOf("Result"));

        // Only the copy is set to fail; opening the page has its default outcome again since the
        // Clear. A failure in the first step alone is thus enough for the line to say Error.
        share.Outcomes[ShareAction.CopyImage] = ShareOutcome.Error;
        s.Photo.OnPostTwitter();
        share.Release(); s.Host.Frames(2); share.Release(); s.Host.Frames(2);
        Assert.Equal("Result : Error", s.Host.TextOf("Result"));
        // Neither a cancelled result nor a share through the sheet may overwrite the line left by
        // the last post.
        s.Photo.OnResult((int)ShareOutcome.Cancelled);
        s.Photo.OnPostOther();
        Assert.Equal("Result : Error", s.Host.TextOf("Result"));

        // The stored link is looked up at each share, so it replaces the default at once, without
        // a restart.
        s.Host.Store.SetString(SaveRenderTextureToPng.ShareLinkKey, "https://example.org/me");
        s.Photo.OnPostOther();
        Assert.Equal("https://example.org/me #SUNDIAL_BELL #ホシフルトケイ ", s.Sheet.Openings[^1].Text);
    }
}
