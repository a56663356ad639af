/*
 * Checks the photo menu from end to end: each test starts a headless app through PhotoHost,
 * usually with a prepared settings store and slot files already on disk, and opens the menu. A
 * picture then arrives through a chooser answer, a click or a drop, and the test looks at the slot
 * file, the thumbnail, the background page, the status line and the log. The "Syokai" setting and
 * the four slot files belong together, because an opening without the setting writes the sample
 * over the slots. Refused or cancelled picks are compared with a snapshot taken before them. Two
 * tests register a gallery picker of their own before opening the menu, to hold the chooser open
 * or to shorten the time limit on reading.
 */
using System.Numerics;
using CharaAlarm.App.Background;
using CharaAlarm.App.Settings;
using CharaAlarm.Desktop.Gallery;
using CharaAlarm.Desktop.Imaging;
using CharaAlarm.Desktop.Storage;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Headless;
using SkiaSharp;
using static CharaAlarm.Desktop.Tests.Photos.PhotoFixtures;

namespace CharaAlarm.Desktop.Tests.Photos;

public class PhotoPanelTests
{
    /// <summary>
    /// Reads the turn about the z axis from the quaternion as 2·atan2(z, w); it holds only for a
    /// rotation about z alone. A quarter turn clockwise has z = -0.7071 and w = 0.7071, so atan2
    /// gives -45° and the result is -90. Rounding to whole degrees lets the tests compare with
    /// exact equality.
    /// </summary>
    static float Degrees(CharaAlarm.Engine.Ui.Image img)
    {
        var q = img.Transform.LocalRotation;
        return MathF.Round(2 * MathF.Atan2(q.Z, q.W) * 180 / MathF.PI);
    }

    /// The slot files an earlier run seeded.
    static void SeedFiles(PhotoHost h)
    {
        // Goes with PhotoBackgroundOn(seeded: true): without that setting the first opening would
        // overwrite these files, whatever they held.
        for (int n = 0; n < 4; n++) File.WriteAllBytes(h.Slot(n), PhotoHost.SampleBytes);
    }

    /// <summary>
    /// Turns the photo background on, so that the pages have something to show before the menu is
    /// opened. With seeded false the "Syokai" key stays absent rather than being set to 0, as in a
    /// store where the menu has not been opened yet.
    /// </summary>
    static MemorySettingsStore PhotoBackgroundOn(bool seeded)
    {
        var s = new MemorySettingsStore();
        s.SetInt(SettingsKeys.BgSwitchKey, 1);
        if (seeded) s.SetInt(SettingsKeys.Syokai, 1);
        return s;
    }

    [Fact]
    public void Before_the_photo_menu_was_opened_the_pages_show_the_sample_and_read_no_file()
    {
        using var app = new PhotoHost(PhotoBackgroundOn(seeded: false));
        // The pages already show a sprite here, so a count of zero proves that it did not come
        // from a slot file.
        Assert.Equal(0, app.Slots.Decodes);
        Assert.Empty(app.Data.GetFiles("screenshot*"));
        for (int n = 0; n < 4; n++) Assert.Equal("sample", app.Page(n).Sprite!.Name);
    }

    [Fact]
    public void The_first_opening_seeds_four_slots_with_the_sample_and_shows_them()
    {
        using var app = new PhotoHost();
        app.OpenPhotoMenu();
        // The default of 0 makes the check fail if the opening did not store the key at all.
        Assert.Equal(1, app.Store.GetInt(SettingsKeys.Syokai, 0));
        for (int n = 0; n < 4; n++)
        {
            Assert.Equal(PhotoHost.SampleBytes, File.ReadAllBytes(app.Slot(n)));
            Assert.Equal("screenshot" + n, app.Thumb(n).Sprite!.Name);
            Assert.Equal(new Vector2(256, 455), app.Thumb(n).RectTransform.SizeDelta);
        }
        // One decode for each slot: seeding and showing them must not read a file twice.
        Assert.Equal(4, app.Slots.Decodes);
    }

    [Fact]
    public void After_a_reset_the_next_opening_writes_the_sample_over_every_slot()
    {
        // The 64 × 64 pictures differ from the sample and the store has no "Syokai", so the slots
        // can only equal the sample afterwards if the opening replaced files that were already
        // there.
        using var app = new PhotoHost(beforeStart: h =>
        {
            // slots from before the reset; the reset deleted "Syokai"
            for (int n = 0; n < 4; n++) File.WriteAllBytes(h.Slot(n), Photo(64, 64, SKEncodedImageFormat.Png));
        });
        app.OpenPhotoMenu();
        for (int n = 0; n < 4; n++) Assert.Equal(PhotoHost.SampleBytes, File.ReadAllBytes(app.Slot(n)));
    }

    [Fact]
    public void A_landscape_phone_photo_goes_into_slot_2_as_1280_by_720_lying_on_its_side()
    {
        using var app = new PhotoHost(PhotoBackgroundOn(seeded: true), SeedFiles);
        app.OpenPhotoMenu();
        var photo = Path.Combine(app.Data.FullName, "holiday.jpg");
        File.WriteAllBytes(photo, Photo(4032, 3024));
        // Slot 2 rather than 0, so that a picture put into the first slot by mistake would be
        // noticed.
        app.Pick(2, ChooserAnswer.Picked(photo));

        Assert.Contains("Image Location : " + photo, app.Host.Log.Lines);
        var stored = new SkiaPictureFiles().Probe(app.Slot(2));
        Assert.Equal((1280, 720), (stored.Width, stored.Height));
        Assert.Equal(SKEncodedImageFormat.Png, SKCodec.Create(app.Slot(2))!.EncodedFormat);
        // The sprite is wider than high and is turned by -90°, so 455 × 256 covers the same
        // upright 256 × 455 area as a portrait thumbnail. Size and turn have to change together,
        // or the picture would stick out of its button.
        Assert.Equal((new Vector2(455, 256), -90f), (app.Thumb(2).RectTransform.SizeDelta, Degrees(app.Thumb(2))));
        Assert.Equal((new Vector2(1280, 720), -90f), (app.Page(2).RectTransform.SizeDelta, Degrees(app.Page(2))));
        // Thumbnail and page share one sprite object, so a picked picture is not decoded
        // separately for each of them.
        Assert.Same(app.Thumb(2).Sprite, app.Page(2).Sprite);
        Assert.Equal((1280f, 720f), (app.Page(2).Sprite!.Width, app.Page(2).Sprite!.Height));
        // the whole path is in the log; on screen a long one is shortened in the middle to fit
        var status = app.Host.TextOf("PhotoStatusText");
        Assert.StartsWith("Image Location : ", status);
        // The size shown is that of the picked photo, 4032 × 3024, and not the 1280 × 720 that was
        // stored.
        Assert.EndsWith("横 : 4032縦 : 3024@ : Up", status);
        // the other slots are as they were
        Assert.Equal(PhotoHost.SampleBytes, File.ReadAllBytes(app.Slot(1)));
    }

    /// <summary>
    /// The tag is the EXIF orientation, and 6 and 8 swap the sides. 4032 × 3024 with tag 6 stands
    /// as 3024 × 4032 and is stored as 720 × 1280; 3024 × 4032 with tag 8 becomes 4032 × 3024 and
    /// is stored as 1280 × 720. Deciding on the stored sides would get both of these the wrong way
    /// round.
    /// </summary>
    [Theory]
    [InlineData(4032, 3024, 6, 720, 1280)]     // a phone photo stored sideways stands upright: portrait
    [InlineData(1000, 1000, 1, 720, 1280)]     // square counts as portrait
    [InlineData(3024, 4032, 8, 1280, 720)]
    public void Portrait_or_landscape_is_decided_on_the_upright_picture(int w, int h, ushort tag, int storedW, int storedH)
    {
        using var app = new PhotoHost(PhotoBackgroundOn(seeded: true), SeedFiles);
        app.OpenPhotoMenu();
        var photo = Path.Combine(app.Data.FullName, "p.jpg");
        File.WriteAllBytes(photo, Photo(w, h, exifOrientation: tag));
        app.Pick(0, ChooserAnswer.Picked(photo));
        var stored = new SkiaPictureFiles().Load(app.Slot(0));
        Assert.Equal((storedW, storedH), (stored.Width, stored.Height));
        // Only a picture stored wider than high is laid on its side; a portrait or square one
        // keeps a rotation of 0.
        Assert.Equal(storedW > storedH ? -90f : 0f, Degrees(app.Thumb(0)));
    }

    /// <summary>
    /// Three ways to fail: a JPEG that breaks off after 700 bytes, plain text under a picture's
    /// name, and a PNG whose header announces a huge size. Each has to be refused by its content,
    /// as the file names all look like pictures.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "cut.jpg", Photo(800, 600)[..700] },
        { "notes.png", "shopping: milk, eggs\n"u8.ToArray() },
        { "bomb.png", HugePngHeader() },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_cannot_be_used_leaves_the_slot_as_it_was_with_an_error_line(string name, byte[] bytes)
    {
        using var app = new PhotoHost(PhotoBackgroundOn(seeded: true), SeedFiles);
        app.OpenPhotoMenu();
        var before = File.ReadAllBytes(app.Slot(1));
        // Kept as a reference, so that the check below also notices a sprite that was decoded anew
        // from the unchanged file.
        var thumb = app.Thumb(1).Sprite;
        var photo = Path.Combine(app.Data.FullName, name);
        File.WriteAllBytes(photo, bytes);
        app.Pick(1, ChooserAnswer.Picked(photo));

        Assert.Equal(before, File.ReadAllBytes(app.Slot(1)));
        Assert.Same(thumb, app.Thumb(1).Sprite);
        Assert.Single(app.Host.Log.Lines, l => l.StartsWith("Error : ", StringComparison.Ordinal));
        // No language is set in this store, and the status line then comes out in Japanese.
        Assert.StartsWith("エラー：", app.Host.TextOf("PhotoStatusText"));
        // The pattern matches hidden temporary files; a refused pick must not leave one beside the
        // slots.
        Assert.Empty(app.Data.GetFiles(".*.tmp"));
    }

    // the status line is worded in the display language, the log line stays English
    [Theory]
    [InlineData("std", "エラー：このアプリで読める画像ではありません: ")]
    [InlineData("en", "Error: Not a picture this app can read: ")]
    [InlineData("zh-Hans", "错误：不是本应用能读取的图片：")]
    public void A_file_that_is_no_picture_is_told_in_the_display_language(string language, string shown)
    {
        var store = PhotoBackgroundOn(seeded: true);
        // The language has to be in the store before PhotoHost starts the app with it.
        store.SetString(SettingsKeys.LangSelect, language);
        using var app = new PhotoHost(store, SeedFiles);
        app.OpenPhotoMenu();
        var photo = Path.Combine(app.Data.FullName, "notes.png");
        File.WriteAllBytes(photo, "shopping: milk, eggs\n"u8.ToArray());
        app.Pick(1, ChooserAnswer.Picked(photo));

        // Only the start is compared, because the path that follows may be shortened on screen;
        // the log line below carries it in full.
        Assert.StartsWith(shown, app.Host.TextOf("PhotoStatusText"));
        Assert.Contains("Error : the file is not a picture this app can read: " + photo, app.Host.Log.Lines);
    }

    // what the system said follows a sentence of ours in the display language
    [Theory]
    [InlineData("en", "chooser")]
    [InlineData("std", "chooser")]
    [InlineData("en", "slot")]
    [InlineData("zh-Hans", "slot")]
    public void A_system_message_is_shown_after_a_sentence_in_the_display_language(string language, string failing)
    {
        var store = PhotoBackgroundOn(seeded: true);
        store.SetString(SettingsKeys.LangSelect, language);
        using var app = new PhotoHost(store, SeedFiles);
        app.OpenPhotoMenu();
        var texts = app.Host.Game.Texts;
        if (failing == "chooser")
        {
            // The expected text nests two formats: the system's message goes into the chooser
            // sentence, and that sentence into the error line. A hard-coded sentence in either
            // place would fail for one of the languages.
            app.Pick(1, ChooserAnswer.Failed("org.freedesktop.DBus.Error.NoReply: no reply"));
            Assert.Equal(texts.Format("photo.error", texts.Format("photo.chooser_failed", "org.freedesktop.DBus.Error.NoReply: no reply")),
                app.Host.TextOf("PhotoStatusText"));
            return;
        }
        // the slot's file cannot be replaced: a folder stands in its place
        File.Delete(app.Slot(1));
        // The file has to go first, since a folder cannot be created under a name that is taken.
        // The picked photo itself is good, so the failure comes from storing it and not from
        // reading it.
        Directory.CreateDirectory(app.Slot(1));
        var photo = Path.Combine(app.Data.FullName, "next.jpg");
        File.WriteAllBytes(photo, Photo(600, 800));
        app.Pick(1, ChooserAnswer.Picked(photo));
        // Formatting the error text with an empty detail gives just its opening words, which is
        // enough to recognise the line in any language.
        app.Host.RunUntil(() => app.Host.TextOf("PhotoStatusText").StartsWith(texts.Format("photo.error", ""), StringComparison.Ordinal), 20);
        // Cuts off "Error : " and keeps the system's own message, which the status line must
        // repeat inside its translated sentence.
        var line = Assert.Single(app.Host.Log.Lines, l => l.StartsWith("Error : ", StringComparison.Ordinal))["Error : ".Length..];
        // the detail's path may be shortened to keep the line's type size
        var around = texts.Format("photo.error", texts.Format("photo.reason.not_kept", "\u0001")).Split('\u0001');
        var shown = app.Host.TextOf("PhotoStatusText");
        // Ten characters of the detail are compared, as its middle may be missing on screen.
        Assert.StartsWith(around[0] + line[..10], shown);
        Assert.EndsWith(around[1], shown);
    }

    [Fact]
    public void Cancelling_the_chooser_changes_nothing()
    {
        using var app = new PhotoHost(PhotoBackgroundOn(seeded: true), SeedFiles);
        app.OpenPhotoMenu();
        // All four slots are kept, not just slot 3, so a cancel that touched a neighbour would
        // fail too.
        var before = Enumerable.Range(0, 4).Select(n => File.ReadAllBytes(app.Slot(n))).ToArray();
        app.Pick(3, ChooserAnswer.Cancelled);
        // Shows that the chooser really was opened, so "nothing changed" is not merely a click
        // that was lost.
        Assert.Equal(1, app.ChooserOpened);
        Assert.Contains("Cancel by user", app.Host.Log.Lines);
        Assert.Equal(before, Enumerable.Range(0, 4).Select(n => File.ReadAllBytes(app.Slot(n))).ToArray());
        Assert.Equal("screenshot3", app.Thumb(3).Sprite!.Name);
    }

    [Fact]
    public void An_unreadable_slot_keeps_its_button_shows_the_sample_and_a_pick_repairs_it()
    {
        using var app = new PhotoHost(PhotoBackgroundOn(seeded: true), h =>
        {
            for (int n = 0; n < 4; n++) File.WriteAllBytes(h.Slot(n), PhotoHost.SampleBytes);
            // Overwrites one good slot, leaving the other three readable, so a single bad file can
            // be seen not to cost any button.
            File.WriteAllBytes(h.Slot(1), "garbage"u8.ToArray());
        });
        app.OpenPhotoMenu();
        for (int n = 0; n < 4; n++) Assert.NotNull(app.Host.Scene.Find("PhotoButton" + n));
        Assert.Equal("sample", app.Thumb(1).Sprite!.Name);
        Assert.Equal("sample", app.Page(1).Sprite!.Name);
        // one line names the file, however often pages are updated
        Assert.Single(app.Host.Log.Lines, l => l.Contains(app.Slot(1)));

        var photo = Path.Combine(app.Data.FullName, "fix.jpg");
        File.WriteAllBytes(photo, Photo(600, 800));
        app.Pick(1, ChooserAnswer.Picked(photo));
        Assert.Equal((720, 1280), (new SkiaPictureFiles().Load(app.Slot(1)).Width, 1280));
        // The name goes from "sample" back to "screenshot1": the earlier failure to read the slot
        // must not be remembered once its file has been replaced.
        Assert.Equal("screenshot1", app.Thumb(1).Sprite!.Name);
    }

    [Fact]
    public void Turning_pages_decodes_no_slot_again_unless_its_file_changed()
    {
        using var app = new PhotoHost(PhotoBackgroundOn(seeded: true), SeedFiles);
        app.OpenPhotoMenu();
        // The baseline is taken after the opening, so the decodes that the first display needs do
        // not count.
        int decodes = app.Slots.Decodes;
        var list = app.Host.Find("PhotoList").GetComponent<InfiniteScroll>()!;
        var controller = app.Host.Find("PhotoList").GetComponent<ItemControllerLimited>()!;
        // Twenty page updates in all, five for each slot, as scrolling back and forth would cause.
        for (int round = 0; round < 5; round++)
            for (int n = 0; n < 4; n++) controller.OnUpdateItem(n, app.Host.Find("PhotoList").Find(n.ToString())!);
        Assert.Equal(decodes, app.Slots.Decodes);

        // another program replaced slot 0: the next page update decodes that one again
        File.WriteAllBytes(app.Slot(0), Photo(720, 1280, SKEncodedImageFormat.Png));
        // The write time is moved a minute ahead so that the change shows whatever the file
        // system's time resolution; a rewrite soon after seeding could otherwise carry the same
        // time.
        File.SetLastWriteTimeUtc(app.Slot(0), DateTime.UtcNow.AddMinutes(1));
        controller.OnUpdateItem(0, app.Host.Find("PhotoList").Find("0")!);
        // Exactly one more: the other three slots must keep their decoded pictures.
        Assert.Equal(decodes + 1, app.Slots.Decodes);
        Assert.True(list.itemList.Count == 9);
    }

    [Fact]
    public void A_picture_dropped_on_a_slot_button_goes_into_that_slot()
    {
        using var app = new PhotoHost(PhotoBackgroundOn(seeded: true), SeedFiles);
        app.OpenPhotoMenu();
        var photo = Path.Combine(app.Data.FullName, "dropped.jpg");
        File.WriteAllBytes(photo, Photo(500, 900));
        Span<Vector2> c = stackalloc Vector2[4];
        app.Host.Find("PhotoButton3").RectTransform.GetWorldCorners(c);
        // Corners 0 and 2 lie opposite each other, so their mean is the button's centre: (100,
        // 200) and (300, 600) give (200, 400). The drop position alone tells the app which slot is
        // meant.
        app.Host.Input.Drop((c[0] + c[2]) / 2, photo);
        app.Settle();
        var stored = new SkiaPictureFiles().Load(app.Slot(3));
        Assert.Equal((720, 1280), (stored.Width, stored.Height));
        // The test photo is red in its upper half, and after scaling the border lies near row 640
        // of 1280. Row 300 is well inside the red, so this shows that the dropped photo, upright,
        // is what was stored.
        Assert.True(IsRed(At(stored, 360, 300)));
        Assert.Equal(PhotoHost.SampleBytes, File.ReadAllBytes(app.Slot(2)));
    }

    [Fact]
    public void Without_any_chooser_the_panel_says_so_and_the_slot_takes_its_substitute()
    {
        using var app = new PhotoHost(PhotoBackgroundOn(seeded: true), SeedFiles);
        app.OpenPhotoMenu();
        app.Pick(0, ChooserAnswer.NotAvailable("no session bus; zenity is not installed"));
        // the tools' own words go to the log; the user reads what would help
        var texts = app.Host.Game.Texts;
        Assert.Equal(texts.Format("photo.no_chooser", texts["photo.reason.needs_chooser"]), app.Host.TextOf("PhotoStatusText"));
        Assert.Contains(app.Host.Log.Lines, l => l.EndsWith("no session bus; zenity is not installed", StringComparison.Ordinal));
        var substitute = new SkiaPictureFiles().Load(PhotoHost.Content.Path(PhotoHost.Content.Photos.Substitutes[0]));
        // Pixels are compared and not file bytes, because the same picture can be encoded as
        // different files.
        Assert.Equal(substitute.Rgba, new SkiaPictureFiles().Load(app.Slot(0)).Rgba);
    }

    [Fact]
    public void One_pick_at_a_time_a_second_click_while_the_chooser_is_open_is_ignored()
    {
        // Keeps the chooser open: the task it returns finishes only at SetResult below, which
        // leaves time for the second click.
        var open = new TaskCompletionSource<ChooserAnswer>();
        int opened = 0;
        using var app = new PhotoHost(PhotoBackgroundOn(seeded: true), SeedFiles);
        // Registered before the photo menu is opened, so that both clicks meet this picker. The
        // count goes through Interlocked because the chooser runs on a pool thread while the test
        // reads it.
        app.Host.Services.Add<IGalleryPicker>(new DesktopGalleryPicker(app.Host.Game.UiThread, new SkiaPictureFiles(), app.Host.Log, () => app.Host.Game.Texts)
        {
            Chooser = () => { Interlocked.Increment(ref opened); return open.Task; },
        });
        app.OpenPhotoMenu();
        app.Host.Click("PhotoButton0");
        app.Host.Click("PhotoButton1");
        // the chooser opens on a pool thread
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref opened) > 0, TimeSpan.FromSeconds(20)), "no chooser opened");
        Assert.Equal(app.Host.Game.Texts["photo.chooser_open"], app.Host.TextOf("PhotoStatusText"));
        var photo = Path.Combine(app.Data.FullName, "late.jpg");
        File.WriteAllBytes(photo, Photo(600, 800));
        open.SetResult(ChooserAnswer.Picked(photo));
        app.Settle();
        // the answer goes to the slot the chooser was opened for
        Assert.False(app.Picker.Busy);
        Assert.True(IsRed(At(new SkiaPictureFiles().Load(app.Slot(0)), 360, 300)));
        Assert.Equal(PhotoHost.SampleBytes, File.ReadAllBytes(app.Slot(1)));
        // Counted at the very end, since a second chooser would also open on a pool thread and
        // might show up late.
        Assert.Equal(1, Volatile.Read(ref opened));
    }

    /// A stream that gives nothing until released, as a file on a stalled network share does.
    sealed class StalledStream(ManualResetEventSlim release) : Stream
    {
        /// <summary>
        /// Returns 0, the end of the stream, once released, so the blocked reader can finish
        /// instead of hanging on after the test.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) { release.Wait(); return 0; }
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => 0; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    /// <summary>
    /// A FIFO blocks whoever opens it for reading until a writer comes, directly or through a link;
    /// the stalled stream opens at once and blocks on the first read. The first two need no wait if
    /// the file type is checked, while the third can only be ended by a time limit.
    /// </summary>
    [Theory]
    [InlineData("fifo")]
    [InlineData("link to a fifo")]
    [InlineData("stalled")]
    public void A_pick_that_cannot_be_read_is_refused_in_time_and_the_next_pick_is_taken(string kind)
    {
        using var release = new ManualResetEventSlim();
        using var app = new PhotoHost(PhotoBackgroundOn(seeded: true), SeedFiles);
        var stalled = Path.Combine(app.Data.FullName, "share", "photo.jpg");
        var pictures = new SkiaPictureFiles
        {
            Opener = p => p == stalled ? new StalledStream(release) : RegularFile.OpenRead(p),
        };
        app.Host.Services.Add<IPictureFiles>(pictures);
        var picker = new DesktopGalleryPicker(app.Host.Game.UiThread, pictures, app.Host.Log, () => app.Host.Game.Texts)
        {
            Chooser = () => { app.ChooserOpened++; return Task.FromResult(app.Answer); },
            ProbeLimit = TimeSpan.FromMilliseconds(300),
        };
        app.Host.Services.Add<IGalleryPicker>(picker);
        string Fifo(string path)
        {
            System.Diagnostics.Process.Start("mkfifo", [path]).WaitForExit();
            return path;
        }
        // Only the chosen arm runs, so "stalled" makes no FIFO. For the link, FullName is the path
        // of the link itself, not of the pipe it points to.
        var picked = kind switch
        {
            "fifo" => Fifo(Path.Combine(app.Data.FullName, "pipe.jpg")),
            "link to a fifo" => File.CreateSymbolicLink(Path.Combine(app.Data.FullName, "link.jpg"),
                Fifo(Path.Combine(app.Data.FullName, "pipe.jpg"))).FullName,
            _ => stalled,
        };
        try
        {
            app.OpenPhotoMenu();
            var before = File.ReadAllBytes(app.Slot(1));
            app.Pick(1, ChooserAnswer.Picked(picked));
            // A picker still busy here would ignore the next click, and the refused file would
            // have blocked the panel for good.
            Assert.False(app.Picker.Busy);
            Assert.StartsWith(app.Host.Game.Texts.Format("photo.error", ""), app.Host.TextOf("PhotoStatusText"));
            Assert.Equal(before, File.ReadAllBytes(app.Slot(1)));

            // the next click opens the chooser again and its picture goes in (a real probe under
            // a loaded machine can take longer than the short limit the stalled read needed)
            picker.ProbeLimit = TimeSpan.FromSeconds(60);
            var photo = Path.Combine(app.Data.FullName, "next.jpg");
            File.WriteAllBytes(photo, Photo(600, 800));
            app.Pick(1, ChooserAnswer.Picked(photo));
            Assert.Equal(2, app.ChooserOpened);
            Assert.NotEqual(app.Host.Game.Texts["photo.chooser_open"], app.Host.TextOf("PhotoStatusText"));
            Assert.True(IsRed(At(new SkiaPictureFiles().Load(app.Slot(1)), 360, 300)));
        }
        finally { release.Set(); }
    }
}
