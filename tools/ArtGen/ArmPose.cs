using SkiaSharp;

namespace CharaAlarm.ArtGen;

/// Shoulder, elbow and wrist in figure coordinates (x from the centre line, y down), and the
/// shape of the hand.
public sealed record ArmPose(SKPoint Shoulder, SKPoint Elbow, SKPoint Wrist, HandShape Hand);
