/*
 * Fills a grid with one item per pose of the character and body held in CharaManager.CharaID and
 * CharaManager2.BodyID. Both are read when OpenSelectPanel runs, so they must be set first and fit
 * the catalogue, as neither is range-checked here.
 */
using System.Numerics;
using CharaAlarm.App.Settings;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Character;

/// The pose panel: the poses of the character and body being chosen.
public sealed class CharaSelecterPanel3 : Component, ISelectPanel
{
    public List<CharaItem3> charaItemList3 = new();
    public List<SceneObject> objList = new();
    public GridLayoutGroup? grid;
    public SceneObject? charaObj;
    public CharaManager3? charaManager3;

    /// Where each item's figure sits, by character (content).
    public Vector3[] IconPositions = [];

    CharaManager3 Manager => charaManager3 ??= Scene.FindObjectOfType<CharaManager3>(true)!;

    public void OpenSelectPanel()
    {
        if (objList.Count > 1) ClearSelectPanel();
        if (objList.Count > 0) return;
        int c = CharaManager.CharaID;
        var record = Manager.Data(c)[CharaManager2.BodyID];
        for (int i = 0; i < record.pose.Length; i++)
        {
            var item = PanelItems.Copy<CharaItem3>(charaObj!, grid!, objList, i);
            item.Init(i);
            if (item.iconImage != null)
            {
                item.iconImage.Sprite = record.pose[i];
                // The offset goes by character, not pose: with c = 2 every figure gets
                // IconPositions[2], and with only two positions stored the figure stays where its
                // copy put it.
                if (c < IconPositions.Length) item.iconImage.Transform.LocalPosition = IconPositions[c];
            }
            if (item.charaName != null) item.charaName.Value = record.name[i];
            charaItemList3.Add(item);
        }
    }

    public void ClearSelectPanel()
    {
        // This also empties objList, so the next opening gets past its count checks and builds
        // afresh.
        PanelItems.DestroyAll(objList);
        charaItemList3.Clear();
    }
}
