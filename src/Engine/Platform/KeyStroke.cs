namespace CharaAlarm.Engine.Platform;

/// One key press of a frame, in the order it was typed: the key (None for one the app has no
/// name for), the character it typed ('\0' for none) and whether Shift was held.
public readonly record struct KeyStroke(Key Key, char Char = '\0', bool Shift = false);
