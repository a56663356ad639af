namespace CharaAlarm.ArtGen;

/// A figure pose. "Left" is the viewer's left. The head turns by HeadTilt degrees about the neck.
public sealed record Pose(string Name, ArmPose Left, ArmPose Right, LegPose LeftLeg, LegPose RightLeg,
    float HeadTilt, float SkirtFlare);
