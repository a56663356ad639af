using CharaAlarm.App.Settings;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Character;

/// A body of the body panel; picking it opens that body's poses.
public sealed class CharaItem2 : Component
{
    public Image? iconImage;
    public Button? getBtn;
    public Text? charaName;
    public int bodyNo;
    public CharaManager2? charaManager2;
    public SceneObject? ClockSetting;
    /// Carries the pose manager, whose panel this item fills.
    public SceneObject? CharaManeg3;

    CharaManager2 Manager => charaManager2 ??= Scene.FindObjectOfType<CharaManager2>(true)!;

    public void Init(int body)
    {
        bodyNo = body;
        if (iconImage != null) iconImage.Color = Color.White;
    }

    protected override void Start() => getBtn?.AddListener(OnClick);

    void OnClick()
    {
        Manager.SetCurChara(bodyNo);
        ClockSetting?.GetComponent<ClockSettingsUiScript>()?.OnCallCharaMenu3();
        CharaManeg3?.GetComponent<CharaManager3>()?.selecterPanel3?.OpenSelectPanel();
    }
}
