namespace CharaAlarm.App.Content;

/// A full figure of one body in one pose, with the face overlays drawn for it.
public sealed record PoseEntry(string Name, string Figure, FaceEntry[] Faces);
