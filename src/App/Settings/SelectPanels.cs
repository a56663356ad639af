using CharaAlarm.Engine.Core;

namespace CharaAlarm.App.Settings;

/// Fills or empties the selection panel an object carries, if it carries one.
public static class SelectPanels
{
    public static void Fill(SceneObject? panel) => panel?.GetComponent<ISelectPanel>()?.OpenSelectPanel();
    public static void Empty(SceneObject? panel) => panel?.GetComponent<ISelectPanel>()?.ClearSelectPanel();
}
