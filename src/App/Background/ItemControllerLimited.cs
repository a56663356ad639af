using CharaAlarm.Engine.Core;

namespace CharaAlarm.App.Background;

/// Decides which pages of the photo list exist: 0 to bg − 1; every other item is hidden.
public sealed class ItemControllerLimited : Component, IInfiniteScrollSetup
{
    public int bg = 4;

    public void OnUpdateItem(int itemCount, SceneObject obj)
    {
        if (itemCount >= 0 && itemCount < bg)
        {
            obj.SetActive(true);
            obj.GetComponentInChildren<Item>(includeInactive: true)?.UpdateItem(itemCount);
        }
        else obj.SetActive(false);
    }

    public void OnPostSetupItems() { }
}
