using CharaAlarm.App.Character;
using CharaAlarm.App.Content;
using CharaAlarm.App.Settings;
using CharaAlarm.App.Tests.Support;
using CharaAlarm.Engine.Headless;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Tests.Character;

/// The selection levels keep their current values in statics that every clock screen sets at
/// load, so the tests that load one must not run beside each other.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SelectionStatics
{
    public const string Name = "Selection statics";
}

/// The app on the clock screen, walked through the dress-up menus as a user would.
public sealed class DressUpHost
{
    public const double Slide = 0.35;

    public HeadlessHost Host { get; }
    DressUpHost(HeadlessHost host) => Host = host;

    /// The clock screen at 2024-05-01 07:00:00 over a store holding these integer keys.
    public static DressUpHost Start(params (string Key, int Value)[] stored)
    {
        var store = new MemorySettingsStore();
        foreach (var (k, v) in stored) store.SetInt(k, v);
        return Start(store);
    }

    public static DressUpHost Start(MemorySettingsStore store) =>
        new(AppHost.StartOnClock(new DateTime(2024, 5, 1, 7, 0, 0), store));

    public static ContentCatalogue Content => AppHost.Content;
    public MemorySettingsStore Store => (MemorySettingsStore)Host.Store;
    public ClockSettingsUiScript Menus => Host.Find("ClockSettings").GetComponent<ClockSettingsUiScript>()!;
    public NotificationScript Notification => Host.Find("ClockMain").GetComponent<NotificationScript>()!;
    public CharaSelecterPanel4 FacePanel => Host.Scene.FindObjectOfType<CharaSelecterPanel4>(true)!;
    public TouchBody Touch => Host.Scene.FindObjectOfType<TouchBody>(true)!;
    public Sprite? BodyLayer => Host.Find("ClockChara").GetComponent<Image>()!.Sprite;
    public Sprite? FaceLayer => Host.Find("ClockCharaFace").GetComponent<Image>()!.Sprite;
    public bool Guarded => Host.Find("TouchNoTouchImage").ActiveSelf;

    /// The sprites the catalogue holds for a figure and a face overlay.
    public Sprite? Figure(int c, int b, int p) =>
        Host.Game.Assets.LoadSprite(Content.Path(Content.Characters[c].Bodies[b].Poses[p].Figure));
    public Sprite? Face(int c, int b, int p, int f) =>
        Host.Game.Assets.LoadSprite(Content.Path(Content.Characters[c].Bodies[b].Poses[p].Faces[f].Overlay));

    public void Tap(string name, double wait = Slide)
    {
        Host.Click(name);
        Host.Run(wait);
    }

    public void OpenCharacterMenu()
    {
        Tap("SettingsButton");
        Tap("CharaMenuButton");
    }

    /// Character, body and pose through the menus, up to the face panel.
    public void PickUpToFaces(int c, int b, int p)
    {
        OpenCharacterMenu();
        Tap("CharaItem" + c);
        Tap("BodyItem" + b);
        Tap("PoseItem" + p);
    }

    public void SelectThroughMenus(int c, int b, int p, int f)
    {
        PickUpToFaces(c, b, p);
        Tap("FaceItem" + f);
    }

    public List<string> PlayedClips => Host.Audio.Played.Select(p => p.Clip.Name).ToList();
}
