using System.Numerics;
using CharaAlarm.App.Settings;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Character;

/// The character panel: one item per character record.
public sealed class CharaSelecterPanel : Component, ISelectPanel
{
    public List<CharaItem> charaItemList = new();
    public List<SceneObject> objList = new();
    public GridLayoutGroup? grid;
    /// The item template, copied once per character.
    public SceneObject? charaObj;
    public CharaManager? charaManager;

    /// Where each item's portrait sits, by character (content).
    public Vector3[] IconPositions = [];

    CharaManager Manager => charaManager ??= Scene.FindObjectOfType<CharaManager>(true)!;

    public void OpenSelectPanel()
    {
        if (objList.Count > 1) ClearSelectPanel();
        // a panel holding exactly one item is left as it is
        if (charaItemList.Count > 0) return;
        var data = Manager.data;
        for (int i = 0; i < data.Length; i++)
        {
            var item = PanelItems.Copy<CharaItem>(charaObj!, grid!, objList, i);
            item.Init(data[i]);
            charaItemList.Add(item);
        }
        for (int i = 0; i < Math.Min(IconPositions.Length, charaItemList.Count); i++)
            charaItemList[i].iconImage!.Transform.LocalPosition = IconPositions[i];
    }

    public void ClearSelectPanel()
    {
        PanelItems.DestroyAll(objList);
        charaItemList.Clear();
    }
}
