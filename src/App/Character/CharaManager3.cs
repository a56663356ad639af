using CharaAlarm.App.Settings;
using CharaAlarm.Engine.Core;

namespace CharaAlarm.App.Character;

/// The pose level of the selection, with the full figures of every character, body and pose.
public sealed class CharaManager3 : Component
{
    /// The pose of a selection in progress; outlives scene loads.
    public static int PoseID;

    /// One array per character, indexed by body.
    public CharaData3[] data0 = [];
    public CharaData3[] data1 = [];
    public CharaData3[] data2 = [];
    public CharaData3[] data3 = [];
    public CharaSelecterPanel3? selecterPanel3;

    protected override void Start() =>
        SetCurChara(Game.Settings.GetInt(SettingsKeys.PoseSelect, SettingsKeys.PoseSelectDefault));

    public void SetCurChara(int pose) => PoseID = pose;

    public void OpenSelectPanel() => selecterPanel3?.OpenSelectPanel();

    /// `data0` … `data3` by character.
    public CharaData3[] Data(int chara) => chara switch
    {
        0 => data0,
        1 => data1,
        2 => data2,
        3 => data3,
        _ => throw new ArgumentOutOfRangeException(nameof(chara), chara, "there are four characters"),
    };

    /// How many characters have figures.
    public const int CharaCount = 4;
}
