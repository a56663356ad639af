using CharaAlarm.App.Settings;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Character;

/// A pose of the pose panel; picking it opens the faces drawn for that pose.
public sealed class CharaItem3 : Component
{
    public Image? iconImage;
    public Button? getBtn;
    public Text? charaName;
    public int poseNo;
    public CharaManager3? charaManager3;
    public SceneObject? ClockSetting;
    /// Carries the face manager, whose panel this item fills.
    public SceneObject? CharaManeg4;

    CharaManager3 Manager => charaManager3 ??= Scene.FindObjectOfType<CharaManager3>(true)!;

    public void Init(int pose)
    {
        poseNo = pose;
        if (iconImage != null) iconImage.Color = Color.White;
    }

    public void Reset() { }

    protected override void Start() => getBtn?.AddListener(OnClick);

    void OnClick()
    {
        Manager.SetCurChara(poseNo);
        ClockSetting?.GetComponent<ClockSettingsUiScript>()?.OnCallCharaMenu4();
        CharaManeg4?.GetComponent<CharaManager4>()?.selecterPanel4?.OpenSelectPanel();
    }
}
