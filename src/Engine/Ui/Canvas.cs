using System.Numerics;
using CharaAlarm.Engine.Core;

namespace CharaAlarm.Engine.Ui;

/// Root of a UI tree, laid out on the design canvas (720 × 1280 reference size). Canvases draw in
/// SortOrder, later ones on top.
public sealed class Canvas : Component
{
    public int SortOrder { get; set; }

    public static readonly Vector2 ReferenceSize = new(720, 1280);

    /// Creates a root UI object covering the whole canvas.
    public static SceneObject Create(Scene scene, string name, int sortOrder = 0)
    {
        var o = scene.CreateUi(name);
        var rt = o.RectTransform;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = ReferenceSize;
        rt.LocalPosition = new Vector3(ReferenceSize / 2, 0);
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        return o;
    }
}
