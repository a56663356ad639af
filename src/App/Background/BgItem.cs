/*
 * Fills one card from a BgData entry and turns a click on it into the chosen background.
 * BgSelecterPanel calls Init on each copy it makes; BgManager.SetCurBg later calls Reset, which
 * runs Init again with the kept entry. The chosen id lives in BgManager.select, so a card only
 * compares itself with it.
 */
using CharaAlarm.App.Settings;
using CharaAlarm.App.Ui;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Background;

/// One card of the background grid.
public sealed class BgItem : Component
{
    public Image? iconImage;
    public Image? bgImage;
    public Button? getBtn;
    public BgData? data;
    public SceneObject? ClockSetting;
    public BgManager? bgManager;
    public BgSelecterPanel? selecterPanel;
    /// The entry's name under the picture, and the mark on the card of the picture now chosen.
    public Text? nameLabel;
    public SceneObject? selectedMark;

    public const float NameFontSize = 20;

    BgManager? Manager => bgManager ??= Scene.FindObjectOfType<BgManager>(includeInactive: true);
    BgSelecterPanel? Panel => selecterPanel ??= Scene.FindObjectOfType<BgSelecterPanel>(includeInactive: true);

    protected override void Start() => getBtn?.AddListener(OnClickItem);

    public void Init(BgData data)
    {
        this.data = data;
        if (iconImage != null)
        {
            iconImage.OverrideSprite = data.icon;
            iconImage.Color = Color.White;
        }
        if (nameLabel != null)
        {
            // a long name takes two lines, and shrinks only if it must to stay on the card
            var style = new TextStyle(NameFontSize, nameLabel.Color, nameLabel.OutlineColor, nameLabel.OutlineWidth, nameLabel.Bold);
            // Set on each Init to the size that the style above measures with, so the width test
            // and the label start from the same size.
            nameLabel.FontSize = NameFontSize;
            nameLabel.Value = TwoLines.Fit(data.name, nameLabel.RectTransform.Size.X, s => Game.Services.Text.Measure(s, style).Width);
        }
        var m = Manager;
        // With select at 3, the card whose id is 3 shows the mark and the others hide it; without
        // a manager it stays hidden.
        selectedMark?.SetActive(m != null && m.select == data.id);
    }

    public void Reset()
    {
        if (data != null) Init(data);
        else Game.Log.Write("data is null");
    }

    void OnClickItem()
    {
        if (data == null || Manager is not { } m) return;
        if (m.BackgroundImage is { } image) image.Sprite = data.icon;
        if (Panel?.selectBgName is { } label) label.Value = Game.Texts.Format("select.selected", data.name);
        // Stores the id, then resets the listed cards, which moves the mark. It leaves picture and
        // label alone, hence the two lines above.
        m.SetCurBg(data.id);
        var settings = ClockSetting?.GetComponent<ClockSettingsUiScript>();
        settings?.OnCallBackGroundMenu();
        settings?.OnCallMenu();
    }
}
