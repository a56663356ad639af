using CharaAlarm.Engine.Core;

namespace CharaAlarm.App.Background;

/// A component beside an InfiniteScroll that is told which item number each item object shows.
public interface IInfiniteScrollSetup
{
    void OnUpdateItem(int itemCount, SceneObject obj);
    void OnPostSetupItems();
}
