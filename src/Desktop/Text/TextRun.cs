namespace CharaAlarm.Desktop.Text;

/// A stretch of one line drawn with one typeface. Start and Length index the UTF-16 string;
/// Bundled says the typeface is the app's own font rather than a system fallback.
public readonly record struct TextRun(int Line, int Start, int Length, string FamilyName, bool Bundled);
