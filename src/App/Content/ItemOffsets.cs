using System.Numerics;

namespace CharaAlarm.App.Content;

/// Where a character's pictures sit inside the cards of the dress-up panels, in card pixels from
/// the card's top centre (y up): the portrait in the character panel, the costume picture in the
/// body panel, the figure in the pose panel and, by pose, the figure behind the face cards.
public sealed record ItemOffsets(Vector2 Portrait, Vector2 Costume, Vector2 Pose, Vector2[] FaceByPose)
{
    /// The face cards' figure for pose p (the last entry for poses beyond the list).
    public Vector2 Face(int pose) => FaceByPose[Math.Clamp(pose, 0, FaceByPose.Length - 1)];
}
