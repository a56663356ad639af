using CharaAlarm.Engine.Core;

namespace CharaAlarm.App.Character;

/// The character level of the selection: the character in progress and the character records.
public sealed class CharaManager : Component
{
    /// The character of a selection in progress; outlives scene loads.
    public static int CharaID;

    public CharaData[] data = [];
    public CharaSelecterPanel? selecterPanel;

    public void SetCurChara(int id)
    {
        CharaID = id;
        if (selecterPanel == null) return;
        foreach (var item in selecterPanel.charaItemList.ToArray()) item.Reset();
    }

    public void OpenSelectPanel() => selecterPanel?.OpenSelectPanel();
}
