/*
 * Fills one entry of the character panel from a CharaData record and, when clicked, starts a
 * selection that runs on through body, pose and face. The click only puts the id in the static
 * CharaManager.CharaID; the settings keep the old choice until CharaItem4 commits. A record must
 * have been set before the click, which otherwise just logs.
 */
using CharaAlarm.App.Settings;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Character;

/// A character of the character panel; picking it opens that character's bodies.
public sealed class CharaItem : Component
{
    public Image? iconImage;
    public Button? getBtn;
    public Text? charaName;
    public CharaData? data;
    public CharaManager? charaManager;
    /// Carries the settings menus.
    public SceneObject? ClockSetting;
    /// Carries the body manager, whose panel this item fills.
    public SceneObject? CharaManeg2;
    /// The menu's label of the stored character.
    public Text? selectCharaName;

    CharaManager Manager => charaManager ??= Scene.FindObjectOfType<CharaManager>(true)!;

    public void Init(CharaData data)
    {
        this.data = data;
        if (charaName != null) charaName.Value = data.name;
        if (iconImage != null)
        {
            iconImage.Sprite = data.icon;
            iconImage.Color = Color.White;
        }
    }

    /// <summary>
    /// CharaManager.SetCurChara calls this on the items in its panel's list after a pick, which
    /// puts icon, tint and name back to the record's values.
    /// </summary>
    public void Reset()
    {
        if (data != null) Init(data);
        else Game.Log.Write("data is null");
    }

    protected override void Start()
    {
        getBtn?.AddListener(OnClick);
        var names = Manager.data;
        // Reads the stored choice, not CharaID, so an unfinished selection does not show in the
        // label.
        int c = StoredIndex.Read(this, SettingsKeys.CharaSelect, names.Length);
        if (selectCharaName != null) selectCharaName.Value = Game.Texts.Format("select.selected", names[c].name);
    }

    void OnClick()
    {
        if (data == null) { Game.Log.Write("data is null"); return; }
        Manager.SetCurChara(data.id);
        ClockSetting?.GetComponent<ClockSettingsUiScript>()?.OnCallCharaMenu2();
        CharaManeg2?.GetComponent<CharaManager2>()?.selecterPanel2?.OpenSelectPanel();
    }
}
