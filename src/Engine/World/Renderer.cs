using CharaAlarm.Engine.Core;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Engine.World;

/// Something a perspective camera draws. Renderers draw by RenderQueue: opaque ones (below
/// TransparentQueue) in scene order, then the transparent ones far to near, so the nearer cover
/// the farther and their soft edges blend over what is behind.
public abstract class Renderer : Component
{
    public const int BackgroundQueue = 1000;
    public const int TransparentQueue = 2500;
    /// Decals lying on the floor: drawn before the figures standing on it.
    public const int FloorQueue = 2600;
    public const int FigureQueue = 3000;

    Color color = Color.White;
    int renderQueue = FigureQueue;

    public Color Color
    {
        get => color;
        set { if (color != value) { color = value; SceneObject?.MarkVisualDirty(); } }
    }

    public int RenderQueue
    {
        get => renderQueue;
        set { if (renderQueue != value) { renderQueue = value; SceneObject?.MarkVisualDirty(); } }
    }

    /// Breaks ties between renderers at the same distance: the higher draws later.
    public int SortingOrder { get; set; }
    /// Layer 0–31, matched against a camera's culling mask.
    public int Layer { get; set; }

    public bool IsOpaque => renderQueue < TransparentQueue;

    /// This frame's quad in world space; false when there is nothing to draw.
    internal abstract bool BuildQuad(out WorldQuad quad);

    public override string ToString() => $"{SceneObject?.Name} ({GetType().Name})";
}
