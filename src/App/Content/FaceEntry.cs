namespace CharaAlarm.App.Content;

/// A figure-size transparent overlay holding only the face; drawn with the figure's rectangle.
public sealed record FaceEntry(string Name, string Overlay);
