using System.Numerics;
using CharaAlarm.App.App;
using CharaAlarm.App.Settings;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Background;

/// The clock colour window: swatches preview an outline colour on the clock texts, OK keeps it.
public sealed class ChangeClockColorScript : Component, IEscapeHandler
{
    public Color[] color = [];
    public SceneObject[] colorItem = [];
    public SceneObject? ClockObj1;
    public SceneObject? ClockObj2;
    public SceneObject? ClockObj3;
    public SceneObject? ClockObj4;
    public SceneObject? ColorListView;
    public bool ColorListOpen;
    public SceneObject? NoTouchImage;
    public int select;

    public const double ZoomSeconds = 0.2;

    bool closing;

    protected override void Start()
    {
        if (ColorListView != null) ColorListView.Transform.LocalScale = Vector3.Zero;
        select = color.Length > 0 ? StoredIndex.Read(this, SettingsKeys.ColorSelect, color.Length) : 0;
        if (color.Length > 0) ApplyOutline(color[select]);
        for (int i = 0; i < color.Length && i < colorItem.Length; i++)
        {
            int n = i;
            if (colorItem[i].GetComponent<Image>() is { } swatch) swatch.Color = To8Bit(color[i]);
            colorItem[i].GetComponent<Button>()?.AddListener(() => OnClickChangeColorButton(n));
        }
        ColorListView?.SetActive(false);
    }

    public void OnClickChangeColorButton(int n)
    {
        ApplyOutline(color[n]);
        select = n;
    }

    public void CallChangeColorWindow()
    {
        ColorListView?.SetActive(true);
        ColorListOpen = true;
        closing = false;
        NoTouchImage?.SetActive(true);
        if (ColorListView == null) return;
        Scene.Tweens.StopAll(ColorListView);
        Scene.Tweens.ScaleTo(ColorListView.Transform, Vector3.One, ZoomSeconds);
    }

    public void OnClickOk()
    {
        Game.Settings.SetInt(SettingsKeys.ColorSelect, select);
        Close();
    }

    /// Leaves without storing: the clock goes back to the stored colour (Esc).
    public void Cancel()
    {
        select = color.Length > 0 ? StoredIndex.Read(this, SettingsKeys.ColorSelect, color.Length) : 0;
        if (color.Length > 0) ApplyOutline(color[select]);
        Close();
    }

    void Close()
    {
        closing = true;
        if (ColorListView == null) { Closed(); return; }
        // the closing zoom wins over an opening one still running
        Scene.Tweens.StopAll(ColorListView);
        Scene.Tweens.ScaleTo(ColorListView.Transform, Vector3.Zero, ZoomSeconds, Closed);
    }

    public void OnClickDefault()
    {
        Game.Settings.SetInt(SettingsKeys.ColorSelect, 0);
        OnClickChangeColorButton(0);
    }

    // above the menus, below the modal dialogs
    public int EscapePriority => 20;

    /// Esc backs out as a desktop user expects: the previewed colour is dropped, the stored one
    /// comes back and the window closes (OK stores).
    public bool OnEscape()
    {
        if (!ColorListOpen) return false;
        if (!closing) Cancel();
        return true;
    }

    void Closed()
    {
        closing = false;
        ColorListView?.SetActive(false);
        NoTouchImage?.SetActive(false);
        ColorListOpen = false;
    }

    void ApplyOutline(Color c)
    {
        var c8 = To8Bit(c);
        foreach (var o in new[] { ClockObj1, ClockObj2, ClockObj3, ClockObj4 })
            if (o?.GetComponent<Text>() is { } t) t.OutlineColor = c8;
    }

    // The texts take 8-bit channels, so a preview and a restored colour are the same bytes.
    static Color To8Bit(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return Color.FromBytes(r, g, b, a);
    }
}
