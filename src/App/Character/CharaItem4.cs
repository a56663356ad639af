/*
 * Ends the character, body, pose and face selection: a click shows the figure and face on the
 * clock, stores the choice, then refreshes the name label and has the panel set character and
 * voice. Start attaches one of two handlers, a full one that stores all four indexes and a
 * face-only one that stores just the face. Both store from the managers' static fields, so
 * ShowOnClock, which hands faceNo to the manager, has to run first.
 */
using CharaAlarm.App.Settings;
using CharaAlarm.App.Voice;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Character;

/// A face of the face panel, drawn over the figure it belongs to. Picking it commits the
/// selection; opened from the settings' face entry it changes only the face.
public sealed class CharaItem4 : Component
{
    public Image? iconImage;
    public Image? iconBackImage;
    public Button? getBtn;
    public Text? charaName;
    public int faceNo;
    public CharaManager4? charaManager4;
    /// Carries the character manager (the names).
    public SceneObject? charaManager1;
    public SceneObject? ClockSetting;
    /// Carries the alarm voice choice.
    public SceneObject? SoundSetting;
    public Text? selectCharaName;
    public CharaSelecterPanel4? selecterPanel4;

    CharaManager4 Manager => charaManager4 ??= Scene.FindObjectOfType<CharaManager4>(true)!;
    CharaSelecterPanel4 Panel => selecterPanel4 ??= Scene.FindObjectOfType<CharaSelecterPanel4>(true)!;
    ClockSettingsUiScript? Settings => ClockSetting?.GetComponent<ClockSettingsUiScript>();

    public void Init(int face)
    {
        faceNo = face;
        if (iconImage != null) iconImage.Color = Color.White;
    }

    public void Reset() { }

    /// <summary>
    /// With no settings script the pattern does not match, and the full handler is attached.
    /// </summary>
    protected override void Start()
    {
        // the mode is fixed when the item appears: the face entry sets the flag before filling the panel
        if (Settings is { ChangeFace: true }) getBtn?.AddListener(OnFaceOnly);
        else getBtn?.AddListener(OnFullSelection);
    }

    /// <summary>
    /// Reuses the sprites this item already displays: the back image becomes the clock's body and
    /// the icon its face. If either image is missing here, null is assigned and that clock sprite
    /// is cleared.
    /// </summary>
    void ShowOnClock()
    {
        Manager.SetCurChara(faceNo);
        if (Manager.ClockChara?.GetComponent<Image>() is { } body) body.Sprite = iconBackImage?.Sprite;
        if (Manager.ClockCharaFace?.GetComponent<Image>() is { } face) face.Sprite = iconImage?.Sprite;
    }

    /// <summary>
    /// Reads CharaSelect back from the settings, so a full selection must store it first; a
    /// face-only pick leaves it untouched and the label keeps naming the stored character.
    /// </summary>
    void ShowSelectedName()
    {
        if (selectCharaName == null) return;
        var names = (charaManager1?.GetComponent<CharaManager>() ?? Scene.FindObjectOfType<CharaManager>(true)!).data;
        int c = StoredIndex.Read(this, SettingsKeys.CharaSelect, names.Length);
        selectCharaName.Value = Game.Texts.Format("select.selected", names[c].name);
    }

    void OnFullSelection()
    {
        ShowOnClock();
        var store = Game.Settings;
        store.SetInt(SettingsKeys.CharaSelect, CharaManager.CharaID);
        store.SetInt(SettingsKeys.BodySelect, CharaManager2.BodyID);
        store.SetInt(SettingsKeys.PoseSelect, CharaManager3.PoseID);
        store.SetInt(SettingsKeys.FaceSelect, CharaManager4.FaceID);
        SoundSetting?.GetComponent<MezamashiVoiceScript>()?.SetNotification();
        ShowSelectedName();
        Panel.SetChara();
        Panel.SetCharaVoice();
        if (Settings is { } s)
        {
            // Runs from the face menu outwards, the reverse of the earlier picks: they called
            // menus 2, 3 and 4 on the way in, and this goes 4, 3, 2, then the two outer ones.
            s.OnCallCharaMenu4();
            s.OnCallCharaMenu3();
            s.OnCallCharaMenu2();
            s.OnCallCharaMenu();
            s.OnCallMenu();
        }
    }

    void OnFaceOnly()
    {
        ShowOnClock();
        Game.Settings.SetInt(SettingsKeys.FaceSelect, CharaManager4.FaceID);
        ShowSelectedName();
        Panel.SetChara();
        Panel.SetCharaVoice();
        if (Settings is { } s)
        {
            s.OnCallCharaMenu4();
            // Cleared so that items started later attach the full handler again; this item keeps
            // the one it got in Start.
            s.ChangeFace = false;
        }
    }
}
