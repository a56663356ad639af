using CharaAlarm.Engine.Platform;

namespace CharaAlarm.App.Content;

/// A clock outline colour; the first entry of the palette is the default.
public sealed record PaletteEntry(string Name, Color Color);
