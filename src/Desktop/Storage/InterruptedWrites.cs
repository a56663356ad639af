using CharaAlarm.Engine.Platform;

namespace CharaAlarm.Desktop.Storage;

/// Files are written to a temporary name (".name.1a2b3c4d.tmp", ".name.1a2b3c4d.part", a capture's
/// "name.png.part") and renamed when whole; a crash or a kill between the two leaves the temporary
/// file behind. The window removes them at start, once it holds the data folder alone, so no other
/// write is under way. Only names of that shape go: --data-dir may name a folder that also holds
/// the user's own files (a browser's "download.part").
public static class InterruptedWrites
{
    /// How deep below the data folder to look (photo slots and share files live in subfolders).
    public const int Depth = 3;

    /// Removes the leftovers in folder and its subfolders; returns how many went. Links are
    /// never followed nor removed: only regular files the app could have written itself.
    public static int Remove(string folder, ILog log)
    {
        int removed = 0;
        Walk(new DirectoryInfo(folder), 0);
        if (removed > 0)
            log.Write("Removed " + removed + " temporary file" + (removed == 1 ? "" : "s") + " left by an interrupted write");
        return removed;

        void Walk(DirectoryInfo dir, int depth)
        {
            FileSystemInfo[] entries;
            try { entries = dir.GetFileSystemInfos(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
            foreach (var entry in entries)
            {
                if (entry.LinkTarget is not null)
                    continue;
                if (entry is DirectoryInfo sub)
                {
                    if (depth + 1 < Depth)
                        Walk(sub, depth + 1);
                }
                else if (entry is FileInfo file && IsLeftover(file.Name))
                {
                    try
                    {
                        file.Delete();
                        removed++;
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        log.Write("Error : cannot remove the leftover " + file.FullName + ": " + e.Message);
                    }
                }
            }
        }
    }

    // By hand rather than a regular expression: this runs at every start, and the regex library
    // would stay loaded (and resident) for nothing else.
    public static bool IsLeftover(string name)
    {
        if (name.Contains('\n')) return false;
        // ".name.1a2b3c4d.tmp" / ".name.1a2b3c4d.part"
        if (name.StartsWith('.'))
        {
            var stem = name.EndsWith(".tmp", StringComparison.Ordinal) ? name[..^4]
                : name.EndsWith(".part", StringComparison.Ordinal) ? name[..^5] : null;
            // a dot, at least one character, a dot, eight hex digits
            if (stem is null || stem.Length < 1 + 1 + 1 + 8) return false;
            var hex = stem.AsSpan(stem.Length - 8);
            return stem[^9] == '.' && !hex.ContainsAnyExcept("0123456789abcdef");
        }
        // "name.png.part", a capture's
        return name.Length > ".png.part".Length && name.EndsWith(".png.part", StringComparison.Ordinal);
    }
}
