using System.Numerics;

namespace CharaAlarm.Engine.Platform;

/// The device's attitude, as a phone's gyroscope reports it: a unit quaternion turning the device
/// frame (x right, y up along the screen, z out of the screen) into the reference frame (x east,
/// y north, z up), both right-handed.
public interface IAttitudeSource
{
    bool Enabled { get; set; }
    Quaternion Attitude { get; }
    /// Called by the engine at the start of every frame with that frame's input.
    /// keysTaken: a focused control owns the arrow keys this frame.
    void Update(InputState input, float deltaTime, bool keysTaken);
}
