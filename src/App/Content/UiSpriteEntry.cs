namespace CharaAlarm.App.Content;

/// A UI picture; `Border` holds the 9-slice insets in pixels as [left, bottom, right, top],
/// all zero for a plain picture.
public sealed record UiSpriteEntry(string File, int[] Border);
