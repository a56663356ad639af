/*
 * Builds the grid of background cards and shows the stored choice at start. OpenSelectPanel copies
 * bgObj once per entry of BgManager.data, and ClearSelectPanel destroys the copies. objList and
 * bgItemList are filled and emptied together; BgManager.SetCurBg walks bgItemList to refresh the
 * cards.
 */
using CharaAlarm.App.Settings;
using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Background;

/// The background menu's grid: one item per catalogue entry while the menu is open.
public sealed class BgSelecterPanel : Component, ISelectPanel
{
    public List<BgItem> bgItemList = new();
    public List<SceneObject> objList = new();
    public Text? selectBgName;
    public GridLayoutGroup? grid;
    public SceneObject? bgObj;
    public BgManager? bgManager;

    BgManager? Manager => bgManager ??= Scene.FindObjectOfType<BgManager>(includeInactive: true);

    protected override void Start()
    {
        // An empty catalogue ends here, before anything is indexed.
        if (Manager is not { data.Length: > 0 } m) return;
        var entry = m.data[StoredIndex.Read(this, SettingsKeys.BgSelect, m.data.Length)];
        if (selectBgName != null) selectBgName.Value = Game.Texts.Format("select.selected", entry.name);
        if (m.BackgroundImage is { } image) image.Sprite = entry.icon;
    }

    public void OpenSelectPanel()
    {
        // a grid of exactly one item is left as it is
        if (objList.Count > 1)
        {
            foreach (var o in objList) o.Destroy();
            objList.Clear();
            bgItemList.Clear();
        }
        if (bgItemList.Count > 0 || bgObj == null || Manager is not { } m) return;

        for (int i = 0; i < m.data.Length; i++)
        {
            var copy = SceneObject.Instantiate(bgObj, grid?.Transform);
            objList.Add(copy);
            copy.SetActive(true);
            copy.Transform.LocalScale = System.Numerics.Vector3.One;
            copy.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            // bgObj must carry a BgItem: without one, Init throws on null and the copy stays in
            // objList alone.
            var item = copy.GetComponent<BgItem>()!;
            item.Init(m.data[i]);
            bgItemList.Add(item);
        }
    }

    public void ClearSelectPanel()
    {
        foreach (var o in objList) o.Destroy();
        objList.Clear();
        bgItemList.Clear();
    }

    /// <summary>
    /// The copy starts with empty lists of its own, so clearing it cannot destroy cards this panel
    /// built.
    /// </summary>
    protected override Component CloneForCopy()
    {
        var p = (BgSelecterPanel)base.CloneForCopy();
        p.bgItemList = new List<BgItem>();
        p.objList = new List<SceneObject>();
        return p;
    }
}
