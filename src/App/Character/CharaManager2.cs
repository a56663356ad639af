using CharaAlarm.App.Settings;
using CharaAlarm.Engine.Core;

namespace CharaAlarm.App.Character;

/// The body (costume) level of the selection.
public sealed class CharaManager2 : Component
{
    /// The body of a selection in progress; outlives scene loads.
    public static int BodyID;

    /// Bodies per character, indexed by character.
    public CharaData2[] data2 = [];
    public CharaSelecterPanel2? selecterPanel2;

    protected override void Start() =>
        SetCurChara(Game.Settings.GetInt(SettingsKeys.BodySelect, SettingsKeys.BodySelectDefault));

    public void SetCurChara(int body) => BodyID = body;

    public void OpenSelectPanel() => selecterPanel2?.OpenSelectPanel();
}
