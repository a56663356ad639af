using CharaAlarm.Engine.Platform;

namespace CharaAlarm.App.Ar;

/// The guide texts' blinking: the alpha swings by `step` a frame and turns only once it has gone
/// beyond 1 or below 0.1 (so it swings between just under 0.1 and just over 1).
public static class BlinkRule
{
    /// The next colour (white) for a text whose alpha is `alpha`; turns `step` when due.
    public static Color Next(float alpha, ref float step)
    {
        if (alpha > 1f || alpha < 0.1f) step = -step;
        return new Color(1f, 1f, 1f, alpha + step);
    }
}
