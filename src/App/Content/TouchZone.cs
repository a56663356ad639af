namespace CharaAlarm.App.Content;

/// A part of a character's figure that reacts to a touch, in figure pixels (y down): "head" gets
/// its own reaction, "body" and "legs" the body's.
public sealed record TouchZone(string Part, int Left, int Top, int Right, int Bottom);
