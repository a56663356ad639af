using CharaAlarm.App.Settings;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Background;

/// One photo page of the photo list: shows the picture of slot |count| mod 4.
public sealed class Item : Component
{
    public Sprite?[] PhotoBg = new Sprite?[PhotoSlots.Count];
    public Sprite? sample;
    public bool syokai = true;
    public Image? photoBackground;
    /// The slot pictures, shared by every page and the photo panel.
    public PhotoSlots? slots;

    public void UpdateItem(int count)
    {
        if (Game.Settings.GetInt(SettingsKeys.Syokai, SettingsKeys.SyokaiDefault) != 0) syokai = false;
        if (syokai)
        {
            for (int i = 0; i < PhotoSlots.Count && i < PhotoBg.Length; i++) PhotoBg[i] = sample;
            Show(PhotoBg[Math.Abs(count) % PhotoBg.Length], null);
            syokai = false;
            return;
        }
        // a slot that cannot be read shows the sample; its file was named in the log
        for (int i = 0; i < PhotoSlots.Count && i < PhotoBg.Length; i++) PhotoBg[i] = slots?.Read(i) ?? sample;
        var shown = PhotoBg[Math.Abs(count) % PhotoBg.Length];
        Show(shown, shown is { } s ? PhotoFrame.For(s.Width, s.Height) : null);
    }

    void Show(Sprite? sprite, PhotoFrame? frame)
    {
        if (photoBackground == null) return;
        if (frame is { } f)
        {
            photoBackground.RectTransform.SizeDelta = f.Page;
            photoBackground.Transform.LocalRotation = f.Rotation;
        }
        photoBackground.Sprite = sprite;
    }

    protected override Engine.Core.Component CloneForCopy()
    {
        var c = (Item)base.CloneForCopy();
        c.PhotoBg = new Sprite?[PhotoBg.Length];
        return c;
    }
}
