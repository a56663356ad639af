using CharaAlarm.Engine.Core;

namespace CharaAlarm.Engine.World;

/// Ray casts against the colliders of a scene.
public static class Physics
{
    /// The nearest hit within maxDistance of active, enabled colliders; false when there is none.
    public static bool Raycast(Scene scene, in Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        bool found = false;
        float best = float.PositiveInfinity;
        var list = scratch ??= new List<Collider>();
        scene.FindObjectsOfType(list);
        foreach (var c in list)
        {
            if (!c.IsActiveAndEnabled) continue;
            if (!c.Raycast(ray, out var d, out var n) || d > maxDistance || d >= best) continue;
            best = d;
            hit = new RaycastHit(ray.GetPoint(d), n, d, c);
            found = true;
        }
        list.Clear();
        return found;
    }

    [ThreadStatic] static List<Collider>? scratch;
}
