using SkiaSharp;

namespace CharaAlarm.ArtGen;

/// Shoulder, elbow and wrist in figure coordinates (x from the centre line, y down), and whether
/// the hand is open (waving) or closed.
public sealed record ArmPose(SKPoint Shoulder, SKPoint Elbow, SKPoint Wrist, bool OpenHand);
