namespace CharaAlarm.App.Background;

/// The photo list's arithmetic, free of scene objects: item reuse, snapping and the page dots.
/// Positions are the content's position along the axis; s is one item's extent.
public static class ScrollerMath
{
    /// Snapping gain, per second.
    public const float Power = 20f;
    /// Above this speed (per second) the content glides on and is not snapped.
    public const float SnapSpeed = 200f;

    /// Below this speed (per second) a glide's last crawl under the snap shifts the page by less
    /// than half a pixel (the snap holds it about speed / Power × 3 off its item at 60 frames a
    /// second): it is put on its item and the frames stop, instead of a second or two more of
    /// whole-window frames that show no movement.
    public const float RestSpeed = 10f;

    /// Whether a page gliding at speed v (under the snap), p from its nearest item, can rest there.
    public static bool Rests(float p, float s, float v) =>
        MathF.Abs(v) < RestSpeed && MathF.Abs(p - s * MathF.Round(p / s)) < 0.5f;

    /// How far the content moves toward the nearest whole item this frame. The fraction per frame
    /// is held at 1, so a long frame (after the loop slept) lands on the item instead of overshooting.
    public static float SnapStep(float p, float s, float dt)
    {
        float d = p - s * MathF.Truncate(p / s);
        float gain = Math.Min(1f, dt * Power);
        if (MathF.Abs(d) > s * 0.5f)
        {
            float sigma = p > 0 ? 1f : -1f;
            return (s * sigma - d) * gain;
        }
        return -d * gain;
    }

    /// The page at a position: position / s rounded to the nearest integer, halves to even.
    public static int PageAt(float position, float s) => (int)MathF.Round(position / s, MidpointRounding.ToEven);

    /// Which dot a page lights: (true, k) = PageUpImage[k] for pages 0 and below, (false, k) =
    /// PageDownImage[k] above 0.
    public static (bool Up, int Index) Indicator(int page) =>
        page <= 0 ? (true, -page % 4) : (false, page % 4);

    /// Whether the content has moved far enough forward since the last reuse (p − last &lt; −2s)
    /// that the first object moves to the end.
    public static bool ReuseForward(float p, float last, float s) => p - last < -2 * s;

    /// Whether it has moved back past the last reuse (p − last &gt; 0): the last object moves to the front.
    public static bool ReuseBack(float p, float last) => p - last > 0;
}
