using System.Globalization;
using System.Numerics;
using CharaAlarm.App.Settings;
using CharaAlarm.App.Ui;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Background;

/// The photo panel: four slot buttons with thumbnails. A click opens the desktop's picture
/// chooser; the picked photo is turned upright, cut to the slot's frame, saved into the slot and
/// shown at once on its thumbnail and its photo page. A picture file dropped onto a slot button
/// goes the same way.
public sealed class GetGalleryPhotoImage : Component
{
    public Image? image;
    public SceneObject? button;
    public SceneObject? ContentView;
    public List<SceneObject> list_button = new();
    public Sprite?[] bgtex = new Sprite?[PhotoSlots.Count];
    /// The substitute pictures' files, written into a slot when no chooser can be opened.
    public string?[] bgtexPath = new string?[PhotoSlots.Count];
    public Sprite? sampletex;
    public List<Sprite?> list_PhotoBg = new();
    public bool syokai = true;
    public SceneObject? item;
    /// <summary>
    /// The slot the chooser's answer goes to: OnImageLoad and OnUnavailable read it, since the
    /// events carry no slot number.
    /// </summary>
    public int picNo;
    public Text? text;
    public PhotoSlots? slots;

    /// <summary>
    /// The picker whose events are subscribed, null while there is none. It keeps a repeated
    /// OnEnable from subscribing twice.
    /// </summary>
    IGalleryPicker? attached;
    /// <summary>
    /// Set once all slot buttons exist; Update ignores dropped files until then.
    /// </summary>
    bool built;

    IGalleryPicker? Picker => Game.Services.Get<IGalleryPicker>();
    IPictureFiles? Pictures => Game.Services.Get<IPictureFiles>();

    protected override void OnEnable()
    {
        if (Picker is not { } p || attached != null) return;
        attached = p;
        p.ImageSelected += OnImageSelect;
        p.ImageLoaded += OnImageLoad;
        p.VideoSelected += OnVideoSelect;
        p.Error += OnError;
        p.Cancelled += OnCancel;
        p.Unavailable += OnUnavailable;
    }

    protected override void OnDisable()
    {
        // Unsubscribes from the remembered picker rather than asking the services again, so the
        // handlers leave the same object they were added to.
        if (attached is not { } p) return;
        p.ImageSelected -= OnImageSelect;
        p.ImageLoaded -= OnImageLoad;
        p.VideoSelected -= OnVideoSelect;
        p.Error -= OnError;
        p.Cancelled -= OnCancel;
        p.Unavailable -= OnUnavailable;
        attached = null;
    }

    protected override void Start()
    {
        // Any stored value but 0 means the first run is over. On the first run the flag is stored
        // and the slots are seeded, which must come before the loop below reads them.
        if (Game.Settings.GetInt(SettingsKeys.Syokai, SettingsKeys.SyokaiDefault) != 0) syokai = false;
        else
        {
            syokai = true;
            Game.Settings.SetInt(SettingsKeys.Syokai, 1);
        }
        if (syokai)
        {
            slots?.Seed();
            syokai = false;
        }
        if (button == null || ContentView == null) return;
        for (int n = 0; n < PhotoSlots.Count; n++)
        {
            // A slot without a readable picture shows the sample picture; with no sample either,
            // the thumbnail keeps its frame and gets a null sprite.
            var picture = slots?.Read(n) ?? sampletex;
            list_PhotoBg.Add(picture);
            var copy = SceneObject.Instantiate(button, ContentView.Transform);
            copy.Name = button.Name + n.ToString(CultureInfo.InvariantCulture);
            if (copy.Find("Image")?.GetComponent<Image>() is { } thumb)
            {
                if (picture != null) Frame(thumb, PhotoFrame.For(picture.Width, picture.Height));
                thumb.Sprite = picture;
            }
            copy.SetActive(true);
            list_button.Add(copy);
            // The listener needs its own copy of the number: the loop shares one n, so each button
            // would otherwise report PhotoSlots.Count.
            int slot = n;
            copy.GetComponent<Button>()?.AddListener(() => OnClickPhoto(slot));
        }
        built = true;
    }

    static void Frame(Image thumb, PhotoFrame f)
    {
        thumb.RectTransform.SizeDelta = f.Thumbnail;
        thumb.Transform.LocalRotation = f.Rotation;
    }

    public void OnClickPhoto(int index)
    {
        Game.Log.Write(index.ToString(CultureInfo.InvariantCulture));
        // the desktop's chooser is not modal to this window: a click while it is open must not
        // send its answer to another slot
        if (Picker is { Busy: true })
        {
            Say(Game.Texts["photo.chooser_open"]);
            return;
        }
        picNo = index;
        if (Picker is { } p) p.BrowseImage(false, 1f);
        else Substitute(index);
    }

    /// No chooser on this machine: the slot takes its substitute picture.
    void Substitute(int n)
    {
        // Needs the slot's path, the picture service and a substitute file for this slot; if one
        // is missing, the slot stays as it is.
        if (slots?.PathOf(n) is not { } path || Pictures is not { } pictures || bgtexPath[n] is not { } source) return;
        Game.UiThread.Run(() =>
        {
            var pixels = pictures.Load(source);
            pictures.SavePng(pixels, path);
            return pixels;
        }, pixels =>
        {
            var sprite = slots.Replace(n, pixels);
            if (Thumb(n) is { } thumb) thumb.Sprite = sprite;
            if (Page(n) is { } page) page.Sprite = sprite;
        }, Failed);
    }

    // the platform has logged why; `reason` is the user's sentence
    void OnUnavailable(string reason)
    {
        Game.Log.Write("Error : no photo chooser");
        Say(reason);
        Substitute(picNo);
    }

    public void OnImageSelect(string imgPath, ImageOrientation orientation) => Game.Log.Write("Image Location : " + imgPath);

    public void OnImageLoad(string imgPath, PictureHeader header, ImageOrientation orientation)
    {
        Game.Log.Write("Image Location : " + imgPath);
        Process(imgPath, header, picNo);
    }

    public void OnVideoSelect(string vidPath) => Game.Log.Write("Video Location : " + vidPath);

    public void OnError(string errorMsg) => OnError(errorMsg, errorMsg);

    /// `logLine` in English for the log, `shown` as the user reads it.
    public void OnError(string logLine, string shown)
    {
        Game.Log.Write("Error : " + logLine);
        Say(Game.Texts.Format("photo.error", shown));
    }

    public void OnCancel() => Game.Log.Write("Cancel by user");

    void Process(string path, PictureHeader header, int n)
    {
        Say(Game.Texts.Format("photo.location", path, header.Width, header.Height, header.Orientation));
        // portrait or landscape as its owner sees it: a phone photo stored sideways is upright here
        var frame = PhotoFrame.For(header.UprightWidth, header.UprightHeight);
        if (slots?.PathOf(n) is not { } slotPath || Pictures is not { } pictures) return;
        var (w, h) = frame.Stored;
        Game.UiThread.Run(() =>
        {
            var pixels = pictures.LoadCovering(path, w, h);
            pictures.SavePng(pixels, slotPath);
            return pixels;
        }, pixels =>
        {
            var sprite = slots.Replace(n, pixels);
            if (Thumb(n) is { } thumb)
            {
                Frame(thumb, frame);
                thumb.Sprite = sprite;
            }
            if (Page(n) is { } page)
            {
                page.Sprite = sprite;
                page.RectTransform.SizeDelta = frame.Page;
                page.Transform.LocalRotation = frame.Rotation;
            }
        }, Failed);
    }

    /// Whatever went wrong with the picture (unreadable, refused, disk full): one line and a message; the slot stays.
    void Failed(Exception e)
    {
        Game.Log.Write("Error : " + e.Message);
        // the system's own words (a full disk, a folder not allowed) follow a sentence of ours
        Say(Game.Texts.Format("photo.error", e is PictureException p ? p.For(Game.Texts) : Game.Texts.Format("photo.reason.not_kept", e.Message)));
    }

    // a long path is shortened in the middle so the line keeps its type size
    void Say(string line)
    {
        if (text == null) return;
        var style = new TextStyle(text.FontSize, text.Color, text.OutlineColor, text.OutlineWidth, text.Bold);
        text.Value = PathElision.Fit(line, s => Game.Services.Text.Measure(s, style).Width, text.RectTransform.Size.X);
    }

    /// <summary>
    /// Gives null while the button for this slot has not been built, and callers then skip the
    /// thumbnail.
    /// </summary>
    Image? Thumb(int n) => n < list_button.Count ? list_button[n].Find("Image")?.GetComponent<Image>() : null;
    /// <summary>
    /// Pages are found by name: slot 2 shows on the child "2/Image" of item, so renaming a page
    /// cuts it off from its slot.
    /// </summary>
    Image? Page(int n) => item?.Find(n.ToString(CultureInfo.InvariantCulture) + "/Image")?.GetComponent<Image>();

    /// The slot button under a canvas point, or −1.
    public int SlotAt(Vector2 point)
    {
        // Tests the buttons in slot order, so the lowest slot wins where two overlap.
        for (int n = 0; n < list_button.Count; n++)
            if (list_button[n].RectTransform.Contains(point)) return n;
        return -1;
    }

    protected override void Update()
    {
        if (!built || Game.Input.DroppedFiles.Count == 0) return;
        int n = SlotAt(Game.Input.PointerPosition);
        if (n < 0 || Pictures is not { } pictures) return;
        // Only the first of several dropped files is used.
        var path = Game.Input.DroppedFiles[0];
        picNo = n;
        Game.Log.Write("Image Location : " + path);
        // A dropped file comes without a header, so it is probed first. Process gets the slot from
        // the captured n, so a later click that changes picNo does not redirect this drop.
        Game.UiThread.Run(() => pictures.Probe(path), header => Process(path, header, n), Failed);
    }

    protected override Component CloneForCopy()
    {
        var c = (GetGalleryPhotoImage)base.CloneForCopy();
        // Start fills these lists, so a copy begins with empty ones and does not add its buttons
        // to the source's list.
        c.list_button = new();
        c.list_PhotoBg = new();
        return c;
    }
}
