using System.Numerics;
using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Engine.World;

/// An attitude source for a machine without a gyroscope: the right mouse button dragged sideways
/// turns the "phone" about the vertical axis, dragged up and down tilts it; the arrow keys do the
/// same while held. It starts as a phone held upright and tilted slightly down.
public sealed class DragAttitude : IAttitudeSource
{
    /// Degrees of turn per canvas pixel of drag.
    public const float DegreesPerPixel = 0.15f;
    /// Degrees per second while an arrow key is held.
    public const float KeyDegreesPerSecond = 50f;
    /// Tilt of the phone from lying flat (0) through upright (90) to face down (180), kept off the poles.
    public const float MinTilt = 5f, MaxTilt = 175f;
    public const float StartTilt = 72f;

    Vector2 lastPointer;
    bool dragging;

    public bool Enabled { get; set; }

    /// Turn about the vertical axis in degrees; positive turns the view to the left.
    public float Heading { get; set; }
    /// Degrees from lying flat; 90 holds the phone upright.
    public float Tilt { get; set; } = StartTilt;

    public Quaternion Attitude =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Heading * MathF.PI / 180f)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitX, Tilt * MathF.PI / 180f);

    public void Update(InputState input, float deltaTime, bool keysTaken)
    {
        var p = input.PointerPosition;
        if (input.ButtonDown[1])
        {
            if (dragging && input.PointerInside)
            {
                var d = p - lastPointer;
                // drag right: the view turns right, as a phone swung to the right
                Heading -= d.X * DegreesPerPixel;
                Tilt += d.Y * DegreesPerPixel;
            }
            dragging = true;
        }
        else dragging = false;
        lastPointer = p;

        if (!keysTaken && deltaTime > 0)
        {
            float step = KeyDegreesPerSecond * Math.Min(deltaTime, 0.1f);
            Heading += Held(input, Key.Left, step) - Held(input, Key.Right, step);
            Tilt += Held(input, Key.Up, step) - Held(input, Key.Down, step);
        }
        Tilt = Math.Clamp(Tilt, MinTilt, MaxTilt);
        Heading %= 360f;
    }

    // a tap shorter than a frame still turns a little
    static float Held(InputState input, Key k, float step) =>
        input.KeysDown.Contains(k) ? step : input.KeysPressed.Contains(k) ? MathF.Max(step, 1f) : 0f;
}
