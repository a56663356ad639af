/*
 * Boots the app on a headless host for the photo tests and drives it by clicking named buttons and
 * running frames. The constructor registers the services, runs the optional hook and starts the
 * scenes; OpenPhotoMenu must then come before Pick, which clicks a slot and lets Settle run the
 * answer through. Results are read from the Data folder, Thumb and Page, until Dispose deletes the
 * folder.
 */
using System.Diagnostics;
using CharaAlarm.App.Background;
using CharaAlarm.App.Content;
using CharaAlarm.App.Scenes;
using CharaAlarm.App.Settings;
using CharaAlarm.Desktop.Gallery;
using CharaAlarm.Desktop.Imaging;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Headless;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.Desktop.Tests.Photos;

/// The real app on the headless host with the real picture files and the desktop gallery picker,
/// whose chooser the test answers; slots live in a temporary data folder.
sealed class PhotoHost : IDisposable
{
    /// <summary>
    /// Loaded on first use and shared by all hosts; Lazy also keeps a failure, so later accesses
    /// rethrow it.
    /// </summary>
    static readonly Lazy<ContentCatalogue> catalogue = new(() => ContentCatalogue.Load(ContentLocator.Find()
        ?? throw new InvalidOperationException("content/ not found")));

    public static ContentCatalogue Content => catalogue.Value;
    public readonly DirectoryInfo Data = Directory.CreateTempSubdirectory("chara-photos-");
    public HeadlessHost Host { get; }
    public MemorySettingsStore Store { get; }
    /// The next answer of the chooser.
    public ChooserAnswer Answer = ChooserAnswer.Cancelled;
    public int ChooserOpened;

    public PhotoHost(MemorySettingsStore? store = null, Action<PhotoHost>? beforeStart = null)
    {
        // Passing in an earlier host's store starts the app with the settings that one left.
        Store = store ?? new MemorySettingsStore();
        Host = new HeadlessHost(new DateTime(2024, 5, 1, 9, 0, 0), store: Store);
        Host.Services.Add<ISystemBars>(new NoSystemBars());
        var pictures = new SkiaPictureFiles();
        Host.Services.Add<IDataFiles>(new DataFiles(Data.FullName));
        Host.Services.Add<IPictureFiles>(pictures);
        Host.Services.Add<IGalleryPicker>(new DesktopGalleryPicker(Host.Game.UiThread, pictures, Host.Log, () => Host.Game.Texts)
        {
            Chooser = () => { ChooserOpened++; return Task.FromResult(Answer); },
        });
        // The services are registered but no scene has started, so the hook can still prepare Data
        // or Store.
        beforeStart?.Invoke(this);
        AppScenes.Start(Host.Game, Content);
        Host.RunUntil(() => Host.Game.Scenes.Active?.Name == "Main", 10);
        Host.Run(2.1);
    }

    public void Dispose() => Data.Delete(true);

    public string Slot(int n) => Path.Combine(Data.FullName, PhotoSlots.FileName(n));
    public static byte[] SampleBytes => File.ReadAllBytes(Content.Path(Content.Photos.Sample));
    public PhotoSlots Slots => Host.Find("Background").GetComponent<PhotoSlots>()!;
    /// <summary>
    /// Includes inactive objects, so the panel is found while its menu is closed.
    /// </summary>
    public GetGalleryPhotoImage Panel => Host.Scene.FindObjectOfType<GetGalleryPhotoImage>(includeInactive: true)!;
    public IGalleryPicker Picker => Host.Services.Get<IGalleryPicker>()!;

    public void OpenPhotoMenu()
    {
        Host.Click("SettingsButton");
        Host.Run(0.4);
        Host.Click("PhotoBgMenuButton");
        Host.Run(0.4);
    }

    /// Runs frames until the chooser's answer (from its own thread) has been handled.
    public void Settle()
    {
        var sw = Stopwatch.StartNew();
        do
        {
            Host.Frames();
            // An idle picker is not enough: work queued for the UI thread still needs a frame to
            // run. After 20 seconds the loop ends without throwing, leaving the failure to the
            // test's asserts.
            if (!Picker.Busy && Host.Game.UiThread.Pending == 0) break;
            Thread.Sleep(2);
        } while (sw.Elapsed < TimeSpan.FromSeconds(20));
        Host.Frames(2);
    }

    public void Pick(int slot, ChooserAnswer answer)
    {
        // Set before the click, because the chooser reads Answer at the moment it opens.
        Answer = answer;
        Host.Click("PhotoButton" + slot);
        Settle();
    }

    public Image Thumb(int n) => Host.Find("PhotoButton" + n).Find("Image")!.GetComponent<Image>()!;
    public Image Page(int n) => Host.Find("PhotoList").Find(n + "/Image")!.GetComponent<Image>()!;
}
