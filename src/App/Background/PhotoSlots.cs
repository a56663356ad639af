using System.Globalization;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Background;

/// The four photo slot files and their pictures. A slot is read again only when its file changed
/// (size or write time), so turning pages never decodes. Where the renderer can show the slot's
/// file itself, the picture is its file texture: decoded when drawn, at the size drawn (a thumbnail
/// small), and let go again while nothing draws it, so four photos do not stay resident at full
/// size all day once the photo menu was opened. The pictures are released with the clock screen.
public sealed class PhotoSlots : Component
{
    public const int Count = 4;

    /// The sample picture's file (its bytes are the PNG the slots are seeded with) and its sprite.
    public string? samplePath;
    public Sprite? sample;

    readonly Entry[] entries = new Entry[Count];
    readonly List<ITexture> retired = new();

    sealed class Entry
    {
        public Sprite? Sprite;
        public ITexture? Texture;
        public (long Length, DateTime Written) Stamp;
        /// The stamp of a file that could not be read, so it is reported once, not at every page.
        public (long Length, DateTime Written)? Failed;
    }

    /// Slot files decoded so far (the benchmark and tests watch it).
    public int Decodes { get; private set; }

    public static string FileName(int n) => "screenshot" + n.ToString(CultureInfo.InvariantCulture) + ".png";

    IDataFiles? Files => Game.Services.Get<IDataFiles>();
    IPictureFiles? Pictures => Game.Services.Get<IPictureFiles>();

    /// The slot's path: the data folder followed by "/screenshot", n and ".png".
    public string? PathOf(int n) => Files is { } f ? f.DataFolder + "/" + FileName(n) : null;

    /// Writes the sample picture into every slot.
    public void Seed()
    {
        if (Files is not { } files || samplePath == null) { Game.Log.Write("data is null"); return; }
        byte[] bytes;
        try { bytes = File.ReadAllBytes(samplePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Game.Log.Write("Error : " + e.Message);
            return;
        }
        for (int n = 0; n < Count; n++)
        {
            try { files.WriteAllBytes(FileName(n), bytes); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Game.Log.Write("Error : " + e.Message);
            }
        }
    }

    /// Slot n's picture, decoded again only when its file changed; null when it cannot be read
    /// (one log line naming the file for each state of the file).
    public Sprite? Read(int n)
    {
        var e = entries[n] ??= new Entry();
        var path = PathOf(n);
        if (path == null || Pictures is not { } pictures) return null;
        (long, DateTime) stamp;
        try
        {
            var info = new FileInfo(path);
            stamp = info.Exists ? (info.Length, info.LastWriteTimeUtc) : (-1, default);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { stamp = (-1, default); }
        if (e.Sprite != null && e.Stamp == stamp) return e.Sprite;
        if (e.Failed == stamp) return null;
        try
        {
            var pixels = pictures.Load(path);
            Decodes++;
            Put(e, pixels, n, stamp);
            e.Failed = null;
            return e.Sprite;
        }
        catch (Exception ex) when (ex is PictureException or IOException or UnauthorizedAccessException)
        {
            e.Failed = stamp;
            Game.Log.Write("photo slot " + path + " cannot be read: " + ex.Message);
            return null;
        }
    }

    /// Takes a picture just written to slot n's file, without decoding the file again.
    public Sprite Replace(int n, RgbaPicture pixels)
    {
        var e = entries[n] ??= new Entry();
        (long, DateTime) stamp = (-1, default);
        if (PathOf(n) is { } path)
        {
            var info = new FileInfo(path);
            if (info.Exists) stamp = (info.Length, info.LastWriteTimeUtc);
        }
        Put(e, pixels, n, stamp);
        e.Failed = null;
        return e.Sprite!;
    }

    void Put(Entry e, RgbaPicture pixels, int n, (long, DateTime) stamp)
    {
        var old = e.Sprite;
        var texture = FileTexture(n, pixels) ?? Game.Services.Renderer.CreateTexture(pixels.Width, pixels.Height, pixels.Rgba, "screenshot" + n);
        e.Texture = texture;
        e.Sprite = new Sprite(texture, default, "screenshot" + n);
        e.Stamp = stamp;
        if (old != null)
        {
            // every element still showing the old picture gets the new one, then the old one goes
            foreach (var img in Scene.FindObjectsOfType<Image>(includeInactive: true))
            {
                if (img.Sprite == old) img.Sprite = e.Sprite;
                if (img.OverrideSprite == old) img.OverrideSprite = e.Sprite;
            }
            retired.Add(old.Texture);
            ReleaseRetired();
        }
    }

    // The slot file as the renderer shows files, when it holds this very picture (its size read
    // from the file agrees); else null and the pixels are uploaded.
    ITexture? FileTexture(int n, RgbaPicture pixels)
    {
        if (PathOf(n) is not { } path) return null;
        var renderer = Game.Services.Renderer;
        if (renderer.LoadTexture(path) is not { } t) return null;
        if (t.Width == pixels.Width && t.Height == pixels.Height) return t;
        renderer.DestroyTexture(t);
        return null;
    }

    void ReleaseRetired()
    {
        foreach (var t in retired) Game.Services.Renderer.DestroyTexture(t);
        retired.Clear();
    }

    protected override void OnDestroy()
    {
        foreach (var e in entries)
            if (e?.Texture is { } t) Game.Services.Renderer.DestroyTexture(t);
        ReleaseRetired();
    }
}
