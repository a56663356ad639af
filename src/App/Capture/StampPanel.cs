using System.Numerics;
using CharaAlarm.App.App;
using CharaAlarm.App.Settings;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Capture;

/// The stamp list: zooms out of nothing from the stamp icon, builds a button per stamp each time
/// it opens and destroys them each time it closes. A tap writes that stamp as stamp.png in the
/// data folder and opens the share sheet with it and an empty text.
public sealed class StampPanel : Component, IStampPanel, IEscapeHandler
{
    /// The stamps, in list order.
    public Sprite?[] StampsImage = [];
    /// Each stamp's picture file (the whole picture its sprite shows).
    public string[] StampFiles = [];
    /// Template of one stamp button; its child "StampImage" shows the stamp.
    public SceneObject? button;
    public SceneObject? stampListView;
    /// The scrolling content that receives the buttons.
    public SceneObject? ContentView;
    public readonly List<SceneObject> list_StampButton = new();
    public bool StampOpen { get; private set; }
    public SceneObject? NoTouchImage;
    /// The last stamp tapped.
    public int select;
    public Image? StampIcon { get; set; }

    public const string FileName = "stamp.png";
    public const string ShareText = "";
    public const double ZoomSeconds = 0.3;
    public static readonly Color IconOpen = new(0.8f, 0.8f, 0.8f, 1f);

    bool closing;

    protected override void Start()
    {
        if (stampListView != null)
        {
            stampListView.Transform.LocalScale = Vector3.Zero;
            stampListView.SetActive(false);
        }
    }

    /// The stamp icon: opens the list, or closes it when it is open.
    public void CallOpenStamp()
    {
        // a second press while it zooms out would tear it down twice
        if (closing) return;
        if (!StampOpen) Open();
        else
        {
            NoTouchImage?.SetActive(true);
            if (StampIcon != null) StampIcon.Color = Color.White;
            Close();
        }
    }

    /// The settings menu closes the list when it opens; it resets the icon itself.
    public void CallCloseStamp()
    {
        if (closing || !StampOpen) return;
        Close();
    }

    void Open()
    {
        StampOpen = true;
        stampListView?.SetActive(true);
        NoTouchImage?.SetActive(true);
        if (StampIcon != null) StampIcon.Color = IconOpen;
        if (button != null && ContentView != null)
        {
            for (int i = 0; i < StampsImage.Length; i++)
            {
                var b = SceneObject.Instantiate(button, ContentView.Transform);
                b.Name = "Stamp" + i;
                if (b.Find("StampImage")?.GetComponent<Image>() is { } image) image.Sprite = StampsImage[i];
                b.SetActive(true);
                list_StampButton.Add(b);
                int index = i;
                b.GetComponent<Button>()?.AddListener(() => OnClickStampButton(index));
            }
        }
        if (select >= 0 && select < list_StampButton.Count && list_StampButton[select].GetComponent<Image>() is { } selected)
            selected.Color = Color.White;
        if (stampListView != null) Scene.Tweens.ScaleTo(stampListView.Transform, Vector3.One, ZoomSeconds);
        if (ContentView != null) ContentView.Transform.LocalPosition = Vector3.Zero;
    }

    void Close()
    {
        closing = true;
        if (stampListView == null) { Teardown(); return; }
        Scene.Tweens.StopAll(stampListView);
        Scene.Tweens.ScaleTo(stampListView.Transform, Vector3.Zero, ZoomSeconds, Teardown);
    }

    void Teardown()
    {
        int n = Math.Min(StampsImage.Length, list_StampButton.Count);
        for (int i = 0; i < n; i++) list_StampButton[i].Destroy();
        list_StampButton.Clear();
        stampListView?.SetActive(false);
        NoTouchImage?.SetActive(false);
        StampOpen = false;
        closing = false;
    }

    public void OnClickStampButton(int index)
    {
        if (index < 0 || index >= StampsImage.Length) return;
        select = index;
        foreach (var b in list_StampButton)
            if (b.GetComponent<Image>() is { } image) image.Color = Color.White;

        var files = Game.Services.Get<IDataFiles>();
        if (files == null || index >= StampFiles.Length)
        {
            Game.Log.Write("data is null");
            return;
        }
        var source = StampFiles[index];
        // the stamp's file is its whole picture, already a PNG
        Game.UiThread.Run(() => files.WriteAllBytes(FileName, File.ReadAllBytes(source)),
            path =>
            {
                if (!SceneObject.IsDestroyed) Game.Services.Get<IShareSheet>()?.OpenShareSheet(ShareText, path);
            },
            e => Game.Log.Write("Error : " + FileName + " could not be written: " + e.Message));
    }

    // above the settings menus, below the dialogs
    public int EscapePriority => 20;

    public bool OnEscape()
    {
        if (!StampOpen) return false;
        CallOpenStamp();
        return true;
    }
}
