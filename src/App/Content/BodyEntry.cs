namespace CharaAlarm.App.Content;

/// A costume of a character: its panel picture and the poses drawn in it.
public sealed record BodyEntry(string Name, string Picture, PoseEntry[] Poses);
