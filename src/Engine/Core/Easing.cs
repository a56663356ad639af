namespace CharaAlarm.Engine.Core;

/// The one easing curve of the app: a gentle ease-out, so slides and fades start briskly and settle softly.
public static class Easing
{
    public static float Default(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var u = 1f - t;
        return 1f - u * u * u;
    }
}
