/*
 * Fills a grid with one item per body of the character in CharaManager.CharaID, which must be set
 * before OpenSelectPanel reads it. PanelItems records each copied object in objList, while
 * charaItemList2 holds the matching CharaItem2 components in the same order.
 */
using System.Numerics;
using CharaAlarm.App.Settings;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Character;

/// The body panel: the bodies (costumes) of the character being chosen.
public sealed class CharaSelecterPanel2 : Component, ISelectPanel
{
    public List<CharaItem2> charaItemList2 = new();
    public List<SceneObject> objList = new();
    public GridLayoutGroup? grid;
    public SceneObject? charaObj;
    public CharaManager2? charaManager2;

    /// Where each item's body picture sits, by character (content).
    public Vector3[] IconPositions = [];

    CharaManager2 Manager => charaManager2 ??= Scene.FindObjectOfType<CharaManager2>(true)!;

    public void OpenSelectPanel()
    {
        // Two or more items are cleared and rebuilt; exactly one passes this line and returns at
        // the next, staying until ClearSelectPanel runs.
        if (objList.Count > 1) ClearSelectPanel();
        if (objList.Count > 0) return;
        int c = CharaManager.CharaID;
        var record = Manager.data2[c];
        for (int i = 0; i < record.body.Length; i++)
        {
            var item = PanelItems.Copy<CharaItem2>(charaObj!, grid!, objList, i);
            item.Init(i);
            if (item.iconImage != null)
            {
                item.iconImage.Sprite = record.body[i];
                if (c < IconPositions.Length) item.iconImage.Transform.LocalPosition = IconPositions[c];
            }
            // Names run parallel to bodies, so a labelled item needs record.name to reach index i.
            if (item.charaName != null) item.charaName.Value = record.name[i];
            charaItemList2.Add(item);
        }
    }

    public void ClearSelectPanel()
    {
        PanelItems.DestroyAll(objList);
        charaItemList2.Clear();
    }
}
