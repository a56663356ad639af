using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Ui;

namespace CharaAlarm.App.Character;

/// How every selection panel makes and removes its items.
public static class PanelItems
{
    /// Copies the template into the grid as item `index` and returns the copy's item component.
    public static T Copy<T>(SceneObject template, GridLayoutGroup grid, List<SceneObject> objList, int index) where T : class
    {
        var copy = SceneObject.Instantiate(template, grid.Transform);
        copy.Name = template.Name + index;
        objList.Add(copy);
        copy.SetActive(true);
        copy.Transform.LocalScale = System.Numerics.Vector3.One;
        copy.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        return copy.GetComponent<T>() ?? throw new InvalidOperationException($"the item template \"{template.Name}\" carries no {typeof(T).Name}");
    }

    /// Destroys every item object and forgets them.
    public static void DestroyAll(List<SceneObject> objList)
    {
        foreach (var o in objList)
        {
            // hidden at once, so the grid does not lay out items that go at the end of the frame
            o.SetActive(false);
            o.Destroy();
        }
        objList.Clear();
    }
}
