using CharaAlarm.App.Settings;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Background;

/// Decides whether the built-in or the photo background is shown and remembers the picked built-in picture.
public sealed class BgManager : Component
{
    public BgSelecterPanel? selecterPanel;
    public int select;
    public SceneObject? ClockBackgorund;
    public SceneObject? ClockBackgorund_Photo;
    public bool BgChange;
    public BgData[] data = [];
    /// The settings switch; it follows every change, the birthday greeting's included.
    public Toggle? BgSwitch;


    protected override void Start()
    {
        int stored = Game.Settings.GetInt(SettingsKeys.BgSelect, SettingsKeys.BgSelectDefault);
        int id = StoredIndex.Fit(this, SettingsKeys.BgSelect, stored, data.Length);
        // stores the same value again; a fallback stays unstored until the user picks a picture
        if (id == stored) SetCurBg(id);
        else select = id;
        ChangeBgImage();
    }

    public void SetCurBg(int id)
    {
        select = id;
        Game.Settings.SetInt(SettingsKeys.BgSelect, id);
        if (selecterPanel == null) return;
        foreach (var item in selecterPanel.bgItemList.ToArray()) item.Reset();
    }

    /// Shows the background that "BgSwitchKey" names: only exactly 1 is the photo background.
    public void ChangeBgImage()
    {
        if (Game.Settings.GetInt(SettingsKeys.BgSwitchKey, SettingsKeys.BgSwitchKeyDefault) == 1)
        {
            ClockBackgorund?.SetActive(false);
            ClockBackgorund_Photo?.SetActive(true);
            BgChange = true;
        }
        else
        {
            ClockBackgorund?.SetActive(true);
            ClockBackgorund_Photo?.SetActive(false);
            BgChange = false;
        }
        BgSwitch?.SetIsOnWithoutNotify(BgChange);
    }

    /// The settings control that swaps the built-in and the photo background.
    public void OnCallChangeBg()
    {
        Game.Settings.SetInt(SettingsKeys.BgSwitchKey, BgChange ? -1 : 1);
        ChangeBgImage();
    }

    public void OpenSelectPanel() => selecterPanel?.OpenSelectPanel();

    /// The image element of the built-in background.
    internal Image? BackgroundImage => ClockBackgorund?.GetComponent<Image>();
}
