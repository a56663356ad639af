namespace CharaAlarm.App.Content;

/// Picture and clip files of the catalogue that cannot be used (missing, empty, truncated,
/// foreign): each with the message naming its catalogue file and entry. The app starts anyway;
/// pictures show a placeholder, an alarm clip is replaced by a sound one.
internal sealed class ContentProblems
{
    public List<string> Messages { get; } = new();

    /// Absolute paths.
    public HashSet<string> Unusable { get; } = new(StringComparer.Ordinal);

    readonly List<(string FullPath, Func<string, string> Message)> pending = new();

    /// Notes a file to check; `message` turns what is wrong into the entry's message.
    public void Check(string fullPath, Func<string, string> message) => pending.Add((fullPath, message));

    /// Checks every noted file, several at once (a start-up reads a few hundred headers), and
    /// keeps the messages in catalogue order. With a cache file, a start whose files all have the
    /// size and modification time they had when they were last checked reuses that check's
    /// findings (a few hundred stats instead of a few hundred opens and header walks); the first
    /// start, or any change, checks everything and writes the cache again.
    public void Run(string? cacheFile = null)
    {
        var found = new string?[pending.Count];
        var signature = cacheFile != null ? Signature() : null;
        if (signature == null || !ReadCache(cacheFile!, signature, found))
        {
            CheckAll(found);
            if (signature != null) WriteCache(cacheFile!, signature, found);
        }
        for (int i = 0; i < pending.Count; i++)
        {
            if (found[i] is not string problem)
                continue;
            var message = pending[i].Message(problem);
            if (Unusable.Add(pending[i].FullPath) || !Messages.Contains(message))
                Messages.Add(message);
        }
        pending.Clear();
    }

    void CheckAll(string?[] found)
    {
        // Four workers taking the next file in turn (plain tasks: the parallel-loop library would
        // stay loaded all day for this one use).
        int next = -1;
        var workers = new Task[Math.Min(4, pending.Count)];
        for (int w = 0; w < workers.Length; w++)
            workers[w] = Task.Run(() =>
            {
                for (int i; (i = Interlocked.Increment(ref next)) < pending.Count;)
                    found[i] = File.Exists(pending[i].FullPath) ? ContentFileCheck.Problem(pending[i].FullPath) : "not found";
            });
        Task.WaitAll(workers);
    }

    const string CacheHeader = "content-check 1 ";

    // What the files look like from outside: path, size and modification time of each, hashed
    // (FNV-1a; it only has to notice a change, nobody forges it here).
    string Signature()
    {
        ulong h = 14695981039346656037UL;
        void Mix(ReadOnlySpan<char> text)
        {
            foreach (char c in text) { h ^= c; h *= 1099511628211UL; }
            h ^= 0xFF; h *= 1099511628211UL;
        }
        Span<char> number = stackalloc char[24];
        foreach (var (path, _) in pending)
        {
            Mix(path);
            var info = new FileInfo(path);
            long length = -1, time = -1;
            try
            {
                if (info.Exists) { length = info.Length; time = info.LastWriteTimeUtc.Ticks; }
            }
            catch (IOException) { }
            length.TryFormat(number, out int n);
            Mix(number[..n]);
            time.TryFormat(number, out n);
            Mix(number[..n]);
        }
        return pending.Count + " " + h.ToString("x16");
    }

    bool ReadCache(string cacheFile, string signature, string?[] found)
    {
        try
        {
            if (!File.Exists(cacheFile)) return false;
            var lines = File.ReadAllLines(cacheFile);
            if (lines.Length == 0 || lines[0] != CacheHeader + signature) return false;
            for (int l = 1; l < lines.Length; l++)
            {
                int tab = lines[l].IndexOf('\t');
                if (tab <= 0 || !int.TryParse(lines[l].AsSpan(0, tab), out int i) || i < 0 || i >= found.Length) return false;
                found[i] = lines[l][(tab + 1)..];
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    static void WriteCache(string cacheFile, string signature, string?[] found)
    {
        var text = new System.Text.StringBuilder(CacheHeader).Append(signature).Append('\n');
        for (int i = 0; i < found.Length; i++)
            if (found[i] is { } problem) text.Append(i).Append('\t').Append(problem.ReplaceLineEndings(" ")).Append('\n');
        var temp = cacheFile + "." + Environment.ProcessId + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(cacheFile)!);
            File.WriteAllText(temp, text.ToString());
            File.Move(temp, cacheFile, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // without a cache the next start checks everything again
            try { File.Delete(temp); } catch (Exception) { }
        }
    }
}
