using System.Text.RegularExpressions;

namespace CharaAlarm.App.Ui;

/// Fits a one-line message that names a file into a width by shortening the path in the middle
/// ("/home/…/photo.png") instead of shrinking the type: the start and the file name are what a
/// user recognises.
public static partial class PathElision
{
    const string Ellipsis = "…";

    [GeneratedRegex(@"(?<=^|[\s'""(])(?:~|/)[^'""\s]*/[^'""\s]*")]
    private static partial Regex PathPattern();

    /// The line as it is when it fits (or names no path); else with its longest path shortened,
    /// dropping folders from the middle first and then characters from the middle of the name.
    public static string Fit(string line, Func<string, float> width, float maxWidth)
    {
        if (width(line) <= maxWidth) return line;
        var match = PathPattern().Matches(line).MaxBy(m => m.Length);
        if (match == null) return line;
        string before = line[..match.Index], after = line[(match.Index + match.Length)..];
        string Line(string path) => before + path + after;

        var parts = match.Value.Split('/');
        // parts[0] is "" for "/home/…" or "~"; the last is the file name
        string head = parts[0].Length == 0 && parts.Length > 1 ? "/" + parts[1] : parts[0];
        int firstKept = parts[0].Length == 0 ? 2 : 1;
        for (int keepTail = parts.Length - firstKept - 1; keepTail >= 1; keepTail--)
        {
            var tail = string.Join('/', parts[^keepTail..]);
            var candidate = head + "/" + Ellipsis + "/" + tail;
            if (candidate.Length < match.Value.Length && width(Line(candidate)) <= maxWidth) return Line(candidate);
        }
        // only the name is left to shorten: keep its end (the extension) and as much of its start as fits
        var name = parts[^1];
        for (int cut = 1; cut < name.Length; cut++)
        {
            int keep = name.Length - cut, front = (keep + 1) / 2;
            var candidate = Ellipsis + "/" + name[..front] + Ellipsis + name[(name.Length - (keep - front))..];
            if (width(Line(candidate)) <= maxWidth) return Line(candidate);
        }
        return Line(Ellipsis + "/" + Ellipsis);
    }
}
